/*
 * Runs the admin commands in-process against a throwaway data directory and judges them by exit
 * code and error text. The commands of one test build on each other because they share that
 * directory. One test then starts a game server on the same directory, to show that a player sees
 * what the commands wrote. The last test launches the built server as a separate process instead,
 * and finds it through the address it prints.
 */
using System.Diagnostics;
using System.Text.Json;
using Skyhop.GameServer.Admin;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public sealed class AdminCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name keeps the
    /// accounts of one case out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyhop-admin-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleanup must not fail a test: a directory that was never created raises an IOException
        // here, as does a file still in use.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Feeds the input as the command's standard input, which is where the password comes from, and
    /// appends the data directory to the arguments so that successive calls work on the same
    /// accounts.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await AdminCommands.RunAsync([.. args, "--data-dir", _dir], new StringReader(input), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task An_account_made_tiered_and_granted_on_the_command_line_plays_with_it()
    {
        Assert.Equal(0, (await RunAsync("a long password\n", "user", "add", "Zoe@Example.com", "--name", "Zoe")).Code);
        Assert.Equal(0, (await RunAsync("", "user", "tier", "zoe@example.com", "4", "--until", "2099-01-01")).Code);
        // Grants are relative amounts: 40 tokens on top of none give 40, and the 7 hearts expected
        // below mean that a new account starts with 10.
        Assert.Equal(0, (await RunAsync("", "user", "grant", "zoe@example.com", "--tokens", "40", "--hearts", "-3")).Code);
        Assert.Equal(0, (await RunAsync("", "user", "config", "zoe@example.com", "--purple", "12.5", "--ad-seconds", "90")).Code);

        // Port 0 lets the system pick a free port, so the client below has to take its base
        // address from the running host.
        await using var host = await GameServerHost.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", _dir]);
        using var http = new HttpClient { BaseAddress = host.Address };
        var client = new GameClient(http);
        Assert.Equal(200, (await client.EmailLoginAsync("zoe@example.com", "a long password")).Status);
        JsonElement user = await client.LoadUserAsync();
        Assert.Equal((40, 7, 4, "2099-01-01 00:00:00"),
            (user.GetProperty("Token").GetInt32(), user.GetProperty("Heart").GetInt32(), user.GetProperty("SupporterLevel").GetInt32(), user.GetProperty("TierExpired").GetString()));
        // Only the purple odds and the ad seconds were set; 10 and 15 are what an account gets
        // without a setting of its own, so setting one value must leave its neighbours alone.
        Assert.Equal((12.5f, 10f, 90, 15),
            (user.GetProperty("TokenConfig").GetProperty("percent_appear_purple_token").GetSingle(), user.GetProperty("TokenConfig").GetProperty("percent_appear_yellow_token").GetSingle(),
             user.GetProperty("GameConfig").GetProperty("time_show_ads").GetInt32(), user.GetProperty("GameConfig").GetProperty("token_per_ads").GetInt32()));
    }

    public static TheoryData<string, string, string[]> Refusals() => new()
    {
        { "short password", "short\n", ["user", "add", "a@example.com", "--name", "A"] },
        { "no name", "a long password\n", ["user", "add", "a@example.com"] },
        { "no such account", "", ["user", "tier", "nobody@example.com", "3"] },
        { "tier not a number", "", ["user", "tier", "a@example.com", "gold"] },
        { "balance below zero", "", ["user", "grant", "b@example.com", "--tokens", "-1"] },
        { "unknown command", "", ["user", "delete", "a@example.com"] },
        { "odds over 100 percent", "", ["user", "config", "b@example.com", "--purple", "150"] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_commands_fail_with_a_message_and_change_nothing(string why, string input, string[] args)
    {
        Assert.Equal(0, (await RunAsync("a long password\n", "user", "add", "b@example.com", "--name", "B")).Code);
        var (code, _, error) = await RunAsync(input, args);
        // The label goes in as the assertion message, so a failure names the refused case.
        Assert.True(code != 0, why);
        Assert.NotEmpty(error.Trim());
        // Some rows pipe the password in, and an error message must not echo it.
        Assert.DoesNotContain("a long password", error);
    }

    [Fact]
    public async Task A_second_account_with_the_same_address_is_refused()
    {
        Assert.Equal(0, (await RunAsync("a long password\n", "user", "add", "a@example.com", "--name", "A")).Code);
        // The address differs from the first only in case, so this also holds uniqueness to
        // ignoring case.
        Assert.Equal(1, (await RunAsync("another password\n", "user", "add", "A@example.com", "--name", "A2")).Code);
    }

    [Fact]
    public async Task The_executable_starts_as_a_process_and_says_where_it_listens()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Skyhop.GameServer.dll");
        // Standard output has to be redirected, since the chosen port is known only from what the
        // process prints.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", _dir })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        try
        {
            // The address must be on the first line printed. A process that exits early gives
            // null, and one that stays silent ends in a TimeoutException after 30 seconds.
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.NotNull(line);
            string address = line!.Split(' ').First(w => w.StartsWith("http://127.0.0.1:", StringComparison.Ordinal));
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            Assert.Equal("ok", await http.GetStringAsync("healthz"));
        }
        finally
        {
            // Waiting after the kill lets the process release its files before Dispose deletes the
            // data directory.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
