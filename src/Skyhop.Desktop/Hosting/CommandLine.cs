/*
 * Turns the argument list into one HostOptions value, or throws CommandLineException at the first
 * thing it cannot accept. Parse walks the arguments once: Split cuts an inline "=value" off the
 * name, a switch picks the option, and small helpers check the value's form. Rules that involve
 * several options run only after the walk, so the order of switches does not matter to them.
 * AppMain.Run catches the exception, prints its message with the usage text and returns its
 * bad-command-line exit code.
 */
using System.Globalization;

namespace Skyhop.Desktop;

/// <summary>A command line that cannot be run, with the reason.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the desktop app's switches into <see cref="HostOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option needs an entry in both. AppMain.Run
    /// prints it for --help and after a CommandLineException.
    /// </summary>
    public const string Usage = """
        Usage: Skyhop.Desktop [options]
          --data-dir DIR     keep preferences (DIR/config) and saves (DIR/data) under DIR
          --seed N           seed every random draw
          --fixed-step       make every frame exactly 1/60 s long
          --frames N         quit after N frames
          --screenshot FILE  write the last frame as PNG
          --input FILE       play an input script (SECONDS down|up [X Y], SECONDS click NAME,
                             SECONDS key NAME, SECONDS resize W H)
          --report FILE      write a JSON summary of the run at exit
          --record FILE      record the session (seed, settings, starting data, frame times, input, answers)
          --replay FILE      play a recorded session again and check that it ends in the recorded state
          --headless         run without a window, in fixed steps, as fast as possible (needs --frames)
          --size WxH         start with another window size (default 540x960)
          --showcase         show the scene of every drawable kind instead of the game
          --render PROFILE   drawing cost: full, light (the world at a lower resolution, for
                             software renderers) or auto (default: light on a software renderer)
          --ads SETTINGS     the house ads: off, offline, fill=0..1, latency=SECONDS,
                             fail-load=0..1, fail-play=0..1 (for example fill=0.8,latency=1.5)
          --verbose          also show debug lines, Raylib's info lines and ALSA's messages
          --server URL       use the game server at URL (default from server-settings.json)
          --write-icons DIR  write the application icon (skyhop-256.png, skyhop-512.png) into DIR and quit
          --help             show this text
        """;

    /// <summary>
    /// Each accepted switch replaces options with a changed copy, so when a switch is repeated the
    /// last value wins. Options that stay null mean "not given", which the checks after the loop
    /// rely on.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions { Arguments = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // Fetches the current switch's value from "--seed=5" or from the next argument, as in
            // "--seed 5". Call it at most once per switch, because the second form moves the loop
            // on.
            string Value()
            {
                // An inline value wins even when empty: "--report=" yields "", which NonEmpty then
                // refuses.
                if (inlineValue is not null) return inlineValue;
                // A following "--" argument counts as the next switch, not a value. A single dash
                // passes, so "--seed -5" works; a value that itself starts with "--" has to be
                // written inline.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value.");
                // Advances the loop's own index, otherwise the value would be read again as an
                // unknown option.
                return args[++i];
            }
            void NoValue()
            {
                // Catches only the inline form. In "--verbose 1" the 1 is refused on the next
                // turn, as an unknown option.
                if (inlineValue is not null) throw new CommandLineException($"{name} takes no value.");
            }

            switch (name)
            {
                // Made absolute here, against the current directory. NonEmpty has to run first:
                // GetFullPath throws ArgumentException on an empty path, which AppMain.Run does
                // not report as a command line error.
                case "--data-dir": options = options with { DataDir = Path.GetFullPath(NonEmpty(name, Value())) }; break;
                case "--seed": options = options with { Seed = ParseInt(name, Value(), int.MinValue) }; break;
                case "--fixed-step": NoValue(); options = options with { FixedStep = true }; break;
                case "--frames": options = options with { Frames = ParseInt(name, Value(), 1) }; break;
                case "--screenshot": options = options with { Screenshot = NonEmpty(name, Value()) }; break;
                case "--input": options = options with { InputScript = NonEmpty(name, Value()) }; break;
                case "--report": options = options with { Report = NonEmpty(name, Value()) }; break;
                case "--record": options = options with { Record = Path.GetFullPath(NonEmpty(name, Value())) }; break;
                case "--replay": options = options with { Replay = Path.GetFullPath(NonEmpty(name, Value())) }; break;
                // Also turns on fixed steps, so --fixed-step need not be given with it.
                case "--headless": NoValue(); options = options with { Headless = true, FixedStep = true }; break;
                case "--size":
                    var (width, height) = ParseSize(Value());
                    options = options with { Width = width, Height = height };
                    break;
                case "--showcase": NoValue(); options = options with { Showcase = true }; break;
                case "--render":
                    var text = Value();
                    if (!RenderProfiles.TryParse(text, out var profile)) throw new CommandLineException($"--render needs full, light or auto, not '{text}'.");
                    options = options with { Render = profile };
                    break;
                case "--ads":
                    if (!Game.HouseAdSettings.TryParse(Value(), out var ads, out var adsError)) throw new CommandLineException($"--ads: {adsError}");
                    options = options with { Ads = ads };
                    break;
                case "--verbose": NoValue(); options = options with { Verbose = true }; break;
                case "--server": options = options with { Server = ServerUrl(Value()) }; break;
                case "--write-icons": options = options with { WriteIcons = Path.GetFullPath(NonEmpty(name, Value())) }; break;
                // Only noted here: the remaining arguments and the checks below can still throw.
                case "--help" or "-h": options = options with { Help = true }; break;
                // Bare words land here too, since no option is positional.
                default: throw new CommandLineException($"Unknown option '{args[i]}'.");
            }
        }

        if (options.Replay is not null && (options.Record is not null || options.InputScript is not null))
            throw new CommandLineException("--replay plays the recorded input: it cannot be used with --record or --input.");
        // A replay is exempt from needing --frames.
        if (options.Headless && options.Frames is null && options.Replay is null)
            throw new CommandLineException("--headless needs --frames N: without a window nothing else ends the run.");
        if (options.Headless && options.Screenshot is not null)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless.");
        return options;
    }

    static (string Name, string? Value) Split(string arg)
    {
        // Only the first '=' splits, so "--ads=fill=0.8,latency=1.5" gives "--ads" and
        // "fill=0.8,latency=1.5". With eq > 2 at least one character must follow the dashes;
        // "--=x" stays whole and ends as unknown.
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Returns the address as typed, not in Uri's normalised form.
    /// </summary>
    static string ServerUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment)
            ? text : throw new CommandLineException($"--server needs an http or https address, not '{text}'.");

    static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{name} needs a value.");

    static int ParseInt(string name, string text, int min)
    {
        // A number beyond int's range, such as 3000000000, fails here too and gets the "whole
        // number" message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new CommandLineException($"{name} needs a whole number, not '{text}'.");
        if (value < min) throw new CommandLineException($"{name} must be at least {min}.");
        return value;
    }

    /// <summary>Reads "WxH", for example "960x540".</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        // "960x540x2" gives three parts and is refused. NumberStyles.None below admits digits
        // only, so signs and spaces fail as well.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= MinimumSide && h >= MinimumSide && w <= MaximumSide && h <= MaximumSide)
            return (w, h);
        throw new CommandLineException($"--size needs WxH with sides from {MinimumSide} to {MaximumSide}, not '{text}'.");
    }

    /// <summary>The smallest window side the UI can still be laid out in.</summary>
    public const int MinimumSide = 100;
    /// <summary>
    /// Inclusive, like MinimumSide: 8192 is accepted, 8193 is not.
    /// </summary>
    public const int MaximumSide = 8192;
}
