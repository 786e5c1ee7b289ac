namespace Engine;

/// <summary>A loaded scene: its index, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(int index, string name) { Index = index; Name = name; }

    /// <summary>The scene index, or -1 for the keep-alive scene.</summary>
    public int Index { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);
    internal List<SceneObject> RootList => _roots;
}

/// <summary>How a scene is built: content code that creates its objects.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<Runtime> Build);

/// <summary>A scene loading in the background: progress climbs to 0.9 and waits there until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => Index = index;
    public int Index { get; }

    /// <summary>0 to 1; holds at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal bool Cancelled;
}

/// <summary>A factory that builds a tree of objects; copying it spawns a new tree.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    public Template(string name, Func<SceneObject> build) { Name = name; _build = build; }
    public string Name { get; }

    /// <summary>Builds a detached copy (no hooks run until it is spawned).</summary>
    public SceneObject Build()
    {
        var obj = _build();
        obj.Name = Name;
        return obj;
    }
}

/// <summary>Assets by path: templates, text files, sprites, sounds, state machines.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers an asset made on first load and kept.</summary>
    public void Register(string path, Func<object> factory) { _factories[path] = factory; _loaded.Remove(path); }

    public void Register(string path, object value) { _factories[path] = () => value; _loaded[path] = value; }

    public bool Contains(string path) => _factories.ContainsKey(path);

    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>Loads the asset at <paramref name="path"/>; an unknown path is an error that names it.</summary>
    public T Load<T>(string path) where T : class
    {
        if (!_loaded.TryGetValue(path, out var value))
        {
            if (!_factories.TryGetValue(path, out var factory))
                throw new AssetNotFoundException(path);
            value = factory();
            _loaded[path] = value;
        }
        return value as T ?? throw new InvalidCastException($"asset '{path}' is a {value.GetType().Name}, not a {typeof(T).Name}");
    }

    public T? TryLoad<T>(string path) where T : class => Contains(path) ? Load<T>(path) : null;
}

public sealed class AssetNotFoundException(string path) : Exception($"no asset is registered at '{path}'")
{
    public string AssetPath { get; } = path;
}

public sealed class SceneNotFoundException(int index) : Exception($"no scene is registered at index {index}")
{
    public int SceneIndex { get; } = index;
}

/// <summary>Names of collision layers; layer 0 is "Default".</summary>
public static class Layers
{
    private static readonly List<string> Names = ["Default"];
    // A copy of the names for lookups without the lock (fighters probe the ground by name every step);
    // replaced whole whenever a layer is added.
    private static volatile string[] s_known = ["Default"];

    /// <summary>The index of a named layer, added on first use (at most 32).</summary>
    public static int Get(string name)
    {
        var known = s_known;
        for (int k = 0; k < known.Length; k++)
            if (string.Equals(known[k], name, StringComparison.Ordinal)) return k;
        lock (Names)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            if (Names.Count >= 32) throw new InvalidOperationException($"too many layers to add '{name}'");
            Names.Add(name);
            s_known = Names.ToArray();
            return Names.Count - 1;
        }
    }

    public static string NameOf(int layer)
    {
        lock (Names) return layer >= 0 && layer < Names.Count ? Names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static int Mask(string name) => 1 << Get(name);
}
