using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Puts the toast, each time one is shown, on the highest row of the screen where it covers no button that can
/// be pressed now, no popup's ribbon, nothing of the top bar and neither the score nor the level bar. When every
/// row covers something, the row that covers least is taken.
/// </summary>
public class ToastPlacer : Component
{
    const float TopRow = 172;
    const float RowStep = 40;
    const float BottomMargin = 20;
    static readonly string[] AvoidedNames = ["Ribbon", "RibbonLip", "Score", "Progress"];

    /// <summary>The toast box, hung at the top of this holder.</summary>
    public UiRect? box;
    /// <summary>Everything under it is avoided (the top bar).</summary>
    public Transform? avoidedRoot;
    readonly List<Rect> avoided = new();

    // A panel opened with the toast grows into place over a few frames: the row is chosen again until it has.
    const float SettleSeconds = 0.45f;
    float settling;

    internal float PlacedRow { get; private set; } = TopRow;

    /// <summary>Chooses the row for the toast about to be shown, and again over its first frames.</summary>
    public void Place()
    {
        settling = SettleSeconds;
        PlaceNow();
    }

    protected override void LateUpdate()
    {
        if (settling <= 0) return;
        settling -= Time.UnscaledDeltaTime;
        PlaceNow();
    }

    void PlaceNow()
    {
        var holder = GetComponent<UiRect>();
        var canvas = holder?.Transform.Parent?.GameObject.GetComponent<UiRect>();
        if (holder is null || box is null || canvas is null) return;
        var canvasRect = canvas.ScreenRect;
        float scale = holder.SizeDelta.X > 0 ? holder.ScreenRect.Width / holder.SizeDelta.X : 0;
        if (!(scale > 0)) return;
        CollectAvoided();

        float height = box.SizeDelta.Y;
        float lastRow = canvasRect.Height / scale - height - BottomMargin;
        float bestRow = TopRow;
        int bestCount = int.MaxValue;
        for (float row = TopRow; row <= lastRow; row += RowStep)
        {
            var rect = new Rect(holder.ScreenRect.X, canvasRect.Y + row * scale, holder.ScreenRect.Width, height * scale);
            int count = 0;
            for (int i = 0; i < avoided.Count; i++)
                if (Overlap(rect, avoided[i])) count++;
            if (count < bestCount)
            {
                bestCount = count;
                bestRow = row;
                if (count == 0) break;
            }
        }
        PlacedRow = bestRow;
        holder.AnchoredPosition = new Vector2(holder.AnchoredPosition.X, -bestRow);
    }

    void CollectAvoided()
    {
        avoided.Clear();
        var ui = Runtime.Current.Ui;
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.GameObject.ActiveInHierarchy || g.DrawColor.A < 0.05f) continue;
            if (IsUnder(g.Transform, box!.Transform)) continue;
            var rect = g.GameObject.GetComponent<UiRect>();
            if (rect is null) continue;
            if (Avoided(g, rect, ui)) avoided.Add(rect.ScreenRect);
        }
    }

    bool Avoided(Graphic g, UiRect rect, UiSystem ui)
    {
        if (avoidedRoot is not null && IsUnder(g.Transform, avoidedRoot)) return true;
        var name = g.GameObject.Name;
        for (int i = 0; i < AvoidedNames.Length; i++)
            if (name == AvoidedNames[i]) return true;
        // A button counts only where a press would reach it (not under a popup's dimmer).
        var button = g.GameObject.GetComponent<Button>();
        return button is not null && button.Interactable && ui.ControlAt(rect.ScreenRect.Center) == button;
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
