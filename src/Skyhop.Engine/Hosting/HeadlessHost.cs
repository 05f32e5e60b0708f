using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame length, a wall clock that advances with
/// the frames (or one you give), and input injected by code. Tests and tools read like a script:
/// load a scene, click "Play", hold for 0.3 s, check the score.
/// </summary>
public sealed class HeadlessHost
{
    double wallSeconds;

    public HeadlessHost(Action<SceneManager>? registerScenes = null, RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        var given = options ?? new RuntimeOptions();
        Runtime = new Runtime(new RuntimeOptions
        {
            ConfigFolder = given.ConfigFolder,
            DataFolder = given.DataFolder,
            ScreenWidth = given.ScreenWidth,
            ScreenHeight = given.ScreenHeight,
            Seed = given.Seed ?? 1,
            WallClock = given.WallClock ?? (() => wallSeconds),
            UtcClock = given.UtcClock,
            Host = given.Host ?? new RecordingHostServices(),
        });
        registerScenes?.Invoke(Runtime.Scenes);
    }

    public Runtime Runtime { get; }
    /// <summary>Length of every frame in seconds.</summary>
    public float FrameTime { get; set; }
    /// <summary>The host services the game saw (opened URLs, clipboard, quit).</summary>
    public IHostServices Services => Runtime.Host;
    /// <summary>Called after each frame (tools hook reports and checks here).</summary>
    public event Action? FrameDone;

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            wallSeconds += FrameTime;
            Runtime.RunFrame(FrameTime);
            FrameDone?.Invoke();
        }
    }

    /// <summary>Runs frames for at least this many seconds.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene and runs the frame in which it is built.</summary>
    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadScene(name);
        Step();
    }

    // ---- input ----

    Vector2 Centre => new(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);

    public void PointerDown(Vector2? at = null) => Runtime.Input.ReportPointerDown(at ?? Centre);
    public void PointerUp(Vector2? at = null) => Runtime.Input.ReportPointerUp(at ?? Centre);

    /// <summary>A press and a release inside one frame, then that frame.</summary>
    public void Tap(Vector2? at = null)
    {
        PointerDown(at);
        PointerUp(at);
        Step();
    }

    /// <summary>Presses, runs for the given seconds, releases and runs the release frame.</summary>
    public void Hold(float seconds, Vector2? at = null)
    {
        PointerDown(at);
        RunSeconds(seconds);
        PointerUp(at);
        Step();
    }

    /// <summary>Clicks the live UI button with this object name; throws when none is on screen.</summary>
    public void Click(string objectName)
    {
        if (!TryClick(objectName))
            throw new InvalidOperationException($"No button named '{objectName}' is on screen.");
    }

    /// <summary>Clicks a button by name if it is on screen; false otherwise.</summary>
    public bool TryClick(string objectName)
    {
        if (!Runtime.Ui.TryGetClickPoint(objectName, out var point)) return false;
        Tap(point);
        return true;
    }

    public void KeyDown(Key key) => Runtime.Input.ReportKeyDown(key);
    public void KeyUp(Key key) => Runtime.Input.ReportKeyUp(key);

    /// <summary>A key pressed and released inside one frame, then that frame.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        foreach (var c in text) Runtime.Input.ReportText(c);
    }

    public void Resize(int width, int height) => Runtime.SetScreenSize(width, height);
    public void SetPaused(bool paused) => Runtime.SetPaused(paused);
}
