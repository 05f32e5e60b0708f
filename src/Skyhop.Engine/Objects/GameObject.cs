namespace Skyhop.Engine;

/// <summary>
/// A named node of a scene: a transform, a tag, an active flag and a list of components.
/// An object made with <see cref="CreateTemplate"/> (or under a template) belongs to no scene:
/// its components receive no calls until a copy of it is instantiated.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool activeInHierarchy = true;
    internal Scene? scene;
    /// <summary>The template object this one was copied from (null for objects made directly).</summary>
    internal GameObject? copiedFrom;

    /// <summary>A new object in the scene being built or the active scene, or under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, template: false) { }

    GameObject(string name, Transform? parent, bool template)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null)
        {
            Transform.SetParentRaw(parent);
            scene = parent.GameObject.scene;
            activeInHierarchy = parent.GameObject.activeInHierarchy;
            if (scene is null) return;
        }
        else if (!template)
        {
            scene = Runtime.Current.Scenes.TargetScene;
            scene.roots.Add(this);
        }
    }

    /// <summary>An object outside every scene, used as a template for copies and pools.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene holding the object; null for templates.</summary>
    public Scene? Scene => scene;
    public bool IsTemplate => scene is null;
    public bool ActiveSelf => activeSelf;
    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>Active in a loaded scene and not destroyed: its components are running.</summary>
    internal bool IsLive => activeInHierarchy && scene is not null && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Lifecycle.RefreshActive(this);
    }

    /// <summary>Adds a component; it is woken at once when the object is live.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and sets it up before it wakes.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        configure?.Invoke(component);
        if (IsLive) Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds the object's components of a type to a list (no allocation of its own).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of a type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the components of a type on this object and below it to a list (depth first, no allocation of its own).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindByName(name, includeInactive: false);

    /// <summary>Every live object with this tag in the loaded scenes.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindByTag(tag);

    internal void SetSceneRecursive(Scene? value)
    {
        scene = value;
        foreach (var child in Transform.children)
            child.GameObject.SetSceneRecursive(value);
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    public override string ToString() => Name;
}
