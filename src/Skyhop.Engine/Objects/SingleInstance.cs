namespace Skyhop.Engine;

/// <summary>
/// The single-instance rule: the first component of a kind claims the static slot (and, for app-wide
/// services, is kept across scene loads); a later copy destroys its own object at creation.
/// </summary>
public static class SingleInstance
{
    /// <summary>
    /// Call from Awake. Returns true when <paramref name="self"/> now holds the slot; false when another
    /// instance already did, in which case this object is being destroyed.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self, bool keepAcrossScenes) where T : Component
    {
        if (slot is not null && slot != self && !slot.IsDestroyed && !slot.IsDestroyPending)
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        slot = self;
        if (keepAcrossScenes) EngineObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }

    /// <summary>Call from OnDestroy: frees the slot when this component held it.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (slot == self) slot = null;
    }
}
