using Skyhop.Engine;

namespace Skyhop.Game;

// What the heart panels share: the countdown label, the memo of the report and the toasts.
static class HeartPanels
{
    public const float ToastTime = 1.5f;

    /// <summary>Minutes and seconds of the time to the next heart, two digits each; the hours are not shown.</summary>
    public static string CountdownText(TimeSpan timeSpan) => string.Format("{0:D2}:{1:D2}", timeSpan.Minutes, timeSpan.Seconds);

    public const string FullText = "MAX";

    /// <summary>Names the reason of this frame's changes for the server report.</summary>
    public static void SetMemo(string memo)
    {
        var store = SaveGameManager.Instance;
        if (store.HasData) store.User.Memo = memo;
    }

    public static void ShowToast(string text, float time = ToastTime) => Toast.Instance?.ShowToast(text, time);

    public static void Track(TrackingEventID id, List<object> values) => TrackingManager.Instance?.TrackEvent(id, values);
}
