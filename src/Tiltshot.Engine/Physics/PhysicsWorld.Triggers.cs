
namespace Tiltshot.Engine;

// Trigger overlaps: noted as the step finds them, begun when new, ended when not seen in a step.
public sealed partial class PhysicsWorld
{
    // End-of-step shapes of the colliders of dynamic bodies, for trigger tests between them;
    // gathered only in steps where one of them is a trigger.
    private MovedShape[] moved = new MovedShape[64];
    private int movedCount;
    private readonly List<int> movedTriggers = new();
    private bool movedTrigger;
    private readonly List<Collider2D> triggerOwners = new();

    private void AddMoved(Collider2D c, double x, double y, double hx, double hy)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, moved.Length * 2);
        moved[movedCount] = new MovedShape
        {
            collider = c,
            body = c.body,
            cx = x,
            cy = y,
            hx = hx,
            hy = hy,
            circle = c.IsCircle,
            trigger = c.isTrigger,
            layer = c.SceneObject.Layer & (LayerCount - 1),
        };
        if (c.isTrigger) movedTriggers.Add(movedCount);
        movedCount++;
    }

    /// <summary>Trigger overlaps among static and kinematic shapes, at the end of the step.</summary>
    private void OverlapGridTriggers(float dt)
    {
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            if (!s.active || !s.trigger) continue;
            double x = s.cx + s.vx * dt, y = s.cy + s.vy * dt;
            OverlapGrid(s.collider, x, y, s.hx, s.hy, s.circle, true, true, dt);
        }
    }

    /// <summary>Notes the trigger overlaps of one shape with the grid's shapes at the end of the step.</summary>
    private void OverlapGrid(Collider2D own, double x, double y, double hx, double hy, bool circle, bool isTrigger, bool inGrid, float dt)
    {
        uint mask = layerMasks[own.SceneObject.Layer & (LayerCount - 1)];
        int n = grid.Query(x - hx, y - hy, x + hx, y + hy, ref candidates);
        for (int k = 0; k < n; k++)
        {
            ref var o = ref shapes[candidates[k]];
            if (!o.active || o.collider == own || (mask & (1u << o.layer)) == 0) continue;
            if (!isTrigger && !o.trigger) continue;
            // Between two shapes of the grid, a pair of triggers belongs to the one made first.
            if (inGrid && o.trigger && o.collider.serial < own.serial) continue;
            if (SameOwner(own, o.collider)) continue;
            double ox = o.cx + o.vx * dt, oy = o.cy + o.vy * dt;
            if (Sweep.Overlap(x, y, hx, hy, circle, ox, oy, o.hx, o.hy, o.circle)) NoteTrigger(own, o.collider);
        }
    }

    /// <summary>Trigger overlaps between the colliders of dynamic bodies, at the end of the step.</summary>
    private void OverlapMovedTriggers()
    {
        movedCount = 0;
        movedTriggers.Clear();
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            ref var state = ref states[i];
            var list = state.body.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.IsDestroyed) continue;
                var pose = PoseOf(c, ref state);
                c.WorldShape(pose.position, pose.rotation, pose.scale, out double x, out double y, out double hx, out double hy);
                AddMoved(c, x, y, hx, hy);
            }
        }
        for (int ti = 0; ti < movedTriggers.Count; ti++)
        {
            ref var a = ref moved[movedTriggers[ti]];
            uint mask = layerMasks[a.layer];
            for (int j = 0; j < movedCount; j++)
            {
                ref var o = ref moved[j];
                if (o.body == a.body || (mask & (1u << o.layer)) == 0) continue;
                if (o.trigger && o.collider.serial < a.collider.serial) continue;
                if (Sweep.Overlap(a.cx, a.cy, a.hx, a.hy, a.circle, o.cx, o.cy, o.hx, o.hy, o.circle))
                    NoteTrigger(a.collider, o.collider);
            }
        }
    }

    private static bool SameOwner(Collider2D a, Collider2D b) =>
        ReferenceEquals(a.SceneObject, b.SceneObject) || (a.body != null && a.body == b.body);

    /// <summary>Marks the pair as overlapping in this step; a new pair begins a trigger contact.</summary>
    private void NoteTrigger(Collider2D owner, Collider2D other)
    {
        var list = owner.triggerContacts ??= new List<TriggerContact>(4);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].other != other) continue;
            list[i] = new TriggerContact { other = other, step = stepIndex };
            return;
        }
        list.Add(new TriggerContact { other = other, step = stepIndex });
        if (!owner.tracked)
        {
            owner.tracked = true;
            triggerOwners.Add(owner);
        }
        events.TriggerBegin(owner, other);
    }

    /// <summary>Ends the trigger contacts not seen in this step.</summary>
    private void EndTriggerContacts()
    {
        for (int i = triggerOwners.Count - 1; i >= 0; i--)
        {
            var owner = triggerOwners[i];
            var list = owner.triggerContacts!;
            for (int j = list.Count - 1; j >= 0; j--)
            {
                if (list[j].step == stepIndex) continue;
                var other = list[j].other;
                list.RemoveAt(j);
                if (owner.world == this && other.world == this)
                    events.TriggerEnd(owner, other);
            }
            if (list.Count == 0 || owner.world != this)
            {
                list.Clear();
                owner.tracked = false;
                triggerOwners[i] = triggerOwners[^1];
                triggerOwners.RemoveAt(triggerOwners.Count - 1);
            }
        }
    }
}
