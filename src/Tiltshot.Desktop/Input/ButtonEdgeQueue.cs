using System.Numerics;

namespace Tiltshot.Desktop;

/// <summary>
/// The primary button's presses (true) and releases (false) in the order they happened, waiting
/// to be handed to the game. Fixed room: when a flood overruns it the oldest are dropped in
/// press-and-release pairs, so what stays still ends in the button's real state.
///
/// A press may carry the pointer's place when it was read (<see cref="PlacePresses"/>): the
/// window library learns of a pointer that jumped and clicked at once (a touchscreen's tap, an
/// automated click) only a frame later, so its pointer is still the old one then.
/// </summary>
internal sealed class ButtonEdgeQueue
{
    private readonly Edge[] items;
    private int head;

    private struct Edge
    {
        public bool down, placed, onWindow;
        public Vector2 pixels;
    }

    public ButtonEdgeQueue(int capacity = 32)
    {
        // Room for whole pairs, so dropping two keeps the order of presses and releases.
        items = new Edge[Math.Max(2, capacity & ~1)];
    }

    public int Count { get; private set; }

    public void Push(bool down)
    {
        if (Count == items.Length)
        {
            head = (head + 2) % items.Length;
            Count -= 2;
        }
        items[(head + Count) % items.Length] = new Edge { down = down };
        Count++;
    }

    /// <summary>A press read with the pointer's place: surface pixels, and whether it was over this window.</summary>
    public void PushPress(Vector2 pixels, bool onWindow)
    {
        Push(true);
        PlacePresses(pixels, onWindow);
    }

    /// <summary>Whether a press without a place is waiting.</summary>
    public bool HasUnplacedPress
    {
        get
        {
            for (int i = 0; i < Count; i++)
            {
                ref var e = ref items[(head + i) % items.Length];
                if (e.down && !e.placed) return true;
            }
            return false;
        }
    }

    /// <summary>Gives every waiting press without a place this one.</summary>
    public void PlacePresses(Vector2 pixels, bool onWindow)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var e = ref items[(head + i) % items.Length];
            if (!e.down || e.placed) continue;
            e.placed = true;
            e.pixels = pixels;
            e.onWindow = onWindow;
        }
    }

    /// <summary>The oldest edge, taken out; false when there is none.</summary>
    public bool TryTake(out bool down) => TryTake(out down, out _, out _, out _);

    /// <summary>The oldest edge with its place, if it has one (<paramref name="placed"/>).</summary>
    public bool TryTake(out bool down, out bool placed, out Vector2 pixels, out bool onWindow)
    {
        down = placed = onWindow = false;
        pixels = default;
        if (Count == 0) return false;
        var e = items[head];
        down = e.down;
        placed = e.placed;
        pixels = e.pixels;
        onWindow = e.onWindow;
        head = (head + 1) % items.Length;
        Count--;
        return true;
    }

    public void Clear()
    {
        head = 0;
        Count = 0;
    }
}
