using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The yes/no question popup: a title, two button captions and a callback for each answer.</summary>
public class PanelYesNo : Component
{
    /// <summary>The popup's body, scaled in when it opens.</summary>
    public Transform? popup;
    public Label? txtTitle;
    public Label? txtOkBtn;
    public Label? txtNoBtn;
    public Action? OnOkTap;
    public Action? OnNoTap;

    /// <summary>Shows the question; the body pops in on unscaled time, so it works while the game is frozen.</summary>
    public void Open(string title, string yesTitle, string noTitle, Action? onYes, Action? onNo)
    {
        GameObject.SetActive(true);
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
            popup.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
        }
        if (txtTitle is not null) txtTitle.Text = title;
        if (txtOkBtn is not null) txtOkBtn.Text = yesTitle;
        if (txtNoBtn is not null) txtNoBtn.Text = noTitle;
        OnOkTap = onYes;
        OnNoTap = onNo;
    }

    public void ClickOkBtn()
    {
        var answer = OnOkTap;
        Hide();
        answer?.Invoke();
    }

    public void ClickNoBtn()
    {
        var answer = OnNoTap;
        Hide();
        answer?.Invoke();
    }

    void Hide()
    {
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        GameObject.SetActive(false);
    }
}
