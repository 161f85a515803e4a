using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// What a game takes over from the one before it: the launch point stays where the last volley
/// came back, turned as it was, and the advert flags and count stand as the last game left them.
/// A kept game carries these so that its replay starts from them.
/// </summary>
public static class GameCarry
{
    public const int Count = 9;

    /// <summary>Writes the values into the span (at least <see cref="Count"/> long); the number written.</summary>
    public static int Save(Span<float> into)
    {
        var pointer = Pointer.instance;
        if (pointer == null || pointer.IsDestroyed || into.Length < Count) return 0;
        var p = pointer.Transform.Position;
        into[0] = p.X;
        into[1] = p.Y;
        into[2] = p.Z;
        into[3] = pointer.Transform.Rotation;
        into[4] = pointer.lastRotation;
        into[5] = GameOverGUI.isGameOver ? 1 : 0;
        into[6] = OneMoreChanceGUI.isOneMoreChance ? 1 : 0;
        into[7] = OneMoreChanceGUI.isDestroy ? 1 : 0;
        into[8] = AdNetworks.interstitialCounter;
        return Count;
    }

    /// <summary>Puts back what <see cref="Save"/> wrote, before the game starts.</summary>
    public static void Restore(ReadOnlySpan<float> values)
    {
        var pointer = Pointer.instance;
        if (pointer == null || pointer.IsDestroyed || values.Length < Count) return;
        pointer.Transform.Position = new Vector3(values[0], values[1], values[2]);
        pointer.Transform.Rotation = values[3];
        pointer.lastRotation = values[4];
        GameOverGUI.isGameOver = values[5] != 0;
        OneMoreChanceGUI.isOneMoreChance = values[6] != 0;
        OneMoreChanceGUI.isDestroy = values[7] != 0;
        AdNetworks.interstitialCounter = (int)values[8];
    }
}
