using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle that spans its parent from the
/// left up to the value, and set by pressing and dragging across that parent (or the slider itself).
/// </summary>
public sealed class Slider : UiControl
{
    float value, minValue, maxValue = 1f;

    public float Value { get => value; set => Set(value, notify: true); }

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    /// <summary>The rectangle whose right anchor follows the value.</summary>
    public UiRect? Fill { get; set; }

    public event Action<float>? OnValueChanged;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    void Set(float newValue, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        newValue = Mathf.Clamp(newValue, lo, hi);
        if (newValue == value) return;
        value = newValue;
        if (notify) OnValueChanged?.Invoke(value);
    }

    /// <summary>The screen area a drag spans: the fill's parent, else the slider.</summary>
    Rect DragArea => Fill?.Transform.Parent?.GameObject.GetComponent<UiRect>() is { } area ? area.ScreenRect : Rect.ScreenRect;

    void SetFromPointer(Vector2 point)
    {
        var area = DragArea;
        if (area.Width <= 0f) return;
        NormalizedValue = (point.X - area.X) / area.Width;
    }

    private protected override void OnPointerDown(Vector2 point) => SetFromPointer(point);
    private protected override void OnPointerHeld(Vector2 point, bool over) => SetFromPointer(point);
    private protected override void OnPointerUp(Vector2 point, bool over) => SetFromPointer(point);

    internal override void BeforeChildLayout()
    {
        if (Fill is null) return;
        Fill.AnchorMin = Fill.AnchorMin with { X = 0f };
        Fill.AnchorMax = Fill.AnchorMax with { X = NormalizedValue };
    }
}
