using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Turns the horizontal movement of the primary touch into the carousel's drag per frame and,
/// once the finger lifts, a coasting speed that loses 3 pixels a frame. Enabled while the shop
/// is shown. A touch that begins on one of the shop's buttons is the button's: pressing unlock
/// or play neither drags the row nor shrinks the selected look.
/// </summary>
public sealed class ScrollHandler : Component
{
    public static ScrollHandler instance = null!;

    /// <summary>Screen x of the touch on the previous held frame.</summary>
    public float previousMousePosition;
    /// <summary>Screen x of the touch on this frame.</summary>
    public float newMousePosition;
    /// <summary>Pixels the finger moved since the previous frame, during a drag.</summary>
    public float positionVariation;
    /// <summary>The touch was already held on the previous frame.</summary>
    public bool isScrolling;
    /// <summary>Coasting speed in pixels per frame; 0 when the carousel does not coast.</summary>
    public float scrollPower;

    private long touchCheckedFrame = -1;
    private bool touchBeganOnButton;

    protected override void Awake() => instance = this;

    // The carousel lies in the world, but its touches are the shop screen's.
    protected override Canvas? InputScreen => GUIManager.instance?.shopGUI?.GetComponent<Canvas>();

    protected override void Update()
    {
        decreaseScrollPower();
        if (!CarouselTouchHeld)
        {
            isScrolling = false;
            return;
        }
        float x = Input.TouchPosition.X;
        newMousePosition = x;
        if (isScrolling)
        {
            positionVariation = x - previousMousePosition;
            scrollPower = positionVariation;
        }
        previousMousePosition = x;
        isScrolling = true;
    }

    /// <summary>One frame of coasting decay; a decayed speed that rounds to below 5 stops.</summary>
    public void decreaseScrollPower()
    {
        if (scrollPower > 0f)
        {
            scrollPower -= 3f;
            // Halves go to the even neighbour: 4.5 rounds to 4 and stops.
            if (MathF.Round(scrollPower) < 5f) scrollPower = 0f;
        }
        if (scrollPower < 0f)
        {
            scrollPower += 3f;
            if (MathF.Round(scrollPower) > -5f) scrollPower = 0f;
        }
    }

    /// <summary>The primary touch went down this frame, not on a button.</summary>
    public bool CarouselTouchDown => Input.TouchDown && !BeganOnButton();

    /// <summary>The primary touch is held and did not begin on a button.</summary>
    public bool CarouselTouchHeld => Input.TouchHeld && !BeganOnButton();

    // Judged once, on the frame the touch goes down, whichever of the shop's parts asks first.
    private bool BeganOnButton()
    {
        var input = Input;
        if (input.TouchDown && touchCheckedFrame != Time.FrameCount)
        {
            touchCheckedFrame = Time.FrameCount;
            touchBeganOnButton = Runtime.UI.ButtonAt(Runtime, input.TouchPosition) != null;
        }
        return touchBeganOnButton;
    }
}
