using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Puts the toast, each time one is shown, on the highest row of the screen where it covers no button that can
/// be pressed now, no popup's ribbon or wheel, nothing of the top bar and neither the score nor the level bar. When
/// every centred row covers something, it moves aside (narrowed to its text when it must) into the highest row's
/// free span beside what it would cover; when there is none, the centred row that covers least is taken.
/// </summary>
public class ToastPlacer : Component
{
    const float TopRow = 172;
    const float RowStep = 40;
    const float BottomMargin = 20;
    const float SideMargin = 20;
    const float TextPadding = 60;
    static readonly string[] AvoidedNames = ["Ribbon", "RibbonLip", "Score", "Progress", "Rim", "Pointer"];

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
        // The holder's own screen rect is last frame's; the choice works from the canvas and the sizes set here.
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 0;
        if (!(scale > 0)) return;
        CollectAvoided();

        // Back to full width and centred before each choice.
        if (fullWidth <= 0) fullWidth = box.SizeDelta.X;
        SetPlace(holder, 0, fullWidth);

        float height = box.SizeDelta.Y;
        float lastRow = canvasRect.Height / scale - height - BottomMargin;
        float bestRow = TopRow;
        int bestCount = int.MaxValue;
        for (float row = TopRow; row <= lastRow; row += RowStep)
        {
            var rect = new Rect(canvasRect.X + (canvasRect.Width - fullWidth * scale) / 2, canvasRect.Y + row * scale, fullWidth * scale, height * scale);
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
        if (bestCount > 0 && PlaceAside(holder, canvasRect, scale, height, lastRow)) return;
        PlacedRow = bestRow;
        holder.AnchoredPosition = new Vector2(holder.AnchoredPosition.X, -bestRow);
    }

    float fullWidth;

    void SetPlace(UiRect holder, float x, float width)
    {
        holder.SizeDelta = new Vector2(width, holder.SizeDelta.Y);
        box!.SizeDelta = new Vector2(width, box.SizeDelta.Y);
        holder.AnchoredPosition = new Vector2(x, holder.AnchoredPosition.Y);
    }

    // The highest row with a free span beside what it would cover, wide enough for the text: the toast goes there.
    bool PlaceAside(UiRect holder, Rect canvasRect, float scale, float height, float lastRow)
    {
        var label = box!.GameObject.GetComponentInChildren<Label>();
        float needed = label is null ? fullWidth : MathF.Min(fullWidth, TextMeasure.Width(label.Text, label.FontSize) + TextPadding);
        for (float row = TopRow; row <= lastRow; row += RowStep)
        {
            float top = canvasRect.Y + row * scale, bottom = top + height * scale;
            // Each free span starts at the left edge or just right of something in the row; keep the widest.
            float left = canvasRect.X + SideMargin * scale, right = canvasRect.XMax - SideMargin * scale, gap = SideMargin * scale;
            float bestFrom = 0, bestWidth = 0;
            for (int c = -1; c < avoided.Count; c++)
            {
                if (c >= 0 && !InBand(avoided[c], top, bottom)) continue;
                float from = c < 0 ? left : avoided[c].XMax + gap;
                float to = right;
                bool inside = false;
                for (int i = 0; i < avoided.Count; i++)
                {
                    var a = avoided[i];
                    if (!InBand(a, top, bottom)) continue;
                    if (a.X - gap < from && a.XMax + gap > from) inside = true;
                    else if (a.X >= from) to = MathF.Min(to, a.X - gap);
                }
                if (!inside && to - from > bestWidth)
                {
                    bestWidth = to - from;
                    bestFrom = from;
                }
            }
            float width = MathF.Min(fullWidth, bestWidth / scale);
            if (width < needed) continue;
            float centre = bestFrom + bestWidth / 2;
            SetPlace(holder, (centre - (canvasRect.X + canvasRect.Width / 2)) / scale, width);
            PlacedRow = row;
            holder.AnchoredPosition = new Vector2(holder.AnchoredPosition.X, -row);
            return true;
        }
        return false;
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

    static bool InBand(Rect a, float top, float bottom) => a.Y < bottom && a.YMax > top;

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
