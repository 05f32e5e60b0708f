using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A frame-time readout: the smoothed frame time in milliseconds and the frames per second it makes.</summary>
public class FpsDisplay : Component
{
    /// <summary>Where the readout shows; the label on its own object when not set.</summary>
    public Label? FpsTxt;
    float deltaTime;
    float msec;
    float fps;

    internal float Milliseconds => msec;
    internal float FramesPerSecond => fps;

    protected override void Awake() => FpsTxt ??= GetComponent<Label>();

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (deltaTime <= 0) return;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (FpsTxt is not null) FpsTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
    }
}
