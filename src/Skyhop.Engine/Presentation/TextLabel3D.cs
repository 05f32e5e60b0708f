using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// Rich text placed in the world at the object's position, in the plane of its local X and Y axes (read from −Z,
/// or turned to the camera with <see cref="FaceCamera"/>). The text is parsed once per change into <see cref="Runs"/>.
/// </summary>
public sealed class TextLabel3D : Component
{
    string text = "";
    readonly List<TextRun> runs = new();

    /// <summary>The rich text shown (see <see cref="RichText"/>).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            RichText.Parse(text, runs);
        }
    }

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Opacity multiplying the colour's alpha, 0 to 1.</summary>
    public float Alpha { get; set; } = 1f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Turned towards the camera whatever the object's rotation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>The parsed runs of <see cref="Text"/>.</summary>
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(runs);

    /// <summary>The colour drawn: <see cref="Color"/> with its alpha times <see cref="Alpha"/>.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * Mathf.Clamp01(Alpha));

    protected internal override void OnEnable() => Runtime.Current.Presentation.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);
}
