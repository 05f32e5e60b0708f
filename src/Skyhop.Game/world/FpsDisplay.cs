using System.Globalization;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A frame-time readout: the smoothed frame time in milliseconds and the frames per second it makes.</summary>
/// <remarks>
/// The text reads "{0:0.0} ms ({1:0.} fps)". Each text is written on the stack and made into a string only the
/// first time it shows: a steady frame rate shows a handful of texts over and over, so the readout stops
/// allocating once it has seen them.
/// </remarks>
public class FpsDisplay : Component
{
    const int MaxKept = 2048;

    /// <summary>Where the readout shows; the label on its own object when not set.</summary>
    public Label? FpsTxt;
    float deltaTime;
    float msec;
    float fps;
    readonly HashSet<string> texts = new();

    internal float Milliseconds => msec;
    internal float FramesPerSecond => fps;

    protected override void Awake() => FpsTxt ??= GetComponent<Label>();

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (deltaTime <= 0) return;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (FpsTxt is not null) FpsTxt.Text = TextFor(msec, fps);
    }

    string TextFor(float milliseconds, float framesPerSecond)
    {
        Span<char> shown = stackalloc char[96];
        int n = Write(shown, milliseconds, "0.0", 0);
        n = Append(shown, " ms (", n);
        n = Write(shown, framesPerSecond, "0.", n);
        n = Append(shown, " fps)", n);
        var lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(shown[..n], out var text)) return text;
        if (texts.Count >= MaxKept) texts.Clear();
        text = new string(shown[..n]);
        texts.Add(text);
        return text;
    }

    static int Write(Span<char> into, float value, string format, int at)
    {
        value.TryFormat(into[at..], out int written, format, CultureInfo.InvariantCulture);
        return at + written;
    }

    static int Append(Span<char> into, string text, int at)
    {
        text.AsSpan().CopyTo(into[at..]);
        return at + text.Length;
    }
}
