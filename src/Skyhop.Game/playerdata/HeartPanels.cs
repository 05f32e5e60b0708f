using Skyhop.Engine;

namespace Skyhop.Game;

// What the heart panels share: the countdown label, the memo of the report, the toasts and the rewarded video.
static class HeartPanels
{
    public const float ToastTime = 1.5f;

    /// <summary>
    /// Shows the minutes and seconds of the time to the next heart in a label, two digits each (the hours are not
    /// shown), written into the label's own buffer: the countdown ticks every second through a run, so it makes no string.
    /// </summary>
    public static void ShowCountdown(Label label, TimeSpan timeSpan)
    {
        var text = new SpanText(stackalloc char[16]);
        text.Append(timeSpan.Minutes, "D2");
        text.Append(":");
        text.Append(timeSpan.Seconds, "D2");
        label.SetText(text.Written);
    }

    public const string FullText = "MAX";

    /// <summary>Names the reason of this frame's changes for the server report.</summary>
    public static void SetMemo(string memo)
    {
        var store = SaveGameManager.Instance;
        if (store.HasData) store.User.Memo = memo;
    }

    public static void ShowToast(string text, float time = ToastTime) => Toast.Instance?.ShowToast(text, time);

    /// <summary>Shows a rewarded video; when there is no server client or no video to show, a toast says so.</summary>
    public static void ShowRewardVideo(APIManager? api, Action rewarded)
    {
        if (api is null)
        {
            ShowToast(Constants.ADS_FAILED);
            return;
        }
        api.ShowRewardVideo(rewarded, () => ShowToast(Constants.ADS_FAILED));
    }

    public static void Track(TrackingEventID id, List<object> values) => TrackingManager.Instance?.TrackEvent(id, values);
}
