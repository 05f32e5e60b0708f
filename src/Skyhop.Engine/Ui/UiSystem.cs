using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Lays out the UI and routes the pointer to its controls. Each frame, before anything else sees the
/// input, it lays out every canvas (the host lays out again before drawing), then turns the pointer
/// into presses and clicks and gives the keys to the focused text field.
/// </summary>
/// <remarks>
/// Draw order is canvases by sort order, then each tree depth first: parents under their children,
/// earlier siblings under later ones. The pointer goes to the topmost graphic that catches it (a
/// raycast target, shown, not under a fade group that is non-interactable or lets raycasts through);
/// that graphic leads it to the nearest control at or above it, or blocks it when there is none.
/// </remarks>
public sealed class UiSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Graphic> drawList = new();
    UiControl? pressed;
    TextInput? focused;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The enabled canvases in draw order as of the last layout pass (nested ones draw within their parent's tree).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The shown graphics of the last layout pass, back to front.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Counts layout passes; rectangles and graphics record the pass that last reached them.</summary>
    public int LayoutPass { get; private set; }

    /// <summary>The text field that takes the keys, if any.</summary>
    public TextInput? FocusedInput => focused;

    /// <summary>The control the held pointer went down on, if any.</summary>
    public UiControl? PressedControl => pressed;

    // ---- layout ----

    /// <summary>Computes every rectangle on screen, drives layouts, sliders and labels, and rebuilds the draw list.</summary>
    public void Layout()
    {
        laidOutSinceInput = true;
        laidOutWidth = runtime.ScreenWidth;
        laidOutHeight = runtime.ScreenHeight;
        LayoutPass++;
        SortCanvases();
        drawList.Clear();
        float width = runtime.ScreenWidth, height = runtime.ScreenHeight;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = Canvas.ComputeScaleFactor(canvas.ReferenceResolution, canvas.MatchWidthOrHeight, width, height);
            canvas.ScaleFactor = scale;
            var size = new Vector2(width / scale, height / scale);
            // The canvas covers the screen whatever its own rectangle says.
            var root = new Frame(Vector2.Zero, new Vector2(scale));
            Visit(canvas.Rect, Vector2.Zero, size, root, root, new Chain(1f, true, true, null), height, scaleSelf: false);
        }
    }

    /// <summary>How a rectangle's local units map to canvas units scaled to pixels (y up): point × Scale + Origin.</summary>
    readonly record struct Frame(Vector2 Origin, Vector2 Scale);

    /// <summary>What the fade groups and controls above a rectangle hand down to it.</summary>
    readonly record struct Chain(float Alpha, bool Interactable, bool BlocksRaycasts, UiControl? Control);

    void Visit(UiRect rect, Vector2 min, Vector2 max, Frame parent, Frame parentAtRest, Chain chain, float screenHeight, bool scaleSelf = true)
    {
        // The rectangle's scale (and the press feedback) works about its pivot. The pointer is tested
        // against the rectangles at rest, so that a held button does not shrink away from the finger.
        var pivot = min + (max - min) * rect.Pivot;
        var local = Vector2.One;
        if (scaleSelf)
        {
            var s = rect.Transform.LocalScale;
            local = new Vector2(s.X, s.Y);
        }
        var frame = Place(parent, pivot, local * rect.pressScale);
        var frameAtRest = Place(parentAtRest, pivot, local);
        rect.ScreenRect = ToScreen(frame, min, max, screenHeight);
        rect.hitRect = ToScreen(frameAtRest, min, max, screenHeight);
        rect.Size = max - min;
        rect.ScreenScale = Vector2.Abs(frame.Scale);

        FadeGroup? group = null;
        Graphic? graphic = null;
        UiControl? control = null;
        LayoutGroup? layout = null;
        var components = rect.GameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case FadeGroup g: group ??= g; break;
                case Graphic g: graphic ??= g; break;
                case UiControl u: control ??= u; break;
                case LayoutGroup l: layout ??= l; break;
            }
        }

        if (group is not null)
            chain = new Chain(chain.Alpha * group.Alpha, chain.Interactable && group.Interactable, chain.BlocksRaycasts && group.BlocksRaycasts, chain.Control);
        bool shown = chain.Alpha > 0f;
        rect.shownPass = shown ? LayoutPass : 0;
        if (control is not null)
        {
            control.reachablePass = shown && chain.Interactable && chain.BlocksRaycasts ? LayoutPass : 0;
            chain = chain with { Control = control };
            control.BeforeChildLayout();
        }
        if (graphic is not null)
        {
            graphic.GroupAlpha = chain.Alpha;
            graphic.hitControl = chain.Control;
            graphic.hittable = graphic.RaycastTarget && chain.Interactable && chain.BlocksRaycasts;
            if (graphic is Label label) label.LayoutLines(rect.ScreenRect, rect.ScreenScale.Y);
            if (shown) drawList.Add(graphic);
        }
        layout?.Arrange(max - min);

        var children = rect.Transform.children;
        var size = max - min;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var childRect = child.GetComponent<UiRect>();
            if (childRect is null) continue;
            var childMin = min + size * childRect.AnchorMin + childRect.OffsetMin;
            var childMax = min + size * childRect.AnchorMax + childRect.OffsetMax;
            Visit(childRect, childMin, childMax, frame, frameAtRest, chain, screenHeight);
        }
    }

    static Frame Place(Frame parent, Vector2 pivot, Vector2 scale) =>
        new(parent.Origin + parent.Scale * (pivot - scale * pivot), parent.Scale * scale);

    static Rect ToScreen(Frame frame, Vector2 min, Vector2 max, float screenHeight)
    {
        var a = frame.Origin + frame.Scale * min;
        var b = frame.Origin + frame.Scale * max;
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new Rect(lo.X, screenHeight - hi.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // Insertion sort: stable (equal orders keep the order they were enabled in) and allocation-free.
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    bool laidOutSinceInput;
    int laidOutWidth, laidOutHeight;

    internal void AddCanvas(Canvas canvas)
    {
        laidOutSinceInput = false;
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        laidOutSinceInput = false;
        canvases.Remove(canvas);
    }

    // ---- hit test ----

    /// <summary>The topmost graphic that catches the pointer at a screen point, as of the last layout pass.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.hittable && g.IsActiveAndEnabled && g.Rect.hitRect.Contains(point)) return g;
        }
        return null;
    }

    /// <summary>The control the pointer would work at a screen point; null when nothing, or something that is not a working control, is on top.</summary>
    public UiControl? ControlAt(Vector2 point) => HitTest(point)?.hitControl is { } c && IsReachable(c) ? c : null;

    /// <summary>True when UI catches the pointer at a screen point, so a tap there is not for the game world.</summary>
    public bool IsPointerOverControl(Vector2 point) => HitTest(point) is not null;

    /// <summary>
    /// The centre of the live, shown, interactable button or text field with this object name, when a tap there
    /// reaches it (a name on screen more than once: the topmost).
    /// </summary>
    public bool TryGetClickPoint(string objectName, out Vector2 point)
    {
        Layout();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            // Buttons and text fields: a script clicks a field to focus it.
            if (drawList[i].hitControl is not (Button or TextInput) || drawList[i].hitControl is not { } control
                || control.Name != objectName || !IsReachable(control)) continue;
            var centre = control.Rect.hitRect.Center;
            if (centre.X < 0f || centre.Y < 0f || centre.X >= runtime.ScreenWidth || centre.Y >= runtime.ScreenHeight) continue;
            if (ControlAt(centre) != control) continue;
            point = centre;
            return true;
        }
        point = default;
        return false;
    }

    bool IsReachable(UiControl c) => c.Interactable && c.IsActiveAndEnabled && c.reachablePass == LayoutPass;

    // ---- pointer and keys ----

    /// <summary>Turns this frame's pointer events into presses and clicks, and gives the keys to the focused field.</summary>
    internal void ProcessInput(InputState input)
    {
        // A host that drew the last frame laid it out then: presses go to what was on screen, and the frame
        // walks the tree once. A host that draws nothing (headless) lays out here.
        if (!laidOutSinceInput || runtime.ScreenWidth != laidOutWidth || runtime.ScreenHeight != laidOutHeight) Layout();
        laidOutSinceInput = false;
        if (pressed is not null && !IsReachable(pressed)) { pressed.CancelPress(); pressed = null; }
        if (focused is not null && !focused.IsActiveAndEnabled) focused = null;

        var at = input.PointerPosition;
        if (input.PointerWentDown && input.PointerWentUp && input.PointerHeld)
        {
            // An earlier press ended and a new one began within the frame.
            Release(at);
            Press(at);
        }
        else
        {
            if (input.PointerWentDown) Press(at);
            else if (pressed is not null && input.PointerHeld) pressed.HoldPress(at, ControlAt(at) == pressed);
            if (input.PointerWentUp) Release(at);
        }

        if (focused is { } field)
        {
            try { field.HandleKeys(input, runtime.Clock.UnscaledDeltaTime); }
            catch (Exception e) { Log.Error($"{field}: {e}"); }
        }
    }

    void Press(Vector2 at)
    {
        pressed?.CancelPress();
        var control = ControlAt(at);
        if (focused is not null && control != focused) focused = null;
        pressed = control;
        control?.BeginPress(at);
    }

    void Release(Vector2 at)
    {
        var control = pressed;
        if (control is null) return;
        pressed = null;
        try { control.EndPress(at, ControlAt(at) == control); }
        catch (Exception e) { Log.Error($"{control}: {e}"); }
    }

    internal void SetFocus(TextInput? input) => focused = input;
}
