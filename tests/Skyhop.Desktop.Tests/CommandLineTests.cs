/*
 * Pins down how CommandLine.Parse turns arguments into HostOptions: the defaults, each value's
 * form, the rules between switches and the wording of refusals. Most cases are written as one line
 * and split on spaces, so a word joined by an equals sign arrives as a single argument. Bad input
 * has to raise CommandLineException, and the tests look for a part of its message.
 */
namespace Skyhop.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_open_the_game_window_at_the_portrait_size()
    {
        var options = CommandLine.Parse([]);
        // HostOptions compares by value, so this covers its members together; the size is spelled
        // out below because equal defaults would not show what they are.
        Assert.Equal(new HostOptions(), options);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.False(options.Headless);
        Assert.False(options.FixedStep);
    }

    [Fact]
    public void Every_switch_is_read()
    {
        var options = CommandLine.Parse([
            "--data-dir", "/tmp/sky", "--seed", "-7", "--fixed-step", "--frames", "120",
            "--screenshot", "shot.png", "--input", "run.txt", "--report", "out.json",
            "--size", "960x540", "--showcase", "--verbose",
        ]);
        // The raw arguments are checked by their first item and then emptied, which leaves the
        // comparison below to the parsed values alone.
        Assert.Equal("--data-dir", options.Arguments[0]);
        Assert.Equal(new HostOptions
        {
            DataDir = "/tmp/sky", Seed = -7, FixedStep = true, Frames = 120, Screenshot = "shot.png",
            InputScript = "run.txt", Report = "out.json", Width = 960, Height = 540, Showcase = true, Verbose = true,
        }, options with { Arguments = [] });
        // Both folders are derived from the data directory, so --data-dir moves settings and saves
        // together.
        Assert.Equal("/tmp/sky/config", options.ConfigFolder);
        Assert.Equal("/tmp/sky/data", options.DataFolder);
    }

    [Theory]
    [InlineData("--frames=30", 30)]
    [InlineData("--frames 1", 1)]
    public void A_value_may_follow_an_equals_sign_or_a_space(string line, int frames) =>
        Assert.Equal(frames, CommandLine.Parse(line.Split(' ')).Frames);

    [Fact]
    public void Every_switch_in_the_help_text_is_accepted()
    {
        // Only help lines whose first word starts with two dashes describe a switch; the usage
        // text thus drives the test, and a switch added there is tried without a change here.
        var lines = CommandLine.Usage.Split('\n').Select(line => line.Trim().Split(' ')).Where(words => words[0].StartsWith("--"));
        var seen = new List<string>();
        foreach (var words in lines)
        {
            // A placeholder after the name (DIR, N, FILE, WxH) asks for a value of that shape.
            string? value = words.Length > 1 && words[1].Length > 0 && words[1].All(c => c == 'x' || char.IsUpper(c))
                ? words[1] switch { "N" => "3", "WxH" => "300x400", "URL" => "http://127.0.0.1:5080/", "SETTINGS" => "fill=0.5", "PROFILE" => "light", _ => "somewhere" }
                : null;
            string[] args = value is null ? [words[0]] : [words[0], value];
            // --headless is refused without a frame count, so it cannot be tried alone.
            if (words[0] == "--headless") args = [.. args, "--frames", "3"];
            // There is nothing to assert: a switch the parser does not accept throws and fails the
            // test.
            CommandLine.Parse(args);
            seen.Add(words[0]);
        }
        // Guards against a help layout that the filter above no longer matches, where the loop
        // would pass without trying anything.
        Assert.Contains("--verbose", seen);
        Assert.Contains("--data-dir", seen);
    }

    /// <summary>
    /// The second case has two equals signs: the first ends the switch name, leaving "fill=0" as
    /// its value. Settings left out take their defaults, a latency of 1 and a fail-play of 0.
    /// </summary>
    [Theory]
    [InlineData("--ads fill=0.8,latency=1.5,fail-play=0.1", 0.8, 1.5, 0.1)]
    [InlineData("--ads=fill=0", 0.0, 1.0, 0.0)]
    public void The_ads_switch_sets_the_house_ads(string line, double fill, double latency, double failPlay)
    {
        var ads = CommandLine.Parse(line.Split(' ')).Ads!;
        Assert.Equal((fill, latency, failPlay), (ads.Fill, ads.Latency, ads.FailPlay));
    }

    /// <summary>
    /// Null means that no profile was chosen, which "auto" and a missing switch both give; the
    /// profile name is read without regard to case.
    /// </summary>
    [Theory]
    [InlineData("--render full", RenderProfile.Full)]
    [InlineData("--render=light", RenderProfile.Light)]
    [InlineData("--render LIGHT", RenderProfile.Light)]
    [InlineData("--render auto", null)]
    [InlineData("--seed 1", null)]
    public void The_render_switch_picks_a_profile_or_leaves_it_to_the_renderer(string line, RenderProfile? profile) =>
        Assert.Equal(profile, CommandLine.Parse(line.Split(' ')).Render);

    /// <summary>
    /// The three cases are a number out of range, a word that is not a setting, and no value at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("--ads fill=2")]
    [InlineData("--ads loud")]
    [InlineData("--ads")]
    public void An_unreadable_ads_switch_is_refused_with_its_reason(string line) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));

    [Fact]
    public void Headless_runs_in_fixed_steps()
    {
        var options = CommandLine.Parse(["--headless", "--frames", "10"]);
        Assert.True(options.Headless);
        // Set by --headless itself, as --fixed-step is not among the arguments.
        Assert.True(options.FixedStep);
    }

    /// <summary>
    /// The path is resolved against the current directory at the time of parsing.
    /// </summary>
    [Fact]
    public void A_relative_data_dir_becomes_absolute() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "runs", "a"), CommandLine.Parse(["--data-dir", "runs/a"]).DataDir);

    /// <summary>
    /// "--seed --fixed-step" lacks a value because a following switch is not taken as one, though a
    /// negative number such as -7 is. "10x960" has the right shape but too small a width, and gets
    /// the same WxH message as a malformed size.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--seed --fixed-step", "needs a value")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--size 540", "WxH")]
    [InlineData("--size 540x", "WxH")]
    [InlineData("--size 10x960", "WxH")]
    [InlineData("--size -540x960", "WxH")]
    [InlineData("--fixed-step=yes", "takes no value")]
    [InlineData("--verbose=1", "takes no value")]
    [InlineData("--fullscreen", "Unknown option")]
    [InlineData("showcase", "Unknown option")]
    [InlineData("--headless", "needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "needs a window")]
    [InlineData("--server ftp://host/", "http or https")]
    [InlineData("--server 127.0.0.1:5080", "http or https")]
    [InlineData("--render", "needs a value")]
    [InlineData("--render fast", "full, light or auto")]
    public void A_bad_command_line_says_what_is_wrong(string line, string reason)
    {
        // Assert.Throws wants exactly this exception type, so a stray FormatException from a
        // number would fail the case.
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(reason, error.Message);
    }
}
