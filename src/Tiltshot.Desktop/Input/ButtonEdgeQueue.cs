namespace Tiltshot.Desktop;

/// <summary>
/// The primary button's presses (true) and releases (false) in the order they happened, waiting
/// to be handed to the game. Fixed room: when a flood overruns it the oldest are dropped in
/// press-and-release pairs, so what stays still ends in the button's real state.
/// </summary>
internal sealed class ButtonEdgeQueue
{
    private readonly bool[] items;
    private int head;

    public ButtonEdgeQueue(int capacity = 32)
    {
        // Room for whole pairs, so dropping two keeps the order of presses and releases.
        items = new bool[Math.Max(2, capacity & ~1)];
    }

    public int Count { get; private set; }

    public void Push(bool down)
    {
        if (Count == items.Length)
        {
            head = (head + 2) % items.Length;
            Count -= 2;
        }
        items[(head + Count) % items.Length] = down;
        Count++;
    }

    /// <summary>The oldest edge, taken out; false when there is none.</summary>
    public bool TryTake(out bool down)
    {
        down = false;
        if (Count == 0) return false;
        down = items[head];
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
