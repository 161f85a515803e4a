using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Grows or shrinks an object's (x, y) scale towards a target at a fixed speed, one step at the
/// end of each frame, with the z scale at 0; it rests once the target is reached. A component
/// runs one for as long as it is shown, and starting an animation only sets its target, so the
/// animations of the aiming pieces allocate nothing.
/// </summary>
internal sealed class ScaleTween(Transform transform, GameTime time) : IEnumerator
{
    private Vector2 target;
    private float speed;

    public bool IsMoving { get; private set; }

    public object? Current => WaitForEndOfFrame.Instance;

    /// <summary>Starts moving towards the target from the scale the object has then; replaces a move under way.</summary>
    public void To(Vector2 scaleTarget, float unitsPerSecond)
    {
        target = scaleTarget;
        speed = unitsPerSecond;
        IsMoving = true;
    }

    public void Stop() => IsMoving = false;

    public bool MoveNext()
    {
        if (!IsMoving) return true;
        var s = transform.LocalScale;
        var xy = new Vector2(s.X, s.Y);
        if (Mathf.Approximately(xy, target))
        {
            IsMoving = false;
            return true;
        }
        xy = Mathf.MoveTowards(xy, target, speed * time.DeltaTime);
        transform.LocalScale = new Vector3(xy.X, xy.Y, 0f);
        return true;
    }

    public void Reset() => IsMoving = false;
}
