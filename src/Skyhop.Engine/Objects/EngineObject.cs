using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been removed at the end of a frame (or destroyed immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object is asked to go at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// Grows each time a torn-down copy is made into a new copy (<see cref="CopyPool"/>): what was asked of the
    /// object in an earlier life (a delayed removal, a tween) sees the change and lets the new one be.
    /// </summary>
    internal int life;

    /// <summary>Removes a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        Runtime.Current.ScheduleDestroy(obj);
    }

    /// <summary>Removes an object after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0f) { Destroy(obj); return; }
        int life = obj.life;
        Runtime.Current.Routines.Delay(null, delay, () => { if (obj.life == life) Destroy(obj); }, unscaled: false);
    }

    /// <summary>Removes an object at once, calling its disable and destroy calls now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>An independent copy of a game object's tree, or of the tree holding a component.</summary>
    public static T Instantiate<T>(T template) where T : EngineObject =>
        Cloning.Instantiate(template, null, null, null, worldSpace: false);

    /// <summary>A copy placed at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloning.Instantiate(template, position, rotation, parent, worldSpace: true);

    /// <summary>A copy under a parent, keeping the template's local placement.</summary>
    public static T Instantiate<T>(T template, Transform parent) where T : EngineObject =>
        Cloning.Instantiate(template, null, null, parent, worldSpace: false);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? ((Component)obj).GameObject;
        Runtime.Current.Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>The first live component of a type in any loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component => Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
