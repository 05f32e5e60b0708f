using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The desktop's rating dialog: five stars and a comment line; "Send" or the close button ends it.</summary>
public class PanelRating : Component
{
    public static PanelRating? instance;

    public Transform? popup;
    /// <summary>The five stars, the first on the left.</summary>
    public Image[] stars = [];
    public TextInput? comment;
    public Color starOn = Color.White;
    public Color starOff = Color.White;

    Action<int, string, bool>? onDone;
    int rating;

    public int Rating => rating;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the dialog with five stars set; <paramref name="done"/> gets the stars, the comment and whether it was sent.</summary>
    public void Open(Action<int, string, bool> done)
    {
        onDone = done;
        SetRating(5);
        if (comment is not null) comment.Text = "";
        GameObject.SetActive(true);
        if (popup is null) return;
        Tweens.Kill(popup);
        popup.LocalScale = Vector3.Zero;
        popup.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>Sets 1 to 5 stars.</summary>
    public void SetRating(int value)
    {
        rating = Math.Clamp(value, 1, 5);
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < rating ? starOn : starOff;
    }

    public void ClickSend() => Finish(true);

    public void ClickClose() => Finish(false);

    void Finish(bool sent)
    {
        var done = onDone;
        onDone = null;
        string text = comment?.Text ?? "";
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        GameObject.SetActive(false);
        done?.Invoke(rating, text, sent);
    }
}
