using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The launch point. It turns with the finger while the player drags, remembers the last aim,
/// stands upright otherwise, and after a volley slides sideways to the first ball that came back.
/// </summary>
public sealed class Pointer : Component
{
    public static Pointer instance = null!;

    /// <summary>Degrees of turn per pixel of horizontal finger movement.</summary>
    public float rotationSensibility = 0.3f;
    /// <summary>Bound on sin(|angle| / 2): the aim stays within 81.08 degrees of straight up.</summary>
    public float rotationLimit = 0.65f;
    /// <summary>The aim of the last frame a drag was in progress, in degrees.</summary>
    public float lastRotation;
    /// <summary>World units per second of the slide to the first returned ball.</summary>
    public float moveToPointerVelocity = 10f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var drag = DragHandler.instance;
        if (drag.isDragging)
        {
            float dx = drag.DistanceBetweenLastFrameAndNewFrameMousePositionOnXAxis();
            float e = Normalize360(Transform.Rotation);
            float a = NormalizeSigned(e - dx * rotationSensibility);
            // Past the limit the aim stays at the last accepted angle rather than clamping.
            if (WithinLimit(a)) Transform.Rotation = a;
            lastRotation = Transform.Rotation;
        }
        else if (KeyboardAim.instance is { isAiming: true } keys)
        {
            // Keys turn by a steady amount a frame, which a drag's test would stop short of the
            // limit by up to a frame's turn: the aim is held at the last angle a drag accepts.
            float limit = LargestAngle();
            float from = keys.BeganThisFrame ? keys.StartAngle : NormalizeSigned(Transform.Rotation);
            float a = from + keys.turnThisFrame;
            Transform.Rotation = Math.Clamp(a, -limit, limit);
            lastRotation = Transform.Rotation;
        }
        else
        {
            Transform.Rotation = 0f;
        }
    }

    /// <summary>Whether a drag may turn the aim to this angle (degrees in (-180, 180]).</summary>
    public bool WithinLimit(float angle) => MathF.Sin(MathF.Abs(angle) * 0.5f * Mathf.Deg2Rad) < rotationLimit;

    private float largestAngle = float.NaN, largestFor = float.NaN;

    /// <summary>The largest angle either side of straight up that a drag accepts (81.08 degrees by default).</summary>
    public float LargestAngle()
    {
        if (largestFor == rotationLimit) return largestAngle;
        largestFor = rotationLimit;
        if (!(rotationLimit > 0f)) return largestAngle = 0f;
        if (rotationLimit >= 1f) return largestAngle = 180f;
        float a = 2f * MathF.Asin(rotationLimit) * Mathf.Rad2Deg;
        // The test is strict and in floats: step down to the first angle it passes.
        while (a > 0f && !WithinLimit(a)) a = MathF.BitDecrement(a);
        while (WithinLimit(MathF.BitIncrement(a))) a = MathF.BitIncrement(a);
        return largestAngle = a;
    }

    private StepWhile<Pointer>? slide;
    private Handle<Ball> slideTo;

    /// <summary>Slides the launch point to the ball, then shows the waiting ball and removes that ball.</summary>
    public IEnumerator MoveToBall(Ball ball)
    {
        slideTo = new Handle<Ball>(ball);
        // A kept body: one slide per turn allocates nothing.
        return (slide ??= new StepWhile<Pointer>(this, static p => p.StepToBall(), WaitForEndOfFrame.Instance)).Begin();
    }

    /// <summary>One step of the slide, at the end of a frame: true while the launch point is still on its way.</summary>
    private bool StepToBall()
    {
        // A new game may have swept the ball away meanwhile, or it may have left play another way.
        if (!slideTo.TryGet(out var ball)) return false;
        var p = Transform.Position;
        float bx = ball.rigidBody.Transform.Position.X;
        if (p.X != bx)
        {
            var next = Mathf.MoveTowards(new Vector2(p.X, p.Y), new Vector2(bx, p.Y), moveToPointerVelocity * Time.DeltaTime);
            Transform.Position = new Vector3(next.X, next.Y, 0f);
            // Arrived: the ball is taken in the step that brought the launch point there, not a
            // frame later (under a screen that came up meanwhile, where the game stands still).
            if (next.X != bx) return true;
        }
        Character.instance.ShowBallSprite();
        BottomBound.instance.firstBallReturnedToPointer = true;
        ball.DestroyBall();
        return false;
    }

    private static float Normalize360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    private static float NormalizeSigned(float a)
    {
        a %= 360f;
        if (a <= -180f) a += 360f;
        else if (a > 180f) a -= 360f;
        return a;
    }
}
