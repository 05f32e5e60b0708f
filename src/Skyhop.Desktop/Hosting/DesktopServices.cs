using System.Diagnostics;
using System.Net.NetworkInformation;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>The operating system's services for a windowed run: the clipboard, the browser, quitting.</summary>
public sealed class DesktopServices : IHostServices
{
    public bool QuitRequested { get; private set; }

    public bool IsNetworkReachable => NetworkInterface.GetIsNetworkAvailable();

    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    public void Quit() => QuitRequested = true;

    /// <summary>Opens a web or mail address in the desktop's browser; anything else is refused.</summary>
    public void OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            HostLog.Warning($"not opening '{url}': only http, https and mailto addresses are opened.");
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = url;
            start.UseShellExecute = true;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(url);
        }
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            HostLog.Warning($"could not open '{url}': {e.Message}");
        }
    }

    /// <summary>True for absolute http, https and mailto addresses: what a browser should be handed.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
