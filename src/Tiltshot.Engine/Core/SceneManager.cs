namespace Tiltshot.Engine;

/// <summary>
/// Scenes by build index. A scene is a function that builds its objects; loading replaces every
/// object not kept alive. A background load is ready after <see cref="SimulatedLoadSeconds"/> of
/// real time and switches once its activation is allowed.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private Log Log => runtime.Log;
    private readonly Dictionary<int, (string name, Action<Runtime> build)> scenes = new();
    private SceneLoadOperation? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Build index of the scene on screen; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName { get; private set; } = "";

    /// <summary>Real seconds a background load takes before it is ready (tests and slow-machine trials).</summary>
    public double SimulatedLoadSeconds { get; set; }

    /// <summary>Raised after a scene was built and its objects were created.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Runtime> build) => scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Loads the scene at the end of this frame (at once when no frame is running).</summary>
    public void Load(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"There is no scene with build index {buildIndex}.");
            return;
        }
        pending = new SceneLoadOperation(buildIndex, runtime.Time.UnscaledTimeAsDouble) { AllowSceneActivation = true, immediate = true };
        if (runtime.Phase == FramePhase.Idle) SwitchIfReady();
    }

    /// <summary>Starts loading the scene in the background; it switches when ready and allowed.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex, runtime.Time.UnscaledTimeAsDouble);
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"There is no scene with build index {buildIndex}.");
            op.failed = true;
            return op;
        }
        pending = op;
        return op;
    }

    internal void SwitchIfReady()
    {
        var op = pending;
        if (op == null) return;
        double now = runtime.Time.UnscaledTimeAsDouble;
        if (!op.immediate) op.ready = now - op.startedAt >= SimulatedLoadSeconds;
        if (!op.immediate && !op.ready) return;
        if (!op.AllowSceneActivation) return;
        pending = null;
        Switch(op.BuildIndex);
        op.IsDone = true;
    }

    private void Switch(int index)
    {
        var (name, build) = scenes[index];
        runtime.ClearScene();
        runtime.Input.Reset();
        ActiveIndex = index;
        ActiveName = name;
        try
        {
            using (runtime.Batch())
            {
                build(runtime);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Building the scene \"{name}\" failed: {e}");
        }
        Log.Detail($"Scene \"{name}\" ({index}) loaded.");
        SceneLoaded?.Invoke(index);
    }
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoadOperation
{
    internal readonly double startedAt;
    internal bool ready, immediate, failed;

    internal SceneLoadOperation(int buildIndex, double startedAt)
    {
        BuildIndex = buildIndex;
        this.startedAt = startedAt;
    }

    public int BuildIndex { get; }

    /// <summary>0.9 once loaded and waiting for activation, 1 when switched.</summary>
    public float Progress => IsDone ? 1f : ready ? 0.9f : 0f;

    /// <summary>Whether the loaded scene may replace the current one.</summary>
    public bool AllowSceneActivation { get; set; }

    public bool IsDone { get; internal set; }
    public bool Failed => failed;
}
