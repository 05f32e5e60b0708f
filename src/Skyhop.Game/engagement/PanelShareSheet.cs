using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The desktop's share dialog: the message, "Copy link", "Send by e-mail" and "Cancel".</summary>
public class PanelShareSheet : Component
{
    public static PanelShareSheet? instance;

    public Transform? popup;
    public Label? txtTitle;
    public Label? txtMessage;

    ShareRequest? request;
    Action<ShareResult, string?>? callback;

    public ShareRequest? Request => request;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open(ShareRequest shareRequest, Action<ShareResult, string?> onResult)
    {
        // A share still open is ended first, as not shared, so every request gets its one answer.
        if (callback is not null) Finish(ShareResult.NotShared, null);
        request = shareRequest;
        callback = onResult;
        if (txtTitle is not null) txtTitle.Text = shareRequest.Title;
        if (txtMessage is not null) txtMessage.Text = shareRequest.Text;
        GameObject.SetActive(true);
        if (popup is null) return;
        Tweens.Kill(popup);
        popup.LocalScale = Vector3.Zero;
        popup.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>Puts the message on the clipboard.</summary>
    public void ClickCopyLink()
    {
        if (request is null) return;
        Application.Clipboard = request.Text;
        Finish(ShareResult.Shared, "clipboard");
    }

    /// <summary>Hands the message to the desktop's mail program.</summary>
    public void ClickSendMail()
    {
        if (request is null) return;
        Application.OpenUrl(ShareDialogSheet.MailtoAddress(request));
        Finish(ShareResult.Shared, "mail");
    }

    public void ClickCancel() => Finish(ShareResult.NotShared, null);

    void Finish(ShareResult result, string? target)
    {
        var answer = callback;
        callback = null;
        request = null;
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        GameObject.SetActive(false);
        answer?.Invoke(result, target);
    }
}
