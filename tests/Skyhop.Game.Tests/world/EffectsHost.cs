using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

/// <summary>
/// A fresh headless app with an empty scene to put presentation pieces in: the camera, the sky, pools,
/// labels and sounds, without the rest of the game.
/// </summary>
public sealed class EffectsHost
{
    public EffectsHost(int width = 540, int height = 960, float frameTime = 1f / 60f)
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-fx-").FullName;
        SoundManager.instance = null;
        TextMeshSpawner.instance = null;
        CameraScript.instance = null;
        Player.instance = null;
        GameManager.instance = null;
        ProgressSlider.instance = null!;
        BackgroundSwitcher.SetColors(Color.White, Color.White);
        Host = new HeadlessHost(null, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            ScreenWidth = width,
            ScreenHeight = height,
        }, frameTime);
        Time.TimeScale = 1;
    }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);
}
