using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// This frame's input: the primary touch (down, held, up edges and its position in screen
/// pixels, origin bottom left, y up) and the keys (down, held, up edges).
/// </summary>
public sealed class InputState
{
    /// <summary>One more than the largest key number.</summary>
    public const int KeyCount = (int)Key.Shift + 1;
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly bool[] keysHeld = new bool[KeyCount];

    /// <summary>The touch began this frame.</summary>
    public bool TouchDown { get; private set; }
    /// <summary>The touch is on the screen (true on the down frame and while held, false on the up frame).</summary>
    public bool TouchHeld { get; private set; }
    /// <summary>The touch ended this frame.</summary>
    public bool TouchUp { get; private set; }
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 TouchPosition
    {
        get => source?.TouchPosition ?? touchPosition;
        private set => touchPosition = value;
    }
    private Vector2 touchPosition;
    /// <summary>The number of touches on the screen (0 or 1 for a mouse).</summary>
    public int TouchCount => TouchHeld || TouchDown ? 1 : 0;

    /// <summary>Whether several touches are read at once; the game turns it off.</summary>
    public bool MultiTouchEnabled
    {
        get => source?.MultiTouchEnabled ?? multiTouch;
        set
        {
            if (source != null) source.MultiTouchEnabled = value;
            else multiTouch = value;
        }
    }
    private bool multiTouch = true;

    // For the input of a screen that is not on top: nothing happens on it; the settings are the real input's.
    private readonly InputState? source;

    public InputState() { }

    /// <summary>An input on which nothing ever happens, for a part of the game that is covered (the touch stands where the real one is).</summary>
    internal InputState(InputState source) => this.source = source;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keysDown[(int)key];
    /// <summary>The key is held (true on its down frame, false on its up frame), as the touch is.</summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && keysHeld[(int)key];
    /// <summary>The key was let go this frame.</summary>
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keysUp[(int)key];
    public bool BackKeyDown => keysDown[(int)Key.Escape];

    /// <summary>
    /// An overlay over the whole game (an advert, the system alert) takes this frame's back key for
    /// itself, as a phone's would: what lies under it does not see the press.
    /// </summary>
    public void ConsumeBackKey() => keysDown[(int)Key.Escape] = false;

    /// <summary>Takes this frame's press of the key for whoever read it first (the keyboard focus pressing a button, say); it stays held.</summary>
    public void ConsumeKeyDown(Key key)
    {
        if ((uint)key < KeyCount) keysDown[(int)key] = false;
    }

    /// <summary>Sets the state for a new frame (called by the input source).</summary>
    public void BeginFrame()
    {
        TouchDown = false;
        TouchUp = false;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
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

    /// <summary>Applies a key's press: it went down this frame and is held from now on.</summary>
    public void ApplyKeyDown(Key key)
    {
        if ((uint)key >= KeyCount || key == Key.None) return;
        keysDown[(int)key] = true;
        keysHeld[(int)key] = true;
    }

    /// <summary>Applies a key's release: it went up this frame and is no longer held. A press and a release in one frame both count.</summary>
    public void ApplyKeyUp(Key key)
    {
        if ((uint)key >= KeyCount || key == Key.None) return;
        keysUp[(int)key] = true;
        keysHeld[(int)key] = false;
    }

    /// <summary>Forgets everything, as after a scene load or a focus loss.</summary>
    public void Reset()
    {
        BeginFrame();
        TouchHeld = false;
        Array.Clear(keysHeld);
    }
}

public enum TouchPhase { Down, Move, Up }

/// <summary>Feeds a frame's input into the state at the input point of the frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
