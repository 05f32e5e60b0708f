using System.Reflection;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>What a run shows: the scenes it registers and the one it opens with.</summary>
public sealed record GameEntry(string Name, Action<SceneManager> RegisterScenes, string FirstScene)
{
    /// <summary>The showcase of every drawable kind.</summary>
    public static GameEntry Showcase { get; } = new("showcase", ShowcaseScene.Register, ShowcaseScene.Name);

    /// <summary>
    /// The game: <c>Skyhop.Game.GameSetup.RegisterScenes(SceneManager)</c> and its <c>FirstScene</c>.
    /// Looked up by name so that the host also runs while the game assembly has no entry yet;
    /// without one it falls back to the showcase.
    /// </summary>
    public static GameEntry Game(Skyhop.Game.HouseAdSettings? ads = null, int? seed = null)
    {
        var setup = Type.GetType("Skyhop.Game.GameSetup, Skyhop.Game", throwOnError: false);
        var register = setup?.GetMethod("RegisterScenes", BindingFlags.Public | BindingFlags.Static, [typeof(SceneManager)]);
        var first = setup?.GetField("FirstScene", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
            ?? setup?.GetProperty("FirstScene", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        if (register is null || first is not string firstScene)
        {
            HostLog.Info("the game has no GameSetup yet; showing the showcase.");
            return Showcase;
        }
        var adSettings = ads ?? AdSettingsFromEnvironment();
        return new GameEntry("game", scenes =>
        {
            register.Invoke(null, [scenes]);
            // The house ads stand in for the phone's ad network; "off" leaves the game without one.
            if (adSettings.Enabled) Skyhop.Game.HouseAdNetwork.Install(adSettings, seed);
        }, firstScene);
    }

    /// <summary>The setting SKYHOP_ADS (same text as --ads); an unreadable one is reported and the defaults are used.</summary>
    public static Skyhop.Game.HouseAdSettings AdSettingsFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable("SKYHOP_ADS");
        if (Skyhop.Game.HouseAdSettings.TryParse(text, out var settings, out var error)) return settings;
        HostLog.Warning($"SKYHOP_ADS: {error} The house ads use their defaults.");
        return Skyhop.Game.HouseAdSettings.Default;
    }
}
