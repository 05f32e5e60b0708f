using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The UI's per-frame work on a screen the size of the game's busiest one: a heads-up bar, a popup
/// with a 40-cell grid, a form and a list of rows. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    HeadlessHost host = null!;
    UiSystem ui = null!;
    Vector2 overGrid, overNothing;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(scenes => scenes.Register("Ui", _ => Build()));
        host.LoadScene("Ui");
        ui = host.Runtime.Ui;
        ui.Layout();
        overGrid = new Vector2(270f, 480f);
        overNothing = new Vector2(2f, 958f);
        host.Step(5);
    }

    static void Build()
    {
        var hud = UiBuilder.Canvas("Hud");
        var bar = UiBuilder.Image(hud, "Bar", new Color(0f, 0f, 0f, 0.4f), new Vector2(1080f, 160f), UiAnchor.Top);
        for (int i = 0; i < 6; i++)
            UiBuilder.Label(bar, $"Stat{i}", $"{i * 1234}", 48f, size: new Vector2(160f, 80f), anchor: UiAnchor.Left, position: new Vector2(100f + i * 170f, 0f));

        var popups = UiBuilder.Canvas("Popups", sortOrder: 1);
        var inventory = UiBuilder.Panel(popups, "Inventory");
        UiBuilder.Fade(inventory, 0.9f);
        var grid = UiBuilder.Grid(inventory, "Slots", new Vector2(180f, 180f), columns: 5, spacing: new Vector2(12f, 12f), padding: Padding.All(40f));
        for (int i = 0; i < 40; i++)
            UiBuilder.Button(grid, $"Slot{i}", $"{i}", new Vector2(180f, 180f));

        var form = UiBuilder.Stack(popups, "Form", spacing: 20f, padding: Padding.All(60f));
        UiBuilder.TextInput(form, "Email", "e-mail", new Vector2(900f, 120f));
        UiBuilder.TextInput(form, "Password", "password", new Vector2(900f, 120f), isPassword: true);
        UiBuilder.Slider(form, "Volume", new Vector2(900f, 60f), value: 0.5f);
        for (int i = 0; i < 20; i++)
        {
            var row = UiBuilder.Image(form, $"Row{i}", Color.White, new Vector2(900f, 90f));
            UiBuilder.Label(row, "Name", $"Player {i}", 36f, alignment: TextAlign.Left);
        }
    }

    [Benchmark]
    public int Layout()
    {
        ui.Layout();
        return ui.DrawList.Count;
    }

    [Benchmark]
    public bool HitTest() => ui.IsPointerOverControl(overGrid) & ui.IsPointerOverControl(overNothing);

    /// <summary>A whole headless frame with the pointer held over a button (press feedback and hover checks run).</summary>
    [Benchmark]
    public void FrameWithPointerHeld()
    {
        host.Runtime.Input.ReportPointerMove(overGrid);
        host.Step();
    }

    [GlobalSetup(Target = nameof(FrameWithPointerHeld))]
    public void SetupHeld()
    {
        Setup();
        host.PointerDown(overGrid);
        host.Step(5);
    }
}
