namespace Skyhop.Desktop.Tests;

/// <summary>
/// A test that opens a real window: it runs where there is an X display (CI gives it one with
/// xvfb-run) and is reported as skipped, with the reason, everywhere else.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display: DISPLAY is not set. Run under xvfb-run (as .ci/run does) to open the window.";

    public DisplayFactAttribute()
    {
        if (!HasDisplay) Skip = NoDisplay;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
}
