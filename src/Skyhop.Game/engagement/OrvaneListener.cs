using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Receives the event-analytics service's push-message callbacks; no game state changes.</summary>
public sealed class OrvaneListener : IPushListener
{
    public bool OnNotificationReceived(string message) => false;
    public bool OnNotificationClicked(string message) => false;
    public void OnNotificationCanceled(string message) => Log.Debug("Push notification cancelled");
    public void OnNotificationFromOtherSource(string message) => Log.Debug("Notification from another source");
    // The token itself is neither stored nor logged.
    public void OnTokenRefresh(string token) => Log.Debug("Push token refreshed");
}
