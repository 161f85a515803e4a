/*
 * Covers what a ball sets off in an extra-ball or coin pickup (the gain, the sound, the text, the
 * pickup leaving its row), then the life of a floating text and the pulse of the pickup's picture.
 * The collection tests start from Settled, whose fixed seed gives a known first row; one fires a
 * real ball, and the others call OnTriggerEnter2D themselves with a collider from Other. Gains are
 * checked right after such a call, but the text is looked up only after a further frame, among the
 * children of the effects container.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Bonuses;

/// <summary>Extra-ball and coin pickups, their floating texts and the pickup's pulse.</summary>
public class PickupTests
{
    /// <summary>The first row of a game drawing from seed 3 holds extra-ball pickups in its cells 0 and 2 and bricks elsewhere.</summary>
    private const ulong PickupsSeed = 3;

    /// <summary>
    /// Returns a fresh list, so a caller can trigger pickups while looping over it, although each
    /// one collected leaves its row's own list.
    /// </summary>
    private static List<RowObject> Cells(RowObject.ObjectType kind)
    {
        var list = new List<RowObject>();
        foreach (var row in RowsManager.instance.rows)
            foreach (var o in row.rowObjects)
                if (o.objectType == kind) list.Add(o);
        return list;
    }

    /// <summary>
    /// Uses one number for both seeds and waits for the rows to stop scrolling, so that cell
    /// positions read afterwards hold still.
    /// </summary>
    private static FrameHost Settled(ulong seed)
    {
        var host = Started(seed, gameSeed: seed);
        Assert.True(host.StepUntil(() => !RowsManager.instance.isScrollingRows, maxFrames: 600));
        return host;
    }

    /// <summary>
    /// Gives the first child whose name begins with the given text, or null. It does not ask
    /// whether the child is active, so null means that no such text is in the container at all.
    /// </summary>
    private static SceneObject? Text(string name)
    {
        var effects = GraphicEffectsContainer.instance.SceneObject;
        for (int i = 0; i < effects.ChildCount; i++)
            if (effects.GetChild(i).Name.StartsWith(name)) return effects.GetChild(i);
        return null;
    }

    [Fact]
    public void A_ball_fired_through_an_extra_ball_pickup_collects_it_with_its_text_and_sound_and_passes_on()
    {
        using var host = Settled(PickupsSeed);
        var pickup = Cells(RowObject.ObjectType.PLUS)[0];
        // Position and row are kept now, because the pickup is already destroyed when they are
        // compared.
        var at = pickup.Transform.Position;
        var row = pickup.parentRow!;
        // Stand the launch point under the pickup and fire straight up.
        Pointer.instance.Transform.Position = new Vector3(at.X, Pointer.instance.Transform.Position.Y, 0f);
        FireUp(host);
        var ball = BallAt(0);
        Assert.True(host.StepUntil(() => pickup.IsDestroyed, maxFrames: 120));
        Assert.Equal(2, ShootHandler.instance.ammos);
        Assert.DoesNotContain(pickup, row.rowObjects);
        Assert.True(SoundsManager.instance.plusOneAudio!.isPlaying);
        host.Step();
        var text = Text("BallPlus1");
        Assert.NotNull(text);
        Assert.Equal(at.X, text!.Transform.Position.X, 4);
        // At half a unit a second, 0.1 is the rise of 0.2 seconds, which leaves room for the few
        // frames since the pickup was touched.
        Assert.InRange(text.Transform.Position.Y, at.Y, at.Y + 0.1f);
        // A trigger: the ball went on upwards, and it was no collision.
        Assert.True(ball.rigidBody.velocity.Y > 0f);
        Assert.False(ball.collidedWithSomething);
        Assert.Equal(0, ball.boundOnlyHits);
    }

    // Which collider enters the pickup's trigger, how often in the same step, and the balls it adds.
    [Theory]
    [InlineData("ball", 1, 1)]
    [InlineData("ball", 2, 1)]   // two balls in one step collect it once
    [InlineData("brick", 1, 0)]  // anything not under a "Ball" object is ignored
    public void An_extra_ball_pickup_gives_exactly_one_ball_to_the_first_ball_only(string who, int contacts, int added)
    {
        using var host = Settled(PickupsSeed);
        var pickup = Cells(RowObject.ObjectType.PLUS)[0].GetComponent<PlusBonus>()!;
        var other = Other(host, who);
        // No frame runs between the contacts, so with two of them the total must already read 2,
        // not 3, before anything else is updated.
        for (int i = 0; i < contacts; i++) pickup.OnTriggerEnter2D(other);
        Assert.Equal(1 + added, ShootHandler.instance.ammos);
        host.Step();
        // added is 0 or 1, so this asks for both the text and the removal when a ball was given,
        // and for neither when it was not.
        Assert.Equal(added == 1, Text("BallPlus1") != null);
        Assert.Equal(added == 1, pickup.IsDestroyed);
    }

    [Fact]
    public void Two_extra_ball_pickups_in_one_volley_add_two_balls_to_the_next()
    {
        using var host = Settled(PickupsSeed);
        var ball = Other(host, "ball");
        foreach (var p in Cells(RowObject.ObjectType.PLUS)) p.GetComponent<PlusBonus>()!.OnTriggerEnter2D(ball);
        Assert.Equal(3, ShootHandler.instance.ammos);
        Assert.Empty(Cells(RowObject.ObjectType.PLUS));
    }

    [Fact]
    public void A_coin_adds_one_to_the_balance_and_shows_its_text_at_the_coins_place()
    {
        using var host = Settled(PickupsSeed);
        // A coin placed in the first row's free cell by the row builder's own placement.
        var row = RowsManager.instance.rows[0];
        var coinObject = host.Runtime.Instantiate(host.Runtime.Templates.Load("Coin")!, new Vector3(1.3f, row.Transform.Position.Y, 0f), 0f);
        // Keeping the world position holds the coin at x 1.3, where its text is expected below.
        coinObject.SetParent(row.SceneObject, keepWorldPosition: true);
        var rowObject = coinObject.GetComponent<RowObject>()!;
        // Without this entry, the later check that the coin has left the row would prove nothing.
        row.rowObjects.Add(rowObject);
        host.Step();
        Assert.Equal(RowObject.ObjectType.COIN, rowObject.objectType);
        int balance = ScoreHandler.instance.specialPoints;

        coinObject.GetComponent<Coin>()!.OnTriggerEnter2D(Other(host, "ball"));
        Assert.Equal(balance + 1, ScoreHandler.instance.specialPoints);
        Assert.Equal(balance + 1, host.Runtime.Settings.GetInt("SPECIALPOINTS"));
        Assert.True(SoundsManager.instance.coinAudio!.isPlaying);
        Assert.DoesNotContain(rowObject, row.rowObjects);
        host.Step();
        var text = Text("CoinPlus1");
        Assert.NotNull(text);
        Assert.Equal(1.3f, text!.Transform.Position.X, 4);
        Assert.Equal(1, ShootHandler.instance.ammos);
    }

    [Fact]
    public void A_floating_text_rises_half_a_unit_a_second_fades_and_is_gone_after_its_time_and_comes_back_fresh()
    {
        using var host = Started();
        EffectPool.instance.Take("BallPlus1", new Vector3(0.5f, 1f, 0f));
        host.Step();
        var text = Text("BallPlus1")!;
        var floating = text.GetComponent<BallPlus1>()!;
        var label = text.GetComponent<TextLabel>()!;
        // Taken from the template, because the label on show may already have begun to fade.
        float alpha = host.Runtime.Templates.Load("BallPlus1")!.GetComponent<TextLabel>()!.color.a;
        host.StepSeconds(0.5f);
        // Half a second at 0.5 units a second lifts it from 1 to 1.25, and the single frame
        // stepped earlier adds a little under 0.01.
        Assert.InRange(text.Transform.Position.Y, 1.24f, 1.27f);
        Assert.Equal(0.5f, text.Transform.Position.X);
        Assert.InRange(label.color.a, 0.05f * alpha, 0.7f * alpha);
        // Brings the time stepped to just past destroyTime, counting the half second already
        // spent.
        host.StepSeconds(floating.destroyTime - 0.5f + 0.05f);
        // The label can still be read here because the text is kept for reuse, as the Same check
        // below confirms.
        float faded = label.color.a;
        Assert.False(text.ActiveInHierarchy);
        Assert.Null(Text("BallPlus1"));

        // The next extra ball shows the same text again, whole, at its own place.
        EffectPool.instance.Take("BallPlus1", new Vector3(-2f, 0f, 0f));
        Assert.Same(text, Text("BallPlus1"));
        Assert.InRange(label.color.a, 0.95f * alpha, alpha);
        Assert.True(label.color.a > faded);
        host.StepSeconds(0.2f);
        Assert.Equal(-2f, text.Transform.Position.X);
        Assert.InRange(text.Transform.Position.Y, 0.09f, 0.12f);
    }

    [Fact]
    public void An_extra_ball_pickup_pulses_between_its_size_and_an_eighth_more_about_every_fifth_of_a_second()
    {
        using var host = Settled(PickupsSeed);
        var picture = Cells(RowObject.ObjectType.PLUS)[0].GetComponentInChildren<PlusBonusEffect>()!;
        float baseScale = host.Runtime.Templates.Load("PlusBonus")!.FindChild("Picture")!.Transform.LocalScale.X;
        float min = float.MaxValue, max = float.MinValue;
        int peaks = 0;
        float last = baseScale;
        bool rising = true;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float s = picture.Transform.LocalScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
            // A peak is counted on the first shrinking frame after growth: scales of 1, 1.1, 1.05,
            // 1.02 give one, at 1.05. Equal scales change nothing.
            if (rising && s < last) { peaks++; rising = false; }
            else if (!rising && s > last) rising = true;
            last = s;
        }
        Assert.Equal(baseScale, min, 3);
        // Two decimals only, since the scale is sampled once a frame and the very top can fall
        // between two samples.
        Assert.Equal(baseScale + 0.125f, max, 2);
        Assert.InRange(peaks, 8, 11); // two seconds
    }

    private static Collider2D Other(FrameHost host, string who)
    {
        if (who == "ball")
        {
            // A copy placed far below the field, so that it reaches a pickup only through the
            // test's own call.
            var ball = host.Runtime.Instantiate(MainBall.instance.SceneObject.FindChild("Ball")!, new Vector3(0f, -20f, 0f), 0f);
            return ball.GetComponentInChildren<Collider2D>()!;
        }
        return Cells(RowObject.ObjectType.BRICK)[0].GetComponent<Collider2D>()!;
    }
}
