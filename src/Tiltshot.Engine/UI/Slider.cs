using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A value from 0 to 1 along a track: a press on the track, and a drag that began there, put the
/// value under the finger; with the keyboard's focus on it, Left and Right move it a step (see
/// <see cref="UIFocus"/>). The track is a <see cref="Button"/> on the same object, so it takes
/// touches and the focus as any button does. The fill, when given, is sized to the value from
/// the track's left edge.
/// </summary>
public sealed class Slider : Component
{
    /// <summary>0 to 1.</summary>
    public float value;
    /// <summary>What one key press adds or takes away.</summary>
    public float step = 0.1f;
    /// <summary>The piece that shows the value: as wide as the share of the track, from its left.</summary>
    public RectTransform? fill;
    /// <summary>Called with the new value whenever the player changes it.</summary>
    public Action<float>? changed;

    private bool dragging;

    /// <summary>Sets the value without telling <see cref="changed"/> (the stored choice put on the screen).</summary>
    public void Show(float v)
    {
        value = Clamp(v);
        Place();
    }

    /// <summary>One key step up (1) or down (-1).</summary>
    public void Step(int direction) => Change(MathF.Round((value + direction * step) / step) * step);

    protected internal override void OnEnable() => Place();

    protected internal override void OnDisable() => dragging = false;

    protected internal override void Update()
    {
        var input = Input;
        var button = GetComponent<Button>();
        if (button == null || !button.IsUsable)
        {
            dragging = false;
            return;
        }
        if (input.TouchDown) dragging = Runtime.UI.ButtonAt(Runtime, input.TouchPosition) == button;
        if (!dragging) return;
        if (input.TouchHeld || input.TouchUp) Change(ValueAt(input.TouchPosition));
        if (input.TouchUp) dragging = false;
    }

    private float ValueAt(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        if (rt == null || canvas == null) return value;
        var (centre, size) = rt.CanvasRect();
        float x = canvas.ScreenToCanvas(screenPoint).X;
        return size.X <= 0f ? value : (x - (centre.X - size.X / 2f)) / size.X;
    }

    private void Change(float v)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        Place();
        changed?.Invoke(value);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void Place()
    {
        if (fill == null || owner == null) return;
        var track = GetComponent<RectTransform>();
        if (track == null) return;
        float width = track.sizeDelta.X;
        fill.sizeDelta = new Vector2(width * value, fill.sizeDelta.Y);
        fill.anchoredPosition = new Vector2(-width / 2f + width * value / 2f, fill.anchoredPosition.Y);
    }
}
