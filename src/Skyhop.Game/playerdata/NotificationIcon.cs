using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The inventory's badge: shown and shaken every few seconds while inventory hearts wait, hidden once there are none.</summary>
public class NotificationIcon : Component
{
    static readonly Vector3 ShakeStrength = new(0, 0, 30);
    static readonly Vector3 Punch = new(0.35f, 0.35f, 0);

    public Image? imgNotification;
    /// <summary>Seconds between two shakes.</summary>
    public float breakDuration = 3f;
    /// <summary>Shows the number of waiting hearts on the badge, when set.</summary>
    public Label? txtCount;
    float timer;
    int shownCount = -1;
    Action? settleBadge;

    /// <summary>Shakes so far (the badge's rotation, and a punch of its size that the flat UI draws).</summary>
    public int Shakes { get; private set; }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f) return;
        int waiting = GameData.Instance.InventoryHeart;
        if (waiting <= 0)
        {
            if (imgNotification is not null) imgNotification.GameObject.SetActive(false);
            return;
        }
        if (imgNotification is not null)
        {
            var badge = imgNotification.GameObject;
            badge.SetActive(true);
            badge.Transform.KillTweens();
            badge.Transform.LocalScale = Vector3.One;
            settleBadge ??= SettleBadge;
            badge.Transform.TweenPunchScale(Punch, 0.5f, 10, 1).OnComplete(settleBadge);
        }
        Transform.TweenShakeRotation(0.5f, ShakeStrength, 10, 90, true);
        if (txtCount is not null && waiting != shownCount)
        {
            shownCount = waiting;
            txtCount.Text = waiting > 99 ? "99+" : waiting.ToString();
        }
        Shakes++;
        timer = breakDuration;
    }

    void SettleBadge()
    {
        if (imgNotification is not null) imgNotification.Transform.LocalScale = Vector3.One;
    }
}
