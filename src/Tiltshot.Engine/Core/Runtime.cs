using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

/// <summary>
/// One run of the engine: the live scene, time, input, physics, routines, templates, scenes and
/// stored settings, and the frame that steps them all.
///
/// The frame, in order (RunFrame):
///  1. time: frame time = min(real elapsed, 1/3 s) × time scale, or 0 while a screen holds the
///     game (ScreenStack); unscaled time kept too;
///  2. Start of every component that became active since the last frame;
///  3. fixed steps of 0.02 s of game time (none at time scale 0, none once a screen holds the game): FixedUpdate → physics step →
///     collision and trigger callbacks → routines waiting for the physics step;
///  4. input edges of this frame, then the UI's clicks;
///  5. Update of every active, enabled component;
///  6. routines waiting a frame or seconds of game or real time;
///  7. LateUpdate, then drawing (the engine builds the draw list, the renderer executes it);
///  8. routines waiting for the end of the frame;
///  9. destruction of everything destroyed during the frame (OnDisable, OnDestroy), retired
///     copies leaving for their holders, then a
///     pending scene switch.
/// </summary>
public sealed class Runtime : IDisposable, ISiblingOwner
{
    // Not readonly: the list is a struct that changes in place.
    private SiblingList roots = new();
    // Room for a whole scene's components, so a screen woken for the first time in play grows none of them.
    private readonly List<Component?> updaters = new(256);
    private readonly List<Component?> fixedUpdaters = new(64);
    private readonly List<Component?> lateUpdaters = new(64);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> batchQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject obj, SceneObject holder)> retireQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject obj, double at)> delayedDestroys = new();
    private bool listsDirty;
    private int batchDepth;
    private int templateDepth;
    private double fixedAccumulator;
    private long updateStart;
    private bool reportedDrawFault;

    /// <param name="physics">What the contact world is made with; null: the defaults.</param>
    public Runtime(ulong seed = 0, StoredSettings? settings = null, Log? log = null, PhysicsSettings? physics = null)
    {
        Log = log ?? new Log();
        Random = new SeededRandom(seed);
        Routines = new RoutineScheduler(this);
        Settings = settings ?? StoredSettings.InMemory();
        Templates = new TemplateLibrary(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this, physics ?? new PhysicsSettings());
        Audio = new AudioSystem { time = Time };
        // First after the input: the top screen, before any click can change it.
        Screens = new ScreenStack(this);
        Systems.Add(Screens);
        UI = new UIClickSystem();
        Systems.Add(UI);
        Focus = new UIFocus();
        Systems.Add(Focus);
        Services.Install<IPlatform>(new NullPlatform());
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SeededRandom Random { get; }
    public RoutineScheduler Routines { get; }
    /// <summary>This runtime's log: everything reached from it reports here.</summary>
    public Log Log { get; }

    /// <summary>Stored settings; they report their faults to this runtime's log.</summary>
    public StoredSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            settings.Log = Log;
        }
    }
    private StoredSettings settings = null!;
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }

    /// <summary>Button clicks from the primary touch, and what UI lies under a screen point.</summary>
    public UIClickSystem UI { get; }

    /// <summary>The screens shown, which of them takes the input, and whether they hold the game.</summary>
    public ScreenStack Screens { get; }

    /// <summary>The keyboard's focus on the buttons of the screen on top, and its ring.</summary>
    public UIFocus Focus { get; }

    /// <summary>How the program was started (autoplay, headless); the game may read it when it registers.</summary>
    public LaunchOptions Launch { get; set; } = new();

    /// <summary>The engine's own counters for the stats file: faults logged once and then only counted.</summary>
    public void CollectStats(IDictionary<string, double> counters) => counters["suppressedFaults"] = Log.SuppressedFaults;

    /// <summary>Counters added to the stats file at exit; the game registers its own here.</summary>
    public List<IStatsSource> StatsSources { get; } = new();

    /// <summary>
    /// The services the program (or a test) installed: the machine's platform (folders, addresses,
    /// captures; <see cref="NullPlatform"/> until another is installed), and where there are any,
    /// the ads service, the game services, the play history, the system's alert and share sheet.
    /// </summary>
    public ServiceRegistry Services { get; } = new();
    public FramePhase Phase { get; private set; }
    public long FixedStepCount { get; private set; }

    /// <summary>The clocks as this frame (or, between frames, the last one) began.</summary>
    public ClockState FrameStartClock { get; private set; }

    /// <summary>Sets the clocks for the next frame, between frames: a fresh runtime that plays a game again from where its game began.</summary>
    public void SetClock(ClockState clock)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("The clocks are set between frames.");
        Time.time = clock.Time;
        Time.unscaledTime = clock.UnscaledTime;
        Time.frameCount = clock.FrameCount;
        fixedAccumulator = clock.FixedAccumulator;
        FixedStepCount = clock.FixedStepCount;
    }

    /// <summary>The drawable area in pixels (the letterboxed playfield on the desktop).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public IInputSource? InputSource { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>What the frame draws, built after LateUpdate whenever there is a renderer or <see cref="BuildsDrawList"/> is set.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Builds the draw list every frame even with no renderer, so a headless run pays, measures and checks it.</summary>
    public bool BuildsDrawList { get; set; }

    /// <summary>Systems the frame calls at fixed points (UI clicks, audio, stats).</summary>
    public List<IFrameSystem> Systems { get; } = new();

    /// <summary>
    /// A count of the changes to what the scene is made of and what of it is shown: an object
    /// added, moved among its siblings or taken out, a component attached or detached, an object
    /// shown or hidden. Whoever keeps something worked out from a walk of the scene (the draw
    /// list) walks it again only when the count has moved.
    /// </summary>
    internal int StructureVersion { get; private set; }
    internal void StructureChanged()
    {
        StructureVersion++;
        PlayStateVersion++;
    }

    /// <summary>
    /// A count of the changes that can take a component out of play: any change of structure,
    /// an object or component marked destroyed or retired, a component enabled or disabled, a
    /// collider or body joining or leaving the physics world. Handing out a contact looks again
    /// at whether the second side still takes part only when the count moved while the first heard it.
    /// </summary>
    internal int PlayStateVersion { get; private set; }
    internal void PlayStateChanged() => PlayStateVersion++;

    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>CPU time of the last frame's parts, in stopwatch ticks.</summary>
    public long LastUpdateTicks { get; private set; }
    public long LastPhysicsTicks { get; private set; }
    public long LastDrawTicks { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots.ItemsOf(this);
    ref SiblingList ISiblingOwner.Siblings => ref roots;
    internal bool BuildingTemplates => templateDepth > 0;

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>Runs one frame that took the given real seconds: the numbered steps above, in order.</summary>
    public void RunFrame(double realElapsed)
    {
        AdvanceTime(realElapsed);
        RunStarts();
        RunFixedSteps();
        ReadInput();
        RunUpdates();
        ResumeFrameRoutines();
        RunLateUpdatesAndDraw();
        ResumeEndOfFrameRoutines();
        DestroyAndSwitch();
        Phase = FramePhase.Idle;
    }

    // 1. time
    private void AdvanceTime(double realElapsed)
    {
        Phase = FramePhase.Time;
        var t = Time;
        FrameStartClock = new ClockState(t.time, t.unscaledTime, t.frameCount, fixedAccumulator, FixedStepCount);
        t.realDeltaTime = realElapsed < 0 || double.IsNaN(realElapsed) ? 0 : realElapsed;
        if (realElapsed < 0 || double.IsNaN(realElapsed)) realElapsed = 0;
        t.frameCount++;
        t.unscaledDeltaTime = (float)realElapsed;
        t.unscaledTime += realElapsed;
        // A screen in the stack holds the game: its time stands still for the frame.
        t.held = Screens.HoldsGame;
        t.deltaTime = t.held ? 0f : MathF.Min((float)realElapsed, GameTime.MaximumFrameTime) * t.TimeScale;
        t.time += t.deltaTime;
    }

    // 3. fixed steps
    private void RunFixedSteps()
    {
        Phase = FramePhase.Fixed;
        var t = Time;
        long physicsStart = Stopwatch.GetTimestamp();
        fixedAccumulator += t.deltaTime;
        float fixedDt = t.FixedDeltaTime;
        while (fixedDt > 0 && fixedAccumulator >= fixedDt - 1e-7)
        {
            // A screen that came up in the last step (the game over) holds the rest of the frame's steps.
            if (Screens.HoldsGame) break;
            fixedAccumulator -= fixedDt;
            t.inFixedStep = true;
            for (int i = 0; i < fixedUpdaters.Count; i++)
            {
                var c = fixedUpdaters[i];
                if (c == null || !c.started || !c.IsActiveAndEnabled) continue;
                try { c.FixedUpdate(); } catch (Exception e) { Report(c, "FixedUpdate", e); }
            }
            Physics.Step(fixedDt);
            t.inFixedStep = false;
            Physics.DeliverContacts();
            FixedStepCount++;
            Routines.ResumeFixed(FixedStepCount);
        }
        t.inFixedStep = false;
        LastPhysicsTicks = Stopwatch.GetTimestamp() - physicsStart;
    }

    // 4. input, then the UI's clicks
    private void ReadInput()
    {
        Phase = FramePhase.Input;
        Input.BeginFrame();
        InputSource?.Poll(Input);
        for (int i = 0; i < Systems.Count; i++) Systems[i].AfterInput(this);
    }

    // 5. Update (the update time runs on to the end of LateUpdate)
    private void RunUpdates()
    {
        Phase = FramePhase.Update;
        updateStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c == null || !c.started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); } catch (Exception e) { Report(c, "Update", e); }
        }
    }

    // 6. routines waiting a frame or seconds
    private void ResumeFrameRoutines()
    {
        Phase = FramePhase.Routines;
        Routines.ResumeFrameWaits();
    }

    // 7. LateUpdate, drawing
    private void RunLateUpdatesAndDraw()
    {
        Phase = FramePhase.LateUpdate;
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c == null || !c.started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); } catch (Exception e) { Report(c, "LateUpdate", e); }
        }
        for (int i = 0; i < Systems.Count; i++) Systems[i].BeforeDraw(this);
        LastUpdateTicks = Stopwatch.GetTimestamp() - updateStart;
        Phase = FramePhase.Draw;
        long drawStart = Stopwatch.GetTimestamp();
        if (Renderer != null || BuildsDrawList)
        {
            try
            {
                DrawList.Build(this);
                Renderer?.Render(DrawList);
            }
            // Reported once: a fault that repeats every frame would flood the log.
            catch (Exception e) { if (Log.FirstTime(ref reportedDrawFault)) Log.Error($"Drawing failed (reported once): {e}"); }
        }
        LastDrawTicks = Stopwatch.GetTimestamp() - drawStart;
    }

    // 8. end of frame
    private void ResumeEndOfFrameRoutines()
    {
        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();
    }

    // 9. destruction, retired copies, scene switch
    private void DestroyAndSwitch()
    {
        Phase = FramePhase.Destroy;
        RunDelayedDestroys();
        FlushDestroys();
        FlushRetires();
        Scenes.SwitchIfReady();
        CompactLists();
        for (int i = 0; i < Systems.Count; i++) Systems[i].EndOfFrame(this);
    }

    // 2. Start
    private void RunStarts()
    {
        Phase = FramePhase.Start;
        // Starts may create objects whose Start runs in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.destroyed || c.started) continue;
            if (!c.IsActiveAndEnabled)
            {
                c.startQueued = false; // queued again when it is next enabled
                continue;
            }
            c.started = true;
            c.startQueued = false;
            if (!c.hooks.onEnable && !c.hooks.onDisable && c.owner != null) c.owner.lifecycleComponents--;
            try { c.Start(); } catch (Exception e) { Report(c, "Start", e); }
        }
        startQueue.Clear();
    }

    // ---- component lifecycle -----------------------------------------------------------

    internal void Activate(Component c)
    {
        if (c.destroyed || c.owner == null || !c.owner.ActiveInHierarchy) return;
        if (batchDepth > 0)
        {
            batchQueue.Add(c);
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            if (c.hooks.update) updaters.Add(c);
            if (c.hooks.fixedUpdate) fixedUpdaters.Add(c);
            if (c.hooks.lateUpdate) lateUpdaters.Add(c);
            try { c.Awake(); } catch (Exception e) { Report(c, "Awake", e); }
            if (c.destroyed || !c.owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enableCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.enableCalled = true;
        if (c.hooks.onEnable)
        {
            try { c.OnEnable(); } catch (Exception e) { Report(c, "OnEnable", e); }
        }
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        if (!c.hooks.onDisable) return;
        try { c.OnDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.owner == null || c.owner.dormant || !c.owner.ActiveInHierarchy || c.destroyed) return;
        if (c.Enabled)
        {
            if (!c.awoken) Activate(c);
            else if (!c.enableCalled) Enable(c);
        }
        else Deactivate(c);
    }

    /// <summary>Holds back creation steps of objects made until the batch ends, so their fields can be set first.</summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Creation steps run in the order the components were made.
        for (int i = 0; i < batchQueue.Count; i++) Activate(batchQueue[i]);
        batchQueue.Clear();
    }

    public readonly struct BatchScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBatch();
    }

    /// <summary>While the scope is open, new root objects are dormant templates.</summary>
    internal TemplateScope BuildTemplates()
    {
        templateDepth++;
        return new TemplateScope(this);
    }

    internal readonly struct TemplateScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.templateDepth--;
    }

    // ---- scene contents ----------------------------------------------------------------

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAlive(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.keepAlive = true;
    }

    /// <summary>The first shown object with the name, searching the scene depth first.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveInHierarchy || r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var c = r.FindChild(name);
            if (c != null && c.ActiveInHierarchy) return c;
        }
        return null;
    }

    /// <summary>Every component of the type on shown objects.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The first enabled camera tagged "MainCamera" on a shown object, searching the scene depth first.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var c = Camera.FindMain(roots[i]);
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The first component of the type on a shown object, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- copies ------------------------------------------------------------------------

    /// <summary>A copy at the original's world position and rotation, at the root of the scene.</summary>
    public SceneObject Instantiate(SceneObject original) =>
        ObjectCopier.Copy(this, original, null, original.Transform.Position, original.Transform.Rotation);

    /// <summary>A copy under the parent, keeping the original's local position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent) =>
        ObjectCopier.Copy(this, original, parent, null, 0f);

    /// <summary>A copy at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, float rotation, SceneObject? parent = null) =>
        ObjectCopier.Copy(this, original, parent, position, rotation);

    // ---- destruction -------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.destroyPending || o.destroyed) return;
        o.destroyPending = true;
        PlayStateChanged();
        destroyQueue.Add(o);
    }

    /// <summary>Destroys the object after this many seconds of game time.</summary>
    public void Destroy(SceneObject? o, float delay)
    {
        if (o == null || o.destroyed) return;
        if (delay <= 0f) { Destroy(o); return; }
        delayedDestroys.Add((o, Time.TimeAsDouble + delay));
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Takes a copy out of play to use it again later instead of making a new one: from now on it
    /// counts as destroyed (its colliders report nothing, its routines end), and at the end of the
    /// frame, as a destroyed object would leave, it moves under the holder, which keeps it hidden.
    /// With <paramref name="now"/> it moves at once, as with <see cref="DestroyImmediate"/>.
    /// <see cref="Reinstate"/> brings it back as a fresh object.
    /// </summary>
    public void Retire(SceneObject o, SceneObject holder, bool now = false)
    {
        if (o.destroyPending || o.destroyed) return;
        if (o.retired)
        {
            if (now) o.SetParent(holder, keepWorldPosition: false);
            return;
        }
        o.retired = true;
        EndUse(o);
        PlayStateChanged();
        if (now) o.SetParent(holder, keepWorldPosition: false);
        else retireQueue.Add((o, holder));
    }

    /// <summary>
    /// Ends the object's present use, for a pool that takes it back without retiring it (it may
    /// stay in play to the end of the frame): handles taken to it so far read as gone from now on.
    /// </summary>
    public void EndUse(SceneObject o) => o.generation++;

    /// <summary>
    /// Brings a retired copy back: it no longer counts as destroyed, and once it is shown again
    /// its components go through OnEnable and, before their next frame, Start, as a new copy's do.
    /// </summary>
    public void Reinstate(SceneObject o)
    {
        o.retired = false;
        PlayStateChanged();
        ClearStarted(o);
    }

    private static void ClearStarted(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].started && !comps[i].hooks.onEnable && !comps[i].hooks.onDisable) o.lifecycleComponents++;
            comps[i].started = false;
            comps[i].startQueued = false;
            // Hiding a tree leaves alone the components it changes nothing for, so one hidden
            // meanwhile may still count as enabled: it must be enabled (and started) afresh.
            if (!o.ActiveInHierarchy) comps[i].enableCalled = false;
        }
        for (int i = 0; i < o.ChildCount; i++) ClearStarted(o.GetChild(i));
    }

    private void FlushRetires()
    {
        for (int i = 0; i < retireQueue.Count; i++)
        {
            var (o, holder) = retireQueue[i];
            if (!o.destroyed && o.retired && !holder.IsDestroyed) o.SetParent(holder, keepWorldPosition: false);
        }
        retireQueue.Clear();
    }

    /// <summary>Destroys the object now, inside the frame.</summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o == null || o.destroyed) return;
        DestroyNow(o);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Time.TimeAsDouble;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at > now) continue;
            var o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(o);
        }
    }

    internal void FlushDestroys()
    {
        // Destruction may destroy more (OnDestroy handlers); run until quiet.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.destroyed) DestroyNow(o);
        }
        destroyQueue.Clear();
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
    }

    private void DestroyNow(SceneObject o)
    {
        // Hide first so every component hears OnDisable, then OnDestroy, children before parents.
        if (o.ActiveInHierarchy)
        {
            o.destroyPending = true;
            PlayStateChanged();
            bool wasActive = o.ActiveSelf;
            if (wasActive)
            {
                o.SetActive(false);
            }
        }
        DestroyTree(o);
        if (o.Parent != null)
        {
            o.Parent.RemoveChild(o);
            o.ClearParent();
        }
        else if (!o.dormant) roots.Remove(o);
        o.MarkDestroyedTree();
        Routines.StopOwnedByTree(o);
    }

    private void DestroyTree(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++) DestroyTree(o.GetChild(i));
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            bool wasAwake = c.awoken;
            c.destroyed = true;
            PlayStateChanged();
            listsDirty = true;
            if (wasAwake)
            {
                try { c.OnDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); }
            }
        }
        o.destroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        Deactivate(c);
        c.destroyed = true;
        PlayStateChanged();
        listsDirty = true;
        if (c.awoken)
        {
            try { c.OnDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); }
        }
        Routines.StopAll(c);
        c.owner.DetachComponent(c);
    }

    private void CompactLists()
    {
        if (!listsDirty) return;
        listsDirty = false;
        Compact(updaters);
        Compact(fixedUpdaters);
        Compact(lateUpdaters);
    }

    // Optimised from its first run: rare, over every component of the frame's lists.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Compact(List<Component?> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c != null && !c.destroyed) list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Clears the scene for a load: every root not kept alive is destroyed now.</summary>
    internal void ClearScene()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (!r.keepAlive) DestroyNow(r);
        }
        delayedDestroys.RemoveAll(static d => d.obj.destroyed || d.obj.IsDestroyed);
        CompactLists();
    }

    // ---- faults ------------------------------------------------------------------------

    internal void Report(Component c, string callback, Exception e) =>
        Log.Error($"{c.GetType().Name}.{callback} on '{c.Name}' failed: {e}");

    internal void ReportRoutine(Component? owner, Exception e) =>
        Log.Error($"A routine of {owner?.GetType().Name ?? "the engine"} on '{owner?.Name}' failed: {e}");

    public void Dispose()
    {
        Routines.StopAllRoutines();
        Settings.Dispose();
        // The services' threads (ads events, score and history writers) end with the run.
        Services.DisposeAll();
    }
}

/// <summary>Draws the frame the engine decided on (the desktop renderer; nothing headless).</summary>
public interface IFrameRenderer
{
    /// <summary>Executes the list, in order.</summary>
    void Render(DrawList frame);
}

/// <summary>A part of the engine that the frame calls at fixed points.</summary>
public interface IFrameSystem
{
    /// <summary>After this frame's input was read, before Update (UI clicks).</summary>
    void AfterInput(Runtime runtime) { }
    /// <summary>After LateUpdate, before drawing.</summary>
    void BeforeDraw(Runtime runtime) { }
    /// <summary>After destruction, last in the frame.</summary>
    void EndOfFrame(Runtime runtime) { }
}
