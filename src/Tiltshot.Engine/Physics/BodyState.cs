using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A dynamic body as the step sees it, kept in one dense array so the step reads little of
/// the body's own object: its objects, the circle swept for it, and its position and velocity
/// in double precision (parked on the body while the world sorts its bodies again).
/// </summary>
internal struct BodyState
{
    public RigidBody2D body;
    public SceneObject bodyObject;
    public Transform bodyTransform;
    // The circle swept for the body (its first solid circle, else its first circle), and its objects.
    public CircleCollider2D? circle;
    public SceneObject? circleObject;
    public Transform? circleTransform;
    public bool sweptTrigger, hasRiders;
    public bool synced;
    public int registration;
    public double px, py, vx, vy;
    public Vector2 writtenPosition, writtenVelocity;
    public Pose pose, parentPose;

    public BodyState(RigidBody2D b, CircleCollider2D? swept)
    {
        body = b;
        bodyObject = b.SceneObject;
        bodyTransform = bodyObject.Transform;
        SetCircle(swept);
        hasRiders = b.colliders.Count > (swept != null ? 1 : 0);
        registration = b.registration;
        synced = b.synced;
        px = b.px;
        py = b.py;
        vx = b.vx;
        vy = b.vy;
        writtenPosition = b.writtenPosition;
        writtenVelocity = b.writtenVelocity;
        pose = parentPose = Pose.Identity;
    }

    public void SetCircle(CircleCollider2D? c)
    {
        circle = c;
        circleObject = c?.SceneObject;
        circleTransform = circleObject?.Transform;
        sweptTrigger = c != null && c.isTrigger;
    }

    /// <summary>Hands the state back to the body, unless it left the world (and maybe came back) since.</summary>
    public readonly void Park()
    {
        var b = body;
        if (b == null || b.registration != registration) return;
        b.synced = synced;
        b.px = px;
        b.py = py;
        b.vx = vx;
        b.vy = vy;
        b.writtenPosition = writtenPosition;
        b.writtenVelocity = writtenVelocity;
    }
}
