using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// This frame's input: the primary touch (down, held, up edges and its position in screen
/// pixels, origin bottom left, y up) and the keys that went down.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] keysDown = new bool[KeyCount];

    /// <summary>The touch began this frame.</summary>
    public bool TouchDown { get; private set; }
    /// <summary>The touch is on the screen (true on the down frame and while held, false on the up frame).</summary>
    public bool TouchHeld { get; private set; }
    /// <summary>The touch ended this frame.</summary>
    public bool TouchUp { get; private set; }
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 TouchPosition { get; private set; }
    /// <summary>The number of touches on the screen (0 or 1 for a mouse).</summary>
    public int TouchCount => TouchHeld || TouchDown ? 1 : 0;

    /// <summary>Whether several touches are read at once; the game turns it off.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keysDown[(int)key];
    public bool BackKeyDown => keysDown[(int)Key.Escape];

    /// <summary>
    /// An overlay over the whole game (an advert, the system alert) takes this frame's back key for
    /// itself, as a phone's would: what lies under it does not see the press.
    /// </summary>
    public void ConsumeBackKey() => keysDown[(int)Key.Escape] = false;

    /// <summary>Sets the state for a new frame (called by the input source).</summary>
    public void BeginFrame()
    {
        TouchDown = false;
        TouchUp = false;
        Array.Clear(keysDown);
    }

    /// <summary>Applies one touch event of this frame. A down and an up in the same frame both count.</summary>
    public void ApplyTouch(TouchPhase phase, Vector2 position)
    {
        TouchPosition = position;
        switch (phase)
        {
            case TouchPhase.Down:
                TouchDown = true;
                TouchHeld = true;
                break;
            case TouchPhase.Up:
                TouchUp = true;
                TouchHeld = false;
                break;
        }
    }

    public void ApplyKeyDown(Key key)
    {
        if ((uint)key < KeyCount) keysDown[(int)key] = true;
    }

    /// <summary>Forgets everything, as after a scene load or a focus loss.</summary>
    public void Reset()
    {
        BeginFrame();
        TouchHeld = false;
    }
}

public enum TouchPhase { Down, Move, Up }

/// <summary>Feeds a frame's input into the state at the input point of the frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
