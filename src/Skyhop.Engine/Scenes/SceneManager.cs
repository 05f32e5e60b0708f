namespace Skyhop.Engine;

/// <summary>
/// Scenes registered by name with a function that builds them; loads replace every scene but the
/// persistent one, additive loads add a scene, and all structural changes happen at the end of a frame.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<(string Name, Action<Scene> Build)> registry = new();
    readonly List<Scene> loaded = new();
    readonly List<SceneLoadOperation> pending = new();
    readonly List<Scene> pendingUnloads = new();
    Scene? building;
    Scene? active;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene new objects go into (the one being built, else the active one).</summary>
    public Scene TargetScene => building ?? active ?? CreateDefaultScene();

    public Scene? ActiveScene => active;
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    /// <summary>Times a scene has been built (loads and reloads).</summary>
    public int LoadCount { get; private set; }
    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene; its build index is its place in the registration order.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (registry.Exists(e => e.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        registry.Add((name, build));
    }

    public bool IsRegistered(string name) => registry.Exists(e => e.Name == name);

    /// <summary>Replaces every loaded scene with this one at the end of the frame.</summary>
    public SceneLoadOperation LoadScene(string name) => Queue(name, additive: false);

    /// <summary>Loads by build index.</summary>
    /// <summary>
    /// Loads a scene at once instead of at the end of the frame: for a host's first scene, between frames, so that
    /// the first frame drawn already shows it.
    /// </summary>
    public SceneLoadOperation LoadSceneNow(string name)
    {
        var op = LoadScene(name);
        ProcessPending();
        return op;
    }

    public SceneLoadOperation LoadScene(int buildIndex) => Queue(registry[buildIndex].Name, additive: false);

    /// <summary>Loads a scene over a few frames; additive keeps the loaded scenes.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool additive = false) => Queue(name, additive);

    /// <summary>Reloads the active scene.</summary>
    public SceneLoadOperation ReloadActiveScene() => LoadScene(active?.Name ?? throw new InvalidOperationException("No scene is loaded."));

    /// <summary>Removes a loaded scene and its objects at the end of the frame.</summary>
    public void UnloadScene(string name)
    {
        var scene = loaded.Find(s => s.Name == name);
        if (scene is null) { Log.Warning($"Scene '{name}' is not loaded."); return; }
        if (!pendingUnloads.Contains(scene)) pendingUnloads.Add(scene);
    }

    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        active = scene;
    }

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    SceneLoadOperation Queue(string name, bool additive)
    {
        if (!IsRegistered(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneLoadOperation(name, additive);
        pending.Add(op);
        return op;
    }

    /// <summary>Runs at the end of a frame: unloads, then loads whose time has come.</summary>
    internal void ProcessPending()
    {
        if (pendingUnloads.Count > 0)
        {
            foreach (var scene in pendingUnloads) Unload(scene);
            pendingUnloads.Clear();
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            op.FramesLoading++;
            // Additive loads take a couple of frames and can be held at 0.9; single loads happen now.
            if (op.Additive || !op.AllowSceneActivation)
            {
                op.Progress = Math.Min(0.9f, op.FramesLoading * 0.45f);
                if (op.Progress < 0.9f || !op.AllowSceneActivation) continue;
            }
            pending.RemoveAt(i--);
            Build(op.SceneName, op.Additive);
            op.Complete();
        }
    }

    void Build(string name, bool additive)
    {
        if (!additive)
        {
            foreach (var scene in loaded.ToArray()) Unload(scene);
        }
        var index = registry.FindIndex(e => e.Name == name);
        var newScene = new Scene(name, index);
        loaded.Add(newScene);
        if (!additive || active is null) active = newScene;
        building = newScene;
        runtime.HoldLifecycle();
        try { registry[index].Build(newScene); }
        finally
        {
            building = null;
            runtime.ReleaseLifecycle();
        }
        LoadCount++;
        SceneLoaded?.Invoke(newScene);
    }

    void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.roots.ToArray()) runtime.DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.Count > 0 ? loaded[^1] : null;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent || root.scene is null) return;
        root.scene.roots.Remove(root);
        Persistent.roots.Add(root);
        root.SetSceneRecursive(Persistent);
    }

    Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled", -1);
        loaded.Add(scene);
        active = scene;
        return scene;
    }

    /// <summary>Every scene whose objects are live: the loaded ones and the persistent one.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    internal GameObject? FindByName(string name, bool includeInactive)
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, name, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name && !go.IsDestroyPending && !go.IsDestroyed) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindIn(child.GameObject, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<GameObject> FindByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots) CollectTag(root, tag, list);
        return list;
    }

    static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Tag == tag) list.Add(go);
        foreach (var child in go.Transform.children) CollectTag(child.GameObject, tag, list);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots) root.CollectInChildren(list, includeInactive);
        return list;
    }
}
