namespace Skyhop.Engine;

/// <summary>The host's services during a replay: answers come from the recording; nothing reaches the machine.</summary>
public sealed class ReplayedHostServices(SessionReplayer replayer) : IHostServices
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    string clipboard = "";

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public string GetClipboard() => replayer.HostAnswer("clipboard", clipboard);
    public void SetClipboard(string text) => clipboard = text;
    public bool IsNetworkReachable => replayer.HostAnswer("network", "yes") == "yes";
    public void Quit() => QuitRequested = true;
}
