using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The dot on the home screen's wheel button, shown while a free spin is ready (one is left, or the allowance has renewed).</summary>
public class SpinBadge : Component
{
    public GameObject? badge;
    float waited = float.MaxValue;

    protected override void Update()
    {
        waited += Time.UnscaledDeltaTime;
        if (waited < 0.5f) return;
        waited = 0;
        bool ready = IsFreeSpinReady();
        if (badge is not null && badge.ActiveSelf != ready) badge.SetActive(ready);
    }

    /// <summary>True when the player's free spin of the day is waiting.</summary>
    public static bool IsFreeSpinReady()
    {
        var store = SaveGameManager.Instance;
        if (!store.HasData) return false;
        var saved = store.SavedPack.SaveData;
        if (saved.FreeSpinRemain > 0) return true;
        long next = saved.NextFreeSpin;
        return next <= 0 || next <= GameData.Instance.UTCNow.Ticks;
    }
}
