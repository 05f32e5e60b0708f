/*
 * Checks how a slider turns pointer positions into values, and values into the width of its fill.
 * Build returns the screen, the slider and a list that collects the values passed to
 * OnValueChanged. Pointer tests report positions in screen pixels and step the host before reading
 * the value.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class SliderTests
{
    // A 600 × 60 slider (300 × 30 on screen) with a fill area inset by 20 (10 on screen): x 130..410, y 475..485.
    static (UiScreen Screen, Slider Slider, List<float> Changes) Build(float min = 0f, float max = 10f)
    {
        var screen = new UiScreen();
        var slider = UiBuilder.Slider(screen.Canvas, "Volume", new Vector2(600f, 60f), minValue: min, maxValue: max, inset: 20f);
        var changes = new List<float>();
        // Subscribed once the slider is built, so the list holds just the changes the test causes.
        slider.OnValueChanged += changes.Add;
        return (screen, slider, changes);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_across_the_fill_area()
    {
        var (screen, slider, changes) = Build();
        var input = screen.Host.Runtime.Input;

        // The fill area is 280 px wide, so 70 px in is 70 / 280 = 0.25 of the range, or 2.5.
        screen.Host.PointerDown(new Vector2(130f + 70f, 480f));
        screen.Host.Step();
        Assert.Equal(2.5f, slider.Value, 4);

        // y = 200 is far above the slider: a drag that began on it keeps following x, here 210 /
        // 280 = 0.75.
        input.ReportPointerMove(new Vector2(130f + 210f, 200f));
        screen.Host.Step();
        Assert.Equal(7.5f, slider.Value, 4);

        input.ReportPointerMove(new Vector2(900f, 480f));
        screen.Host.Step();
        screen.Host.PointerUp(new Vector2(900f, 480f));
        screen.Host.Step();
        Assert.Equal(10f, slider.Value);
        // The release at the same spot adds no fourth entry, since the value stays at 10.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes);
    }

    [Fact]
    public void The_fill_spans_its_area_up_to_the_value()
    {
        var (screen, slider, _) = Build();
        slider.Value = 4f;

        // 4 / 10 of the 280 px gives a width of 112.
        UiScreen.Near(new Rect(130f, 475f, 112f, 10f), screen.ScreenRectOf(slider.Fill!));
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var (screen, slider, changes) = Build();
        slider.Interactable = false;
        // On a working slider this tap would set about 6.1.
        screen.Host.Tap(new Vector2(300f, 480f));

        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 10f)]
    [InlineData(5f, 5f)]
    public void Values_are_kept_in_range(float set, float expected)
    {
        var (_, slider, _) = Build();
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected / 10f, slider.NormalizedValue, 5);
    }
}
