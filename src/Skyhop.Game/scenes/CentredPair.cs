using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Centres a caption and its value as one line ("LEVEL 12"): the caption ends just left of the row's centre and
/// the value starts just right of it, so the row moves by half the difference of their widths.
/// </summary>
public class CentredPair : Component
{
    public Label? caption;
    public Label? value;
    UiRect? row;
    Vector2 home;
    string? placedCaption, placedValue;
    TextWidthMeasurer? placedWith;

    protected override void Awake()
    {
        row = GetComponent<UiRect>();
        if (row is not null) home = row.AnchoredPosition;
        Place();
    }

    // Runs before the layout pass, so a new level number is drawn centred in the frame it changed.
    protected override void LateUpdate() => Place();

    void Place()
    {
        if (row is null || caption is null || value is null) return;
        if (ReferenceEquals(caption.Text, placedCaption) && ReferenceEquals(value.Text, placedValue) && placedWith == TextMeasure.Measurer) return;
        placedCaption = caption.Text;
        placedValue = value.Text;
        placedWith = TextMeasure.Measurer;
        float captionWidth = TextMeasure.Width(placedCaption, caption.FontSize);
        float valueWidth = TextMeasure.Width(placedValue, value.FontSize);
        row.AnchoredPosition = home + new Vector2((captionWidth - valueWidth) / 2f, 0);
    }
}
