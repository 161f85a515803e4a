/*
 * Builds two identical hosts through Scene, changes only the second, and compares their StateHash
 * values after each change. Both start from the same seed and take one step, so a difference can
 * come only from the change just made.
 */
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>What the state hash counts of the parts that drive or watch the game from outside it.</summary>
public class StateHashTests
{
    [NotGameState]
    private sealed class Outside : Component
    {
        public int seen;
    }

    private static (FrameHost host, SceneObject sheet, SceneObject inside) Scene()
    {
        var host = new FrameHost(seed: 1);
        var sheet = new SceneObject("Sheet", host.Runtime);
        sheet.AddComponent<Outside>();
        var inside = new SceneObject("Picture", sheet);
        new SceneObject("Ball", host.Runtime).Transform.Position = new System.Numerics.Vector3(1f, 2f, 0f);
        host.Step();
        return (host, sheet, inside);
    }

    [Fact]
    public void An_outside_object_counts_by_being_shown_but_neither_its_fields_nor_what_lies_under_it_do()
    {
        var (a, _, _) = Scene();
        var (b, sheetB, insideB) = Scene();
        using var _a = a;
        using var _b = b;
        Assert.Equal(StateHash.Compute(a.Runtime), StateHash.Compute(b.Runtime));

        // a picture on one machine and none on the other
        insideB.SetActive(false);
        new SceneObject("NoPicture", sheetB);
        sheetB.GetComponent<Outside>()!.seen = 5;
        Assert.Equal(StateHash.Compute(a.Runtime), StateHash.Compute(b.Runtime));

        // Hiding the sheet itself must alter the hash, unlike the changes under it above. It is
        // shown again before the ball moves from y 2 to 2.5, so the last inequality is owed to the
        // ball and not to the sheet.
        sheetB.SetActive(false);
        Assert.NotEqual(StateHash.Compute(a.Runtime), StateHash.Compute(b.Runtime));
        sheetB.SetActive(true);
        b.Find("Ball")!.Transform.Position = new System.Numerics.Vector3(1f, 2.5f, 0f);
        Assert.NotEqual(StateHash.Compute(a.Runtime), StateHash.Compute(b.Runtime));
    }
}
