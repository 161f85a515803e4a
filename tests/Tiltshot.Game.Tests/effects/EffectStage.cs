using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests.Effects;

/// <summary>
/// A headless run with one screen canvas of 1080 × 1920 units (540 × 960 pixels at half scale),
/// for building pieces with effects on them.
/// </summary>
internal sealed class EffectStage : IDisposable
{
    public EffectStage(float fps = 60f)
    {
        Host = new FrameHost(seed: 7, frameSeconds: 1f / fps);
        Root = new SceneObject("Screen", Host.Runtime);
        Root.AddComponent<Canvas>();
        RootRect = Root.AddComponent<RectTransform>();
    }

    public FrameHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneObject Root { get; }
    public RectTransform RootRect { get; }
    public Vector2 CanvasSize => RootRect.rect;

    /// <summary>A piece centred on the canvas at a position, with an alpha and a rectangle.</summary>
    public SceneObject Piece(string name, Vector2 position, Vector2 size, float alpha = 1f, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Root);
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), position, size);
        o.AddComponent<ElementAlpha>().alpha = alpha;
        return o;
    }

    public T Add<T>(SceneObject o, Action<T>? configure = null) where T : Component, new()
    {
        using (Runtime.Batch())
        {
            var c = o.AddComponent<T>();
            configure?.Invoke(c);
            return c;
        }
    }

    /// <summary>Adds a screen canvas on the root last, so that it finds every element built before it.</summary>
    public GUICanvas MakeCanvas(float secondsToWaitBeforeDeactivating = 0.5f) =>
        Add<GUICanvas>(Root, c => c.secondsToWaitBeforeDeactivating = secondsToWaitBeforeDeactivating);

    public void Step(int frames = 1) => Host.Step(frames);

    public static Vector2 Anchored(SceneObject o) => o.GetComponent<RectTransform>()!.anchoredPosition;
    public static float Alpha(SceneObject o) => o.GetComponent<ElementAlpha>()!.alpha;

    public void Dispose() => Host.Dispose();
}
