namespace Skyhop.Engine;

/// <summary>The host's services while a session is recorded: they answer as usual, and the answers go into the recording.</summary>
public sealed class RecordedHostServices(IHostServices inner, SessionRecorder recorder) : IHostServices
{
    public IHostServices Inner => inner;

    public void OpenUrl(string url) => inner.OpenUrl(url);

    public string GetClipboard()
    {
        var text = inner.GetClipboard() ?? "";
        recorder.HostRead("clipboard", text);
        return text;
    }

    public void SetClipboard(string text) => inner.SetClipboard(text);

    public bool IsNetworkReachable
    {
        get
        {
            bool reachable = inner.IsNetworkReachable;
            recorder.HostRead("network", reachable ? "yes" : "no");
            return reachable;
        }
    }

    public void Quit() => inner.Quit();
}
