/*
 * Checks which control a pointer reaches and when a press becomes a click. Tests build buttons on
 * a UiScreen, report pointer events through its headless host and step frames so that the UI takes
 * them in, then look at click counters, pressed state or screen rects. Another group of tests asks
 * the UI directly, through IsPointerOverControl and TryGetClickPoint, what lies at a point or
 * where a named button can be clicked. The last ones cover the listeners: binding in copied trees
 * and exceptions thrown during a click.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>Two buttons on the same spot, "High" drawn over "Low", each counting its clicks.</summary>
    sealed class Stack
    {
        public readonly UiScreen Screen = new();
        public readonly Button Low, High;
        public int LowClicks, HighClicks;

        /// <summary>
        /// Both buttons are centred on the canvas, and High is built second, which puts it on top.
        /// On screen Low is 200 × 100 and High 150 × 75, so Centre lies in both.
        /// </summary>
        public Stack()
        {
            Low = UiBuilder.Button(Screen.Canvas, "Low", "low", new Vector2(400f, 200f), onClick: () => LowClicks++);
            High = UiBuilder.Button(Screen.Canvas, "High", "high", new Vector2(300f, 150f), onClick: () => HighClicks++);
        }

        public Vector2 Centre => new(270f, 480f);

        /// <summary>
        /// Exactly one click gives a button's name. Two clicks, or a click on both, fall through to
        /// a text with the counts, which matches no expected name and shows in the failure message.
        /// </summary>
        public string? Clicked => (LowClicks, HighClicks) switch
        {
            (0, 0) => null,
            (1, 0) => "Low",
            (0, 1) => "High",
            _ => $"low {LowClicks}, high {HighClicks}",
        };
    }

    /// <summary>
    /// The null cases separate catching a press from acting on it: a disabled or non-interactable
    /// button on top still catches the press, and Low gets nothing. A group that is
    /// non-interactable, faded to zero or not blocking raycasts takes High out of the search, as
    /// does an image that is no raycast target, and the press falls through to Low.
    /// </summary>
    [Theory]
    [InlineData("as built", "High")]
    [InlineData("high inactive", "Low")]
    [InlineData("high button disabled", null)]
    [InlineData("high not interactable", null)]
    [InlineData("high in a non-interactable group", "Low")]
    [InlineData("high in a group that lets raycasts through", "Low")]
    [InlineData("high in a group faded out", "Low")]
    [InlineData("high image not a raycast target", "Low")]
    [InlineData("panel over both", null)]
    [InlineData("panel over both, lets raycasts through", "High")]
    [InlineData("low on a canvas sorted above", "Low")]
    [InlineData("low moved after high", "Low")]
    [InlineData("high is a child of low", "High")]
    public void A_tap_clicks_the_topmost_working_button(string setup, string? expected)
    {
        var s = new Stack();
        switch (setup)
        {
            case "high inactive": s.High.GameObject.SetActive(false); break;
            case "high button disabled": s.High.Enabled = false; break;
            case "high not interactable": s.High.Interactable = false; break;
            case "high in a non-interactable group": UiBuilder.Fade(s.High).Interactable = false; break;
            case "high in a group that lets raycasts through": UiBuilder.Fade(s.High).BlocksRaycasts = false; break;
            case "high in a group faded out": UiBuilder.Fade(s.High, alpha: 0f); break;
            case "high image not a raycast target": s.High.TargetGraphic!.RaycastTarget = false; break;
            // A plain panel catches the press and has no click of its own, so neither button is
            // reached.
            case "panel over both": UiBuilder.Panel(s.Screen.Canvas, "Popup"); break;
            case "panel over both, lets raycasts through": UiBuilder.Fade(UiBuilder.Panel(s.Screen.Canvas, "Popup")).BlocksRaycasts = false; break;
            case "low on a canvas sorted above":
                var top = UiBuilder.Canvas("Top", sortOrder: 5);
                // With worldPositionStays false the button keeps its local placement and is
                // centred on the new canvas, still under the tapped point.
                s.Low.Transform.SetParent(top.Transform, worldPositionStays: false);
                break;
            case "low moved after high": s.Low.Transform.SetAsLastSibling(); break;
            // A child is drawn over its parent, so High stays on top although it now belongs to
            // Low's tree.
            case "high is a child of low": s.High.Transform.SetParent(s.Low.Transform, worldPositionStays: false); break;
        }

        s.Screen.Host.Tap(s.Centre);

        Assert.Equal(expected, s.Clicked);
    }

    /// <summary>
    /// With 0 no frame is stepped between press and release, so a quick tap that begins and ends
    /// between two frames must still count.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    public void Release_over_the_pressed_button_clicks_however_long_it_was_held(int framesHeld)
    {
        var s = new Stack();
        s.Screen.Host.PointerDown(s.Centre);
        s.Screen.Host.Step(framesHeld);
        s.Screen.Host.PointerUp(s.Centre);
        s.Screen.Host.Step();

        Assert.Equal("High", s.Clicked);
    }

    [Fact]
    public void Release_elsewhere_clicks_nothing_even_over_another_button()
    {
        var screen = new UiScreen();
        int a = 0, b = 0;
        // At scale 0.5 A covers x 70 to 170 and B x 370 to 470, so the two do not overlap and (5,
        // 5) is outside both.
        var left = UiBuilder.Button(screen.Canvas, "A", "a", new Vector2(200f, 200f), position: new Vector2(-300f, 0f), onClick: () => a++);
        var right = UiBuilder.Button(screen.Canvas, "B", "b", new Vector2(200f, 200f), position: new Vector2(300f, 0f), onClick: () => b++);

        screen.PressAndRelease(screen.CentreOf(left), screen.CentreOf(right));
        screen.PressAndRelease(screen.CentreOf(left), new Vector2(5f, 5f));

        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void Dragging_off_and_back_before_release_still_clicks()
    {
        var s = new Stack();
        s.Screen.Host.PointerDown(s.Centre);
        s.Screen.Host.Step();
        s.Screen.Host.Runtime.Input.ReportPointerMove(new Vector2(5f, 5f));
        s.Screen.Host.Step();
        // The pointer comes back with the release itself, with no move reported first, so the
        // release position decides the click.
        s.Screen.Host.PointerUp(s.Centre);
        s.Screen.Host.Step();

        Assert.Equal("High", s.Clicked);
    }

    [Fact]
    public void A_button_made_non_interactable_while_held_does_not_click()
    {
        var s = new Stack();
        s.Screen.Host.PointerDown(s.Centre);
        s.Screen.Host.Step();
        // The change falls between press and release, so being interactable at press time is not
        // enough for a click.
        s.High.Interactable = false;
        s.Screen.Host.Step();
        s.Screen.Host.PointerUp(s.Centre);
        s.Screen.Host.Step();

        Assert.Null(s.Clicked);
        // The pressed state must be dropped too, or the button would go on looking held.
        Assert.False(s.High.IsPressed);
    }

    [Fact]
    public void A_held_button_shrinks_about_its_pivot_while_the_pointer_is_over_it()
    {
        var s = new Stack();
        var normal = s.Screen.ScreenRectOf(s.High);

        s.Screen.Host.PointerDown(s.Centre);
        s.Screen.Host.Step();
        var pressed = s.Screen.ScreenRectOf(s.High);
        // (5, 5) is outside the button, which must return to full size while the pointer is still
        // down.
        s.Screen.Host.Runtime.Input.ReportPointerMove(new Vector2(5f, 5f));
        s.Screen.Host.Step();
        var draggedOff = s.Screen.ScreenRectOf(s.High);
        s.Screen.Host.PointerUp(new Vector2(5f, 5f));
        s.Screen.Host.Step();

        Assert.Equal(normal.Width * Button.PressedScale, pressed.Width, 3);
        // Equal centres show that the button shrinks in place and does not move towards a corner.
        Assert.Equal(normal.Center, pressed.Center);
        Assert.Equal(normal, draggedOff);
        Assert.Equal(normal, s.Screen.ScreenRectOf(s.High));
    }

    [Fact]
    public void A_press_held_near_the_edge_stays_pressed_and_clicks_although_the_button_shrank()
    {
        var s = new Stack();
        var rest = s.Screen.ScreenRectOf(s.High);
        // One pixel inside the resting corner, a spot that the shrunken rect may no longer cover.
        var edge = rest.Position + new Vector2(1f, 1f);

        s.Screen.Host.PointerDown(edge);
        // Several frames are checked because a hit test against the shrunken rect could let go of
        // the button, grow it back and press it again, so that its size flickered from frame to
        // frame.
        for (int frame = 0; frame < 4; frame++)
        {
            s.Screen.Host.Step();
            Assert.Equal(rest.Width * Button.PressedScale, s.Screen.ScreenRectOf(s.High).Width, 3);
        }
        s.Screen.Host.PointerUp(edge);
        s.Screen.Host.Step();

        Assert.Equal("High", s.Clicked);
    }

    [Fact]
    public void A_pointer_over_ui_that_catches_it_is_over_a_control()
    {
        var screen = new UiScreen();
        // On screen the bar covers y 0 to 100 and the caption y 860 to 960. The caption is a label
        // that does not catch the pointer, so (270, 940) counts as free just like the empty
        // middle.
        var bar = UiBuilder.Image(screen.Canvas, "Bar", Color.White, new Vector2(1080f, 200f), UiAnchor.Top, raycastTarget: true);
        UiBuilder.Label(screen.Canvas, "Caption", "decoration", size: new Vector2(1080f, 200f), anchor: UiAnchor.Bottom);
        screen.Ui.Layout();

        Assert.True(screen.Ui.IsPointerOverControl(new Vector2(270f, 20f)));
        Assert.False(screen.Ui.IsPointerOverControl(new Vector2(270f, 940f)));
        Assert.False(screen.Ui.IsPointerOverControl(new Vector2(270f, 480f)));
        bar.GameObject.SetActive(false);
        screen.Ui.Layout();
        Assert.False(screen.Ui.IsPointerOverControl(new Vector2(270f, 20f)));
    }

    /// <summary>
    /// Each false case breaks one condition of being clickable: active, interactable, visible,
    /// uncovered, on screen or matching by name.
    /// </summary>
    [Theory]
    [InlineData("as built", true)]
    [InlineData("inactive", false)]
    [InlineData("not interactable", false)]
    [InlineData("faded out", false)]
    [InlineData("covered by a panel", false)]
    [InlineData("off screen", false)]
    [InlineData("another name", false)]
    public void Click_point_is_the_centre_of_a_reachable_button(string setup, bool found)
    {
        var screen = new UiScreen();
        var play = UiBuilder.Button(screen.Canvas, "Play", "PLAY", new Vector2(400f, 160f), position: new Vector2(100f, -200f));
        var name = "Play";
        switch (setup)
        {
            case "inactive": play.GameObject.SetActive(false); break;
            case "not interactable": play.Interactable = false; break;
            case "faded out": UiBuilder.Fade(play, 0f); break;
            case "covered by a panel": UiBuilder.Panel(screen.Canvas, "Popup"); break;
            case "off screen": play.Rect.AnchoredPosition = new Vector2(2000f, 0f); break;
            case "another name": name = "Home"; break;
        }

        Assert.Equal(found, screen.Ui.TryGetClickPoint(name, out var point));
        // Positions count upwards from the canvas centre while screen y counts downwards: x = 270
        // + 100 × 0.5 = 320, y = 480 + 200 × 0.5 = 580.
        if (found) Assert.Equal(new Vector2(320f, 580f), point);
    }

    [Fact]
    public void Click_point_of_a_name_shown_twice_is_the_topmost_and_clicking_it_reaches_that_one()
    {
        var screen = new UiScreen();
        string? clicked = null;
        UiBuilder.Button(screen.Canvas, "Close", "x", new Vector2(100f, 100f), UiAnchor.TopLeft, new Vector2(100f, -100f), () => clicked = "under");
        var popup = UiBuilder.Panel(screen.Canvas, "Popup");
        UiBuilder.Button(popup, "Close", "x", new Vector2(100f, 100f), UiAnchor.TopRight, new Vector2(-100f, -100f), () => clicked = "popup");

        Assert.True(screen.Ui.TryGetClickPoint("Close", out var point));
        // The popup's button hangs by its top right corner at (490, 50) and is 50 × 50 on screen,
        // so its centre is (465, 75). The one underneath would give (75, 75).
        Assert.Equal(new Vector2(465f, 75f), point);
        screen.Host.Click("Close");
        Assert.Equal("popup", clicked);
    }

    [Fact]
    public void Click_point_finds_buttons_of_a_scene_loaded_since_the_last_frame()
    {
        int clicks = 0;
        var host = new HeadlessHost(scenes => scenes.Register("Menu", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas, "Start", "START", new Vector2(300f, 100f), onClick: () => clicks++);
        }));
        host.Runtime.Scenes.LoadScene("Menu");
        host.Step();

        // The test runs no layout of its own after the scene's frame, so the click has to find the
        // new button without that help.
        host.Click("Start");

        Assert.Equal(1, clicks);
    }

    /// <summary>Counts the clicks of the button in its own tree.</summary>
    sealed class ClickCounter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_the_component_it_was_bound_to()
    {
        var screen = new UiScreen();
        var template = GameObject.CreateTemplate("Row");
        template.AddComponent<UiRect>().SizeDelta = new Vector2(400f, 200f);
        var counter = template.AddComponent<ClickCounter>();
        var button = UiBuilder.Button(template.Transform.GetComponent<UiRect>()!, "Use", "use", new Vector2(400f, 200f));
        // The listener is a method of a component inside the template, so the copy must have its
        // handler pointed at its own ClickCounter. If it kept the old target, the template's count
        // would rise instead.
        button.OnClick += counter.Count;

        var copy = EngineObject.Instantiate(template, screen.Canvas.Transform);
        screen.Host.Click("Use");

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_frame_goes_on()
    {
        var screen = new UiScreen();
        var errors = new List<string>();
        // The sink is static, so it is kept here and restored in the finally block; otherwise
        // later tests would log into this list.
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        try
        {
            var button = UiBuilder.Button(screen.Canvas, "Boom", "!", new Vector2(200f, 200f));
            button.OnClick += () => throw new InvalidOperationException("listener failed");
            var ticker = new GameObject("Ticker").AddComponent<Ticker>();

            screen.Host.Click("Boom");

            Assert.Single(errors);
            // The exception must not cost other components their Update, which the ticker counts.
            Assert.Equal(1, ticker.Updates);
        }
        finally { Log.Sink = sink; }
    }

    sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}
