namespace Skyhop.Game;

/// <summary>How a share ended, as the share sheet reports it.</summary>
public enum ShareResult { Shared, NotShared, Unknown }

/// <summary>What to share: subject, title, text and, when not empty, the only apps that may take it.</summary>
public sealed record ShareRequest(string Subject, string Title, string Text, IReadOnlyList<string> Targets);

/// <summary>The system's share sheet: shows the choices and reports the outcome (and the chosen target) once.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request, Action<ShareResult, string?> callback);
}

/// <summary>The question of the operating system's package manager: is an app with this package name installed and launchable?</summary>
public interface IAppChecker
{
    bool IsInstalled(string packageName);
}

/// <summary>A desktop has no package manager of phone apps: nothing counts as installed.</summary>
public sealed class NoPackageManager : IAppChecker
{
    public bool IsInstalled(string packageName) => false;
}

/// <summary>
/// The desktop's share sheet: the game's own dialog with "Copy link" (the clipboard), "Send by e-mail" (a
/// mailto: address the desktop opens) and "Cancel". A choice counts as shared, Cancel as not shared;
/// without the dialog in the scene the outcome cannot be told.
/// </summary>
public sealed class ShareDialogSheet : IShareSheet
{
    public void Share(ShareRequest request, Action<ShareResult, string?> callback)
    {
        var dialog = PanelShareSheet.instance;
        if (dialog is null || dialog.IsDestroyed)
        {
            callback(ShareResult.Unknown, null);
            return;
        }
        dialog.Open(request, callback);
    }

    /// <summary>The mailto: address of a share by e-mail: no recipient, the subject and the text as the body.</summary>
    public static string MailtoAddress(ShareRequest request) =>
        "mailto:?subject=" + Uri.EscapeDataString(request.Subject) + "&body=" + Uri.EscapeDataString(request.Text);
}
