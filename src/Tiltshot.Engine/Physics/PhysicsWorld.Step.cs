using System.Numerics;
using System.Runtime.Intrinsics.X86;

namespace Tiltshot.Engine;

// The step: shapes read, dynamic bodies swept and written back, kinematic bodies moved, triggers tested.
public sealed partial class PhysicsWorld
{
    private readonly BroadPhaseGrid grid = new();
    // The margin the grid was last built for, and the furthest any circle reached in this step.
    private double marginWanted;
    private double reachNeeded;
    private int[] candidates = new int[64];
    private int[] triggerCandidates = new int[16];

    /// <summary>Advances every body by one step of dt seconds.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        stepIndex++;
        events.Clear();
        contactsHandedOut = false;
        try
        {
            StepBodies(dt);
        }
        catch (Exception e)
        {
            // A fault here is a bug of the world; the frame goes on and the log says so once.
            if (Log.FirstTime(ref warnedFault)) Log.Error($"The physics step failed: {e}");
        }
    }

    private void StepBodies(float dt)
    {
        // A body whose type was changed since is sorted again (dynamic and kinematic bodies are
        // checked as they are stepped, and take their new part from the next step).
        for (int i = 0; i < staticBodies.Count; i++)
            if (staticBodies[i].bodyType != RigidBodyType2D.Static) categoriesDirty = true;
        if (categoriesDirty) RebuildCategories();
        else SortChanges();

        SyncShapes(dt);
        if (gridDirty)
        {
            grid.Build(shapes, shapeCount, marginWanted);
            gridDirty = false;
        }

        movedTrigger = false;
        reachNeeded = 0;
        int count = dynamicBodies.Count;
        for (int i = 0; i < Math.Min(count, HintAhead); i++) Hint(ref states[i]);
        for (int i = 0; i < count; i++)
        {
            if (i + HintAhead < count) Hint(ref states[i + HintAhead]);
            ref var s = ref states[i];
            SyncDynamic(ref s, dt);
            MoveDynamic(ref s, dt);
        }
        if (reachNeeded > marginWanted)
        {
            // Circles reached beyond the grid's margin: widen it from the next step on.
            marginWanted = reachNeeded * marginGrowth;
            gridDirty = true;
        }
        for (int i = 0; i < kinematicBodies.Count; i++) MoveKinematic(kinematicBodies[i], dt);

        OverlapGridTriggers(dt);
        if (movedTrigger) OverlapMovedTriggers();
        EndTriggerContacts();
    }

    // How many bodies ahead of the one being stepped the memory of their objects is asked for:
    // far enough for it to arrive in time, near enough for it to stay in cache until used.
    private const int HintAhead = 8;

    /// <summary>
    /// Asks the processor to start loading a body's objects (the body, its object and transform,
    /// its circle's collider, object and transform). With many balls these lie far apart in memory
    /// and out of cache; loaded ahead, they are there when the step reaches the body instead of
    /// stalling it miss after miss. Only a hint: nothing is read, and a stale address is harmless.
    /// </summary>
    private static void Hint(ref BodyState s)
    {
        if (!Sse.IsSupported) return;
        Prefetch.Lines(s.body, 4);
        Prefetch.Lines(s.bodyObject, 2);
        Prefetch.Lines(s.bodyTransform, 2);
        Prefetch.Lines(s.circle, 3);
        Prefetch.Lines(s.circleObject, 2);
        Prefetch.Lines(s.circleTransform, 2);
    }

    private void SyncDynamic(ref BodyState s, float dt)
    {
        var b = s.body;
        if (b.bodyType != RigidBodyType2D.Dynamic) categoriesDirty = true;
        var t = s.bodyTransform;
        var parent = t.Parent;
        s.parentPose = parent == null ? Pose.Identity : Pose.Of(parent);
        s.pose = s.parentPose.Child(t);
        var p = new Vector2(s.pose.position.X, s.pose.position.Y);
        if (!s.synced || p != s.writtenPosition)
        {
            s.px = p.X;
            s.py = p.Y;
        }
        if (!s.synced || b.velocity != s.writtenVelocity)
        {
            s.vx = b.velocity.X;
            s.vy = b.velocity.Y;
        }
        s.synced = true;
        float gs = b.gravityScale;
        if (gs != 0f)
        {
            Vector2 g = gravity;
            s.vx += (double)g.X * gs * dt;
            s.vy += (double)g.Y * gs * dt;
        }
        if (b.forceX != 0 || b.forceY != 0 || b.impulseX != 0 || b.impulseY != 0)
        {
            double invMass = 1.0 / Math.Max(b.mass, 1e-4f);
            s.vx += (b.forceX * dt + b.impulseX) * invMass;
            s.vy += (b.forceY * dt + b.impulseY) * invMass;
            b.forceX = b.forceY = b.impulseX = b.impulseY = 0;
        }
        if (!double.IsFinite(s.px) || !double.IsFinite(s.py) || !double.IsFinite(s.vx) || !double.IsFinite(s.vy))
        {
            Log.Warning($"The body on '{b.Name}' had no finite position or velocity; it was stopped at the origin.");
            s.px = s.py = s.vx = s.vy = 0;
        }
    }

    private void SyncShapes(float dt)
    {
        for (int i = 0; i < shapeCount; i++)
        {
            var c = gridColliders[i];
            ref var s = ref shapes[i];
            var body = c.body;
            bool active = !c.IsDestroyed;
            double vx = 0, vy = 0;
            if (body != null && body.bodyType == RigidBodyType2D.Kinematic)
            {
                vx = body.velocity.X;
                vy = body.velocity.Y;
                body.forceX = body.forceY = body.impulseX = body.impulseY = 0;
            }
            var pose = Pose.Of(c.Transform);
            c.WorldShape(pose.position, pose.rotation, pose.scale, out double cx, out double cy, out double hx, out double hy);
            if (!double.IsFinite(cx) || !double.IsFinite(cy) || !double.IsFinite(hx) || !double.IsFinite(hy)) active = false;
            if (active != s.active || cx != s.cx || cy != s.cy || hx != s.hx || hy != s.hy || vx != s.vx || vy != s.vy || vx != 0 || vy != 0)
                gridDirty = true;
            s.collider = c;
            s.body = body;
            s.active = active;
            s.cx = cx;
            s.cy = cy;
            s.hx = hx;
            s.hy = hy;
            s.vx = vx;
            s.vy = vy;
            s.circle = c.IsCircle;
            s.trigger = c.isTrigger;
            s.layer = c.SceneObject.Layer & (LayerCount - 1);
            var m = c.sharedMaterial ?? body?.sharedMaterial ?? defaultMaterial;
            s.bounciness = m.bounciness;
            s.friction = m.friction;
            double ex = cx + vx * dt, ey = cy + vy * dt;
            s.minX = Math.Min(cx, ex) - hx;
            s.maxX = Math.Max(cx, ex) + hx;
            s.minY = Math.Min(cy, ey) - hy;
            s.maxY = Math.Max(cy, ey) + hy;
        }
    }

    private void MoveDynamic(ref BodyState s, float dt)
    {
        var b = s.body;
        var circle = s.circle;
        if (circle != null && circle.isTrigger != s.sweptTrigger)
        {
            s.SetCircle(SweptCircle(b));
            circle = s.circle;
        }
        if (circle == null ? b.IsDestroyed : circle.IsDestroyed)
        {
            b.contacts.Clear();
            return;
        }
        if (circle != null)
        {
            var cp = PoseOf(circle, ref s);
            circle.WorldShape(cp.position, cp.rotation, cp.scale, out double cx, out double cy, out double r, out _);
            // The circle's centre relative to the body, taken from the transforms as they stand.
            double offX = cx - s.pose.position.X, offY = cy - s.pose.position.Y;
            cx = s.px + offX;
            cy = s.py + offY;
            SweepCircle(ref s, circle, ref cx, ref cy, r, dt);
            s.px = cx - offX;
            s.py = cy - offY;
            if (circle.isTrigger) movedTrigger = true;
        }
        else
        {
            b.contacts.Clear();
            s.px += s.vx * dt;
            s.py += s.vy * dt;
        }

        WriteBack(ref s);
        if (s.hasRiders) MoveRiders(ref s, circle, dt);
    }

    /// <summary>The body's colliders besides its swept circle ride along; they take part in trigger contacts only.</summary>
    private void MoveRiders(ref BodyState s, CircleCollider2D? circle, float dt)
    {
        var b = s.body;
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == circle) continue;
            if (!c.isTrigger && Log.FirstTime(ref b.warnedShape))
            {
                Log.Warning($"The dynamic body on '{b.Name}' meets solid shapes through one circle collider only; its other colliders report trigger contacts.");
            }
            if (c.IsDestroyed) continue;
            var cp = PoseOf(c, ref s);
            c.WorldShape(cp.position, cp.rotation, cp.scale, out double x, out double y, out double hx, out double hy);
            OverlapGrid(c, x, y, hx, hy, c.IsCircle, c.isTrigger, false, dt);
            if (c.isTrigger) movedTrigger = true;
        }
    }

    /// <summary>A collider's pose after its body moved: composed from the body's where it sits on or just below it.</summary>
    private static Pose PoseOf(Collider2D c, ref BodyState s)
    {
        var o = c.SceneObject;
        if (ReferenceEquals(o, s.bodyObject)) return s.pose;
        if (ReferenceEquals(o.Parent, s.bodyObject)) return s.pose.Child(c.Transform);
        return Pose.Of(c.Transform);
    }

    private static void WriteBack(ref BodyState s)
    {
        var t = s.bodyTransform;
        var world = new Vector3((float)s.px, (float)s.py, s.pose.position.Z);
        t.LocalPosition = s.parentPose.Local(world);
        s.pose = s.parentPose.Child(t);
        s.writtenPosition = new Vector2(s.pose.position.X, s.pose.position.Y);
        var velocity = new Vector2((float)s.vx, (float)s.vy);
        s.body.velocity = velocity;
        s.writtenVelocity = velocity;
    }

    private void MoveKinematic(RigidBody2D b, float dt)
    {
        if (b.bodyType != RigidBodyType2D.Kinematic) categoriesDirty = true;
        b.contacts.Clear();
        Vector2 v = b.velocity;
        if (v == Vector2.Zero || b.IsDestroyed) return;
        var t = b.Transform;
        Vector3 p = t.Position;
        t.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
    }
}
