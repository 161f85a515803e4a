using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests;

/// <summary>Small steps of play the row tests share.</summary>
internal static class RowsFixture
{
    /// <summary>A game seed whose first row draws 89 36 91 60 64 63 51: pickups in cells 0 and 2, bricks in the rest.</summary>
    public const ulong PickupsAndBricks = 3;
    /// <summary>A game seed whose first row draws seven values of 35 or less: nothing at all.</summary>
    public const ulong AllEmpty = 299;

    public static List<Row> Rows => RowsManager.instance.rows;

    /// <summary>The game scene with a game started and its first row made (end of the first frame).</summary>
    public static FrameHost StartedGame(ulong seed = 1, Action<Runtime>? beforeLoad = null, float adsFill = SessionOptions.DefaultAdsFill)
    {
        var host = GameHost.Start(GameHost.Options(seed) with { GameSeed = seed, BeforeFirstScene = beforeLoad, FirstScene = GameContent.GameSceneIndex, AdsFill = adsFill });
        host.Step();
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        host.Step();
        return host;
    }

    /// <summary>Steps until the rows have stopped moving.</summary>
    public static void SettleRows(FrameHost host) =>
        Assert.True(host.StepUntil(() => !RowsManager.instance.isScrollingRows, maxFrames: 600));

    /// <summary>A stand-in volley: a ball under the container for a few frames, then gone; steps until the next row.</summary>
    public static void PlayTurn(FrameHost host)
    {
        int score = ScoreHandler.instance.score;
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step(3);
        ball.Runtime.Destroy(ball);
        Assert.True(host.StepUntil(() => ScoreHandler.instance.score == score + 1, maxFrames: 10));
        SettleRows(host);
    }

    /// <summary>A pickup-like template: a trigger in a cell, with a RowObject and no kind component.</summary>
    public static void RegisterPickup(Runtime runtime, string name = "PlusBonus") =>
        runtime.Templates.Register(name, rt =>
        {
            var o = new SceneObject(name, rt);
            o.AddComponent<Sprite>().shape = SpriteShape.Ring;
            var trigger = o.AddComponent<CircleCollider2D>();
            trigger.radius = 0.3f;
            trigger.isTrigger = true;
            o.AddComponent<RowObject>();
            return o;
        });

    /// <summary>A contact as a ball's collider reports it: the collider sits on a child of the object tagged "Ball".</summary>
    public static Collision2D BallContact(Runtime runtime)
    {
        var ball = new SceneObject("Ball(Clone)", runtime) { Tag = "Ball" };
        ball.Transform.Position = new Vector3(50f, 50f, 0f);
        var child = new SceneObject("Collider", ball);
        return new Collision2D { collider = child.AddComponent<CircleCollider2D>() };
    }

    public static Collision2D OtherContact(Runtime runtime)
    {
        var other = new SceneObject("Something", runtime);
        other.Transform.Position = new Vector3(-50f, 50f, 0f);
        var child = new SceneObject("Collider", other);
        return new Collision2D { collider = child.AddComponent<CircleCollider2D>() };
    }

    public static List<Brick> Bricks(Row row)
    {
        var list = new List<Brick>();
        foreach (var o in row.rowObjects)
            if (o.objectType == RowObject.ObjectType.BRICK) list.Add(o.brickComponent!);
        return list;
    }

    public static int ParticleCount() => GraphicEffectsContainer.instance.SceneObject.ChildCount;
}
