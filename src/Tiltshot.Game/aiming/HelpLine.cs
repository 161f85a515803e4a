using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The guide line along the aim: its length follows the drag, and it fades out as the score
/// rises, so it helps in the first turns only.
/// </summary>
public sealed class HelpLine : Component
{
    public static HelpLine instance = null!;

    /// <summary>Local scale per pixel of drag length.</summary>
    public float pointerScaleRatio = 0.1f;
    public Sprite spriteRenderer = null!;
    public Color helpLineBaseColor;
    public Color helpLineHiddenAlphaColor;

    protected override void Awake()
    {
        instance = this;
        spriteRenderer = GetComponentInChildren<Sprite>(includeHidden: true)!;
        helpLineBaseColor = spriteRenderer.color;
        helpLineHiddenAlphaColor = helpLineBaseColor.WithAlpha(0f);
    }

    public Color helpLineColor()
    {
        float t = ScoreHandler.instance.score / (float)GameManager.instance.hideHelpLineAfterXScore;
        return Color.Lerp(helpLineBaseColor, helpLineHiddenAlphaColor, Mathf.Clamp01(t));
    }

    protected override void Update()
    {
        spriteRenderer.color = helpLineColor();
        var drag = DragHandler.instance;
        if (drag.isDragging)
        {
            // Above or level with the start the line keeps the length it last had.
            if (drag.isDraggingDown())
            {
                float s = drag.DistanceBetweenStartTouchPointAndCurrentTouchPoint() * pointerScaleRatio;
                Transform.LocalScale = new Vector3(s, s, 0f);
            }
        }
        else if (KeyboardAim.instance is { isAiming: true } keys)
        {
            float s = keys.guideDragPixels * pointerScaleRatio;
            Transform.LocalScale = new Vector3(s, s, 0f);
        }
        else
        {
            Transform.LocalScale = Vector3.Zero;
        }
    }
}
