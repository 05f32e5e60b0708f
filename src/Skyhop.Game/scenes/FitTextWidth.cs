using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Keeps a one-line label inside its box: the font shrinks below <see cref="fullSize"/> only while the text is too wide.</summary>
public class FitTextWidth : Component
{
    /// <summary>The size the text has whenever it fits.</summary>
    public float fullSize;
    Label? label;
    int fittedVersion = -1;
    TextWidthMeasurer? fittedWith;

    protected override void Awake()
    {
        label = GetComponent<Label>();
        if (label is null) return;
        label.WordWrap = false;
        fittedVersion = -1;
        if (fullSize <= 0) fullSize = label.FontSize;
        Fit();
    }

    // Runs before the layout pass, so a new count is drawn at its fitted size in the frame it changed.
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (label is null || (label.TextVersion == fittedVersion && fittedWith == TextMeasure.Measurer)) return;
        fittedVersion = label.TextVersion;
        fittedWith = TextMeasure.Measurer;
        // The label is placed with a fixed size, so its box is its size in reference pixels, as is the font size.
        float box = GetComponent<UiRect>()?.SizeDelta.X ?? 0f;
        float width = TextMeasure.Width(label.TextSpan, fullSize);
        label.FontSize = box > 0 && width > box ? fullSize * box / width : fullSize;
    }
}
