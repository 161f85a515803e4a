namespace Tiltshot.Engine;

/// <summary>
/// Named template objects built by code on first use and kept dormant outside every scene;
/// copies of them are what the game places.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Runtime runtime;
    private Log Log => runtime.Log;
    private readonly Dictionary<string, Func<Runtime, SceneObject>> builders = new();
    private readonly Dictionary<string, SceneObject> built = new();

    internal TemplateLibrary(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Registers how to build a template: the builder makes its root with the runtime it is given.
    /// A later registration replaces an earlier one.
    /// </summary>
    public void Register(string name, Func<Runtime, SceneObject> build)
    {
        builders[name] = build;
        built.Remove(name);
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>The template with the name, or null for an unknown name.</summary>
    public SceneObject? Load(string name)
    {
        if (built.TryGetValue(name, out var t)) return t;
        if (!builders.TryGetValue(name, out var build)) return null;
        try
        {
            using (runtime.BuildTemplates())
            {
                t = build(runtime);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Building the template \"{name}\" failed: {e}");
            return null;
        }
        if (!t.IsDormant)
        {
            Log.Error($"The template \"{name}\" was not built as a template.");
            return null;
        }
        built[name] = t;
        return t;
    }
}
