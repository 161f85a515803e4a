using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// This frame's input: the primary touch (down, held, up edges and its position in screen
/// pixels, origin bottom left, y up), the keys (down, held, up edges) and a game pad's buttons
/// (edges like the keys') and left stick (axes from -1 to 1, y up, read through a dead zone).
/// The pad's East button is a back key, as Escape is.
/// </summary>
public sealed class InputState
{
    /// <summary>One more than the largest key number.</summary>
    public const int KeyCount = (int)Key.Shift + 1;
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly bool[] keysHeld = new bool[KeyCount];
    /// <summary>One more than the largest pad button number.</summary>
    public const int PadButtonCount = (int)PadButton.Start + 1;
    private readonly bool[] padDown = new bool[PadButtonCount];
    private readonly bool[] padUp = new bool[PadButtonCount];
    private readonly bool[] padHeld = new bool[PadButtonCount];

    /// <summary>How far the stick moves before it counts (a share of its full travel): a pad at rest seldom reads 0.</summary>
    public const float StickDeadZone = 0.25f;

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
    /// <summary>The back key went down this frame: Escape or the pad's East button.</summary>
    public bool BackKeyDown => keysDown[(int)Key.Escape] || padDown[(int)PadButton.East];

    /// <summary>
    /// An overlay over the whole game (an advert, the system alert) takes this frame's back key for
    /// itself, as a phone's would: what lies under it does not see the press.
    /// </summary>
    public void ConsumeBackKey()
    {
        keysDown[(int)Key.Escape] = false;
        padDown[(int)PadButton.East] = false;
    }

    /// <summary>The pad button went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => (uint)button < PadButtonCount && padDown[(int)button];
    /// <summary>The pad button is held (true on its down frame, false on its up frame).</summary>
    public bool GetPadButton(PadButton button) => (uint)button < PadButtonCount && padHeld[(int)button];
    /// <summary>The pad button was let go this frame.</summary>
    public bool GetPadButtonUp(PadButton button) => (uint)button < PadButtonCount && padUp[(int)button];

    /// <summary>Takes this frame's press of the pad button for whoever read it first; it stays held.</summary>
    public void ConsumePadButtonDown(PadButton button)
    {
        if ((uint)button < PadButtonCount) padDown[(int)button] = false;
    }

    /// <summary>The left stick as the pad reports it, each axis from -1 to 1, y up; it stays until the next report.</summary>
    public Vector2 PadStickRaw { get; private set; }

    /// <summary>
    /// The left stick past its dead zone: zero within <see cref="StickDeadZone"/> of the middle,
    /// then rising from zero to one at full travel, in the stick's direction.
    /// </summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>Applies the pad's left stick (raw axes, y up); it holds until the next one.</summary>
    public void ApplyPadStick(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) raw = Vector2.Zero;
        raw = Vector2.Clamp(raw, -Vector2.One, Vector2.One);
        PadStickRaw = raw;
        float length = raw.Length();
        PadStick = length <= StickDeadZone ? Vector2.Zero : raw * (MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone)) / length);
    }

    /// <summary>Applies a pad button's press: it went down this frame and is held from now on.</summary>
    public void ApplyPadButtonDown(PadButton button)
    {
        if ((uint)button >= PadButtonCount || button == PadButton.None) return;
        padDown[(int)button] = true;
        padHeld[(int)button] = true;
    }

    /// <summary>Applies a pad button's release. A press and a release in one frame both count.</summary>
    public void ApplyPadButtonUp(PadButton button)
    {
        if ((uint)button >= PadButtonCount || button == PadButton.None) return;
        padUp[(int)button] = true;
        padHeld[(int)button] = false;
    }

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
        Array.Clear(padDown);
        Array.Clear(padUp);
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
        Array.Clear(padHeld);
        ApplyPadStick(Vector2.Zero);
    }
}

public enum TouchPhase { Down, Move, Up }

/// <summary>Feeds a frame's input into the state at the input point of the frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
