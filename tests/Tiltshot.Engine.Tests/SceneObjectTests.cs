/*
 * Checks scene objects over their whole life: creation, copying, moving between parents, hiding,
 * destruction and retirement, and the order of siblings. Small components record what they hear or
 * see, and the tests read those records before and after host.Step, because much of the behaviour
 * turns on whether a change takes effect at once or at the end of the frame. SceneObjectTests
 * covers copies, templates, lookup and placement, RetireTests the putting away and bringing back
 * of an object, and SiblingOrderTests compares child lists with plain lists through random
 * changes.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class SceneObjectTests
{
    private sealed class Destroyer : Component
    {
        public SceneObject? target;
        /// <summary>
        /// Starts at -1 so that an Update that never ran cannot pass for a count that was read.
        /// </summary>
        public int countAfterDestroy = -1;
        protected internal override void Update()
        {
            if (target == null) return;
            // Destroys and counts within one Update; clearing target afterwards keeps the next
            // frames from destroying another child.
            Destroy(target.GetChild(0));
            countAfterDestroy = target.ChildCount;
            target = null;
        }
    }

    [Fact]
    public void A_child_count_read_in_the_frame_of_a_destroy_does_not_drop()
    {
        using var host = new FrameHost();
        var parent = new SceneObject("parent", host.Runtime);
        new SceneObject("a", parent);
        new SceneObject("b", parent);
        var d = new SceneObject("d", host.Runtime).AddComponent<Destroyer>();
        d.target = parent;
        host.Step();
        // Inside Update the destroyed child still counts, so a loop over the children by index is
        // not upset. It is gone when the frame ends, and "b" moves up to index 0.
        Assert.Equal(2, d.countAfterDestroy);
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal("b", parent.GetChild(0).Name);
    }

    [Fact]
    public void Delayed_destruction_counts_game_seconds()
    {
        using var host = new FrameHost(frameSeconds: 0.1f);
        var o = new SceneObject("o", host.Runtime);
        host.Runtime.Destroy(o, 0.5f);
        host.Runtime.Time.TimeScale = 0;
        // Twenty frames are 2 s of real time, four times the delay; with game time standing still
        // the object must survive them.
        host.Step(20);
        Assert.False(o.IsDestroyed);
        host.Runtime.Time.TimeScale = 1;
        // Six frames make 0.6 s of game time, just past the 0.5 s delay.
        host.Step(6);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, host.Runtime.Roots);
    }

    /// <summary>
    /// Has one field for each case of the copying rules: plain values, references inside and
    /// outside the copied tree, a reference to a component, lists, a marked private field and an
    /// unmarked one.
    /// </summary>
    public sealed class Holder : Component
    {
        public int number;
        public string label = "";
        public SceneObject? inner;
        public SceneObject? outer;
        public Holder? sibling;
        public List<SceneObject> items = new();
        public List<int> values = new();
        /// <summary>
        /// Private, but copied because of the attribute; runtimeState below has none and starts
        /// fresh in a copy.
        /// </summary>
        [Serialized] private float secret;
        private int runtimeState;
        public Color tint;

        public float Secret { get => secret; set => secret = value; }
        public int RuntimeState { get => runtimeState; set => runtimeState = value; }
        internal int awakeCount; // not public: a copy starts at 0
        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void A_copy_carries_values_remaps_inner_references_and_starts_other_state_fresh()
    {
        using var host = new FrameHost();
        var outside = new SceneObject("outside", host.Runtime);
        var root = new SceneObject("root", host.Runtime);
        var child = new SceneObject("child", root) { Tag = "T", Layer = 3 };
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.number = 7;
        h.label = "seven";
        h.inner = child;
        h.outer = outside;
        h.sibling = h2;
        h.items.Add(child);
        h.items.Add(outside);
        h.values.Add(5);
        h.Secret = 2.5f;
        h.RuntimeState = 99;
        h.tint = new Color(1, 0, 0, 0.5f);

        // Copies root and its child, but not outside, which the holder only refers to; that
        // difference decides which references are remapped.
        var copy = host.Runtime.Instantiate(root, new Vector3(10, 0, 0), 90f);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.GetChild(0);

        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(("child", "T", 3), (copyChild.Name, copyChild.Tag, copyChild.Layer));
        Assert.Equal(7, ch.number);
        Assert.Equal("seven", ch.label);
        // A reference into the copied tree has to lead to the copy's own child, or the copy would
        // act on the original. One that leads out of the tree stays as it is.
        Assert.Same(copyChild, ch.inner);
        Assert.Same(outside, ch.outer);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.sibling);
        // The list is a new one and its entries are remapped one by one: the child becomes the
        // copy's child, the outside object stays.
        Assert.NotSame(h.items, ch.items);
        Assert.Equal([copyChild, outside], ch.items);
        Assert.NotSame(h.values, ch.values);
        Assert.Equal([5], ch.values);
        Assert.Equal(2.5f, ch.Secret);
        // The public property does not carry the value over: only the field behind it matters, and
        // that is private and unmarked.
        Assert.Equal(0, ch.RuntimeState);
        Assert.True(h.tint == ch.tint);
        // Awake ran once on the copy, counting from 0; had the original's 1 been carried over,
        // this would read 2.
        Assert.Equal(1, ch.awakeCount);
        // Placed at the given position and rotation; the child keeps its local offset, turned with it.
        Assert.True(Mathf.Approximately(new Vector3(10, 0, 0), copy.Transform.Position));
        // A quarter turn counter-clockwise takes the local offset (1, 2) to (-2, 1), and added to
        // (10, 0) that gives (8, 1).
        Assert.True(Mathf.Approximately(new Vector3(8, 1, 0), copyChild.Transform.Position));
        // Changing the copy's list leaves the original alone.
        ch.values.Add(6);
        Assert.Equal([5], h.values);
    }

    [Fact]
    public void Copies_of_a_template_run_creation_at_once_and_start_before_their_first_frame()
    {
        using var host = new FrameHost();
        // The builder makes an ordinary object; the runtime has to keep it dormant, so that its
        // components hear no Awake and Find does not see it.
        host.Runtime.Templates.Register("thing", rt =>
        {
            var t = new SceneObject("thing", host.Runtime);
            t.AddComponent<Holder>().number = 3;
            return t;
        });
        var template = host.Runtime.Templates.Load("thing")!;
        Assert.True(template.IsDormant);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, template.GetComponent<Holder>()!.awakeCount);
        Assert.Null(host.Runtime.Templates.Load("unknown"));
        Assert.Null(host.Find("thing"));

        var parent = new SceneObject("parent", host.Runtime);
        // No frame runs in this test, so the Awake, the parent and the copied number seen below
        // are all the work of this call.
        var copy = host.Runtime.Instantiate(template, new Vector3(1, 1, 0), 0f, parent);
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakeCount);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(3, copy.GetComponent<Holder>()!.number);
        Assert.Same(copy, host.Find("thing(Clone)"));
    }

    [Fact]
    public void Find_sees_shown_objects_only()
    {
        using var host = new FrameHost();
        var a = new SceneObject("a", host.Runtime);
        var b = new SceneObject("b", a);
        Assert.Same(b, host.Find("b"));
        // Hiding "a" also takes "b" out of Find, though b's own ActiveSelf stays true: what counts
        // is the whole chain of parents.
        a.SetActive(false);
        Assert.Null(host.Find("b"));
        Assert.Null(host.Find("a"));
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void Set_parent_keeps_or_resets_the_world_position()
    {
        using var host = new FrameHost();
        var p = new SceneObject("p", host.Runtime);
        p.Transform.Position = new Vector3(5, 5, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 0); // a z scale of 0 breaks nothing
        var o = new SceneObject("o", host.Runtime);
        o.Transform.Position = new Vector3(1, 1, 0);
        o.SetParent(p, keepWorldPosition: true);
        Assert.True(Mathf.Approximately(new Vector3(1, 1, 0), o.Transform.Position));
        // The offset from the parent is 1 - 5 = -4, and the parent's scale of 2 halves it to -2.
        Assert.True(Mathf.Approximately(new Vector3(-2, -2, 0), o.Transform.LocalPosition));
        var q = new SceneObject("q", host.Runtime);
        q.Transform.Position = new Vector3(1, 1, 0);
        q.SetParent(p, keepWorldPosition: false);
        // The position (1, 1) is kept as a local one here, so the parent scales and shifts it: 5 +
        // 2 * 1 = 7.
        Assert.True(Mathf.Approximately(new Vector3(7, 7, 0), q.Transform.Position));
    }

    /// <summary>
    /// Notes the pose at the moment of OnEnable, so placing the object only after that call would
    /// show as an old position.
    /// </summary>
    private sealed class PlaceWitness : Component
    {
        public Vector3 seenAt;
        public float seenRotation;
        public int enables;

        protected internal override void OnEnable()
        {
            enables++;
            seenAt = Transform.Position;
            seenRotation = Transform.Rotation;
        }
    }

    [Fact]
    public void Set_parent_at_a_pose_places_the_object_before_its_components_hear_on_enable()
    {
        using var host = new FrameHost();
        var holder = new SceneObject("holder", host.Runtime);
        // A hidden holder keeps what is put under it hidden, so the witness hears its first
        // OnEnable when the object is moved to p.
        holder.SetActive(false);
        var p = new SceneObject("p", host.Runtime);
        p.Transform.Position = new Vector3(5, 5, 0);
        p.Transform.Rotation = 90f;
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("o", holder);
        o.Transform.LocalScale = new Vector3(0.5f, 0.25f, 1);
        var witness = o.AddComponent<PlaceWitness>();
        Assert.Equal(0, witness.enables);

        // The position and rotation are in world terms, although p is itself moved, turned and
        // scaled.
        o.SetParent(p, new Vector3(1, 2, 0), 30f);
        Assert.Equal(1, witness.enables);
        Assert.True(Mathf.Approximately(new Vector3(1, 2, 0), witness.seenAt));
        Assert.Equal(30f, witness.seenRotation, 3);
        // Under a parent scaled by 2 the local scale has to be halved for this to hold.
        Assert.True(Mathf.Approximately(new Vector3(0.5f, 0.25f, 1), o.Transform.LossyScale)); // the world scale is kept
        Assert.Same(p, o.Parent);

        // Under the same parent it only moves.
        o.SetParent(p, new Vector3(-1, 0, 0), 0f);
        Assert.Equal(1, witness.enables);
        Assert.True(Mathf.Approximately(new Vector3(-1, 0, 0), o.Transform.Position));
        Assert.Equal(0f, o.Transform.Rotation, 3);
        Assert.Equal(1, p.ChildCount);
        // Here p would come to stand under its own child, a loop in the tree, and that is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(o, Vector3.Zero, 0f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(-90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void Rotation_zero_is_up_and_counter_clockwise_is_positive(float degrees, float x, float y)
    {
        // Angles are in degrees from straight up: 0 gives (0, 1), and 90 turns it to the left,
        // (-1, 0).
        var d = Mathf.Direction(degrees);
        Assert.Equal(x, d.X, 5);
        Assert.Equal(y, d.Y, 5);
    }
}

public class RetireTests
{
    /// <summary>
    /// Logs callbacks by name, so a test can check their order as well as which ones were never
    /// called.
    /// </summary>
    private sealed class Life : Component
    {
        public readonly List<string> log = new();
        protected internal override void Awake() => log.Add("Awake");
        protected internal override void OnEnable() => log.Add("OnEnable");
        protected internal override void Start() => log.Add("Start");
        protected internal override void OnDisable() => log.Add("OnDisable");
        protected internal override void OnDestroy() => log.Add("OnDestroy");
    }

    [Fact]
    public void A_retired_copy_counts_as_destroyed_at_once_leaves_at_the_frame_end_and_comes_back_as_a_fresh_object()
    {
        using var host = new FrameHost();
        var holder = new SceneObject("holder", host.Runtime);
        holder.SetActive(false);
        var parent = new SceneObject("parent", host.Runtime);
        var o = new SceneObject("o", parent);
        var child = new SceneObject("child", o);
        var life = o.AddComponent<Life>();
        host.Step();
        // Drops Awake, OnEnable and Start of the first life, leaving only what retiring and coming
        // back cause.
        life.log.Clear();

        // The destroyed mark is set at once on the object, its child and its component, but the
        // move to the holder waits for the end of the frame.
        host.Runtime.Retire(o, holder);
        Assert.True(o.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(life.IsDestroyed);
        Assert.True(o.IsRetired);
        Assert.Same(parent, o.Parent); // still there until the frame's end
        host.Step();
        Assert.Same(holder, o.Parent);
        Assert.False(o.ActiveInHierarchy);
        // Landing under the hidden holder brings OnDisable. There is no OnDestroy, because the
        // object is kept for another use.
        Assert.Equal(new[] { "OnDisable" }, life.log);

        host.Runtime.Reinstate(o);
        Assert.False(o.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // Reinstate takes the destroyed mark away, but the object still sits under the hidden
        // holder; moving it out to the roots is what shows it and brings OnEnable.
        o.SetParent(null, keepWorldPosition: false);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, life.log);
        host.Step();
        // Start comes again with the next frame, as for a new object, but Awake does not.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Start" }, life.log);
    }

    // Starts and nothing else: showing and hiding its object skips it.
    private sealed class StartOnly : Component
    {
        public int starts;
        protected internal override void Start() => starts++;
    }

    [Fact]
    public void A_reinstated_copy_starts_again_even_where_its_components_hear_nothing_on_hiding()
    {
        using var host = new FrameHost();
        var holder = new SceneObject("holder", host.Runtime);
        holder.SetActive(false);
        var o = new SceneObject("o", host.Runtime);
        var look = new SceneObject("look", o);
        var own = o.AddComponent<StartOnly>();
        var below = look.AddComponent<StartOnly>();
        host.Step();
        Assert.Equal((1, 1), (own.starts, below.starts));

        // Hidden and shown again it is the same object: no second start.
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        Assert.Equal((1, 1), (own.starts, below.starts));

        // Unlike hiding, a retirement followed by a reinstatement has to make Start due again, on
        // the object and on the child below it, without any OnEnable or OnDisable to hang that on.
        host.Runtime.Retire(o, holder);
        host.Step();
        host.Runtime.Reinstate(o);
        o.SetParent(null, keepWorldPosition: false);
        host.Step();
        Assert.Equal((2, 2), (own.starts, below.starts));
    }

    [Fact]
    public void Retiring_at_once_moves_the_copy_now_and_a_destroyed_copy_is_not_moved()
    {
        using var host = new FrameHost();
        var holder = new SceneObject("holder", host.Runtime);
        holder.SetActive(false);
        var a = new SceneObject("a", host.Runtime);
        // With now set, the move happens inside the call; no frame runs before the check.
        host.Runtime.Retire(a, holder, now: true);
        Assert.Same(holder, a.Parent);

        var b = new SceneObject("b", host.Runtime);
        host.Runtime.Retire(b, holder);
        // The destroy comes while the move is still waiting and wins: the object must not end up
        // under the holder, where it could be taken for one to use again.
        b.Runtime.Destroy(b);
        host.Step();
        Assert.Null(b.Parent);
        Assert.False(b.IsRetired);
        Assert.True(b.IsDestroyed);
    }
}

public class SiblingOrderTests
{
    // Moves, destructions and index changes against a plain list of what the order must be.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Children_and_roots_keep_their_order_through_moves_destructions_and_index_changes(int seed)
    {
        using var host = new FrameHost();
        var runtime = host.Runtime;
        var a = new SceneObject("A", host.Runtime);
        var b = new SceneObject("B", host.Runtime);
        var expectedA = new List<SceneObject>();
        var expectedB = new List<SceneObject>();
        // A list handed out once reads the children as they stand, gaps never showing.
        var heldA = a.Children;
        // A fixed seed repeats the same changes on each run, so a failing case can be run again.
        var random = new Random(seed);
        int made = 0;
        for (int step = 0; step < 400; step++)
        {
            // Draws which parent is changed and which one receives, so both lists are exercised by
            // every kind of change.
            var (from, to, fromList, toList) = random.Next(2) == 0 ? (a, b, expectedA, expectedB) : (b, a, expectedB, expectedA);
            switch (random.Next(6))
            {
                case 0:
                // Two of the six draws add a child and only one destroys, so the lists tend to
                // grow and the orders become worth checking.
                case 1:
                    fromList.Add(new SceneObject($"c{made++}", from));
                    break;
                // When the list is empty the guard lets the draw pass with nothing done, and the
                // checks below still run.
                case 2 when fromList.Count > 0:
                {
                    var moved = fromList[random.Next(fromList.Count)];
                    // A move puts the child last under its new parent, whatever place it had
                    // before.
                    moved.SetParent(to);
                    fromList.Remove(moved);
                    toList.Add(moved);
                    break;
                }
                case 3 when fromList.Count > 0:
                {
                    var gone = fromList[random.Next(fromList.Count)];
                    // Takes effect within the call, unlike Destroy, so the counts can be compared
                    // in this same step.
                    runtime.DestroyImmediate(gone);
                    fromList.Remove(gone);
                    break;
                }
                case 4 when fromList.Count > 1:
                {
                    var moved = fromList[random.Next(fromList.Count)];
                    int index = random.Next(fromList.Count);
                    // The index is the place the child has afterwards, so the model removes first
                    // and then inserts: in x, y, z, giving x index 2 results in y, z, x.
                    moved.SiblingIndex = index;
                    fromList.Remove(moved);
                    fromList.Insert(index, moved);
                    break;
                }
                case 5 when fromList.Count > 0:
                {
                    // Out to the roots and back in at the end.
                    var moved = fromList[random.Next(fromList.Count)];
                    moved.SetParent(null);
                    // A child moved out to the roots goes behind those already there: with A and B
                    // as roots its index is 2.
                    Assert.Equal(runtime.Roots.Count - 1, moved.SiblingIndex);
                    // Coming back, it takes the last place and not the one it left.
                    moved.SetParent(from);
                    fromList.Remove(moved);
                    fromList.Add(moved);
                    break;
                }
            }
            // Counting closes no gaps: it holds between the reads that do.
            Assert.Equal(expectedA.Count, a.ChildCount);
            Assert.Equal(expectedB.Count, b.ChildCount);
            if (step % 7 != 0) continue; // reads close the gaps: let some pile up between them
            Assert.Equal(expectedA, heldA);
            Assert.Equal(expectedA, a.Children);
            Assert.Equal(expectedB, b.Children);
            for (int i = 0; i < expectedA.Count; i++) Assert.Equal(i, expectedA[i].SiblingIndex);
        }
        Assert.Equal(expectedA.Count, a.ChildCount);
        for (int i = 0; i < expectedB.Count; i++) Assert.Same(expectedB[i], b.GetChild(i));
        // Each trip through the roots must leave nothing behind there, and A and B keep their own
        // order.
        Assert.Equal([a, b], runtime.Roots);
    }
}
