using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Records what the player does with hearts, ads and invites, and how each run ends.</summary>
public class TrackingManager : Component
{
    public static TrackingManager? Instance;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);
    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Records one event with its values (integers or enumeration values) in the order of its parameters.</summary>
    public void TrackEvent(TrackingEventID EventID, List<object> datas) =>
        Log.Debug($"Track {EventID} [{string.Join(", ", datas)}]");
}
