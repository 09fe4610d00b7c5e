namespace Engine;

/// <summary>
/// Loads scenes by name. A scene is built by a registered builder or a scene source (the asset side
/// adds scene files); loading one destroys the objects of the previous scene except those kept.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private static readonly List<Func<string, Action<Scene>?>> sources = new();
    private static Scene active = new("Untitled");
    private static Scene persistent = new("DontDestroyOnLoad", persistent: true);
    private static string? pendingLoad;

    /// <summary>The scene new objects are created in.</summary>
    public static Scene ActiveScene => active;

    /// <summary>The scene of objects kept across scene changes.</summary>
    public static Scene PersistentScene => persistent;

    /// <summary>The active scene and the persistent one.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return active;
            yield return persistent;
        }
    }

    /// <summary>Raised after a scene was loaded and built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Registers code that fills a scene of that name.</summary>
    public static void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Adds a resolver consulted for names without a registered builder.</summary>
    public static void AddSource(Func<string, Action<Scene>?> source) => sources.Add(source);

    /// <summary>True when a scene of that name can be loaded.</summary>
    public static bool CanLoad(string name) => Resolve(name) is not null;

    /// <summary>
    /// Loads a scene. Inside a frame the change happens at the end of the frame (hooks of the old
    /// scene's objects may still be running); outside a frame it happens at once.
    /// </summary>
    public static bool LoadScene(string name)
    {
        if (Resolve(name) is null)
        {
            Log.Error($"Scene \"{name}\" cannot be loaded: no scene of that name is registered or found.");
            return false;
        }

        if (EngineLoop.InFrame)
        {
            pendingLoad = name;
        }
        else
        {
            LoadNow(name);
        }

        return true;
    }

    internal static void RunPendingLoad()
    {
        if (pendingLoad is null)
        {
            return;
        }

        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        var build = Resolve(name);
        if (build is null)
        {
            return;
        }

        var old = active;
        old.DestroyAll();
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);
        active = new Scene(name);
        try
        {
            build(active);
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{name}\" failed to build: {e.Message}");
            Log.Exception(e);
        }

        SceneLoaded?.Invoke(active);
    }

    private static Action<Scene>? Resolve(string name)
    {
        if (builders.TryGetValue(name, out var build))
        {
            return build;
        }

        foreach (var source in sources)
        {
            var found = source(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        SetSceneOfTree(root, persistent);
        persistent.AddRoot(root);
    }

    internal static void SetSceneOfTree(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetSceneOfTree(obj.Transform.GetChild(i).SceneObject, scene);
        }
    }

    /// <summary>Destroys every object, kept ones included, and forgets builders (a new loop).</summary>
    internal static void Reset()
    {
        active.DestroyAll();
        persistent.DestroyAll();
        builders.Clear();
        sources.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        pendingLoad = null;
        active = new Scene("Untitled");
        persistent = new Scene("DontDestroyOnLoad", persistent: true);
    }
}
