using System.Globalization;

namespace Skyhop.Game;

/// <summary>
/// How the house ads behave: whether they run, the share of requests that get an ad, the seconds a load
/// takes, and the failures to inject. Written as "fill=0.8,latency=1.5,fail-play=0.1" (the --ads switch
/// or the setting SKYHOP_ADS); "off" switches the network off.
/// </summary>
public sealed record HouseAdSettings
{
    /// <summary>The network runs; off, no ad ever loads.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>Share of requests that get an ad, 0..1; the others fail with "No fill".</summary>
    public double Fill { get; init; } = 1;
    /// <summary>Seconds of real time a load takes.</summary>
    public double Latency { get; init; } = 1;
    /// <summary>Share of loads that fail with a network error, 0..1.</summary>
    public double FailLoad { get; init; }
    /// <summary>Share of rewarded videos that fail to play, 0..1.</summary>
    public double FailPlay { get; init; }
    /// <summary>The device has no network: every load fails and interstitials retry on the offline timer.</summary>
    public bool Offline { get; init; }

    public static HouseAdSettings Default { get; } = new();

    /// <summary>Reads the settings text; on failure gives the defaults and the reason.</summary>
    public static bool TryParse(string? text, out HouseAdSettings settings, out string error)
    {
        settings = Default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        var result = Default;
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = raw.IndexOf('=');
            string key = (eq < 0 ? raw : raw[..eq]).Trim().ToLowerInvariant();
            string? value = eq < 0 ? null : raw[(eq + 1)..].Trim();
            switch (key)
            {
                case "off" when value is null: result = result with { Enabled = false }; break;
                case "on" when value is null: result = result with { Enabled = true }; break;
                case "offline" when value is null: result = result with { Offline = true }; break;
                case "fill" when TryShare(value, out var fill): result = result with { Fill = fill }; break;
                case "fail-load" when TryShare(value, out var failLoad): result = result with { FailLoad = failLoad }; break;
                case "fail-play" when TryShare(value, out var failPlay): result = result with { FailPlay = failPlay }; break;
                case "latency" when TrySeconds(value, out var latency): result = result with { Latency = latency }; break;
                default:
                    error = $"'{raw}' is not an ads setting (off, offline, fill=0..1, latency=SECONDS, fail-load=0..1, fail-play=0..1).";
                    return false;
            }
        }
        settings = result;
        return true;
    }

    static bool TryShare(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= 1;

    static bool TrySeconds(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= 600;
}
