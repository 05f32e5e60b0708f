namespace Skyhop.Engine;

/// <summary>What only the operating system can give: URLs, clipboard, network state, quitting.</summary>
public interface IHostServices
{
    void OpenUrl(string url);
    string GetClipboard();
    void SetClipboard(string text);
    bool IsNetworkReachable { get; }
    void Quit();
}

/// <summary>Host services for tests and headless runs: remembers what was asked of it.</summary>
public sealed class RecordingHostServices : IHostServices
{
    public List<string> OpenedUrls { get; } = new();
    public string Clipboard { get; set; } = "";
    public bool IsNetworkReachable { get; set; } = true;
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public string GetClipboard() => Clipboard;
    public void SetClipboard(string text) => Clipboard = text;
    public void Quit() => QuitRequested = true;
}
