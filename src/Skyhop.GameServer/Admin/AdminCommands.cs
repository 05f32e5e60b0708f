/*
 * Runs one administrative command against the server's database and returns a process exit code: 0
 * for done, 1 when the database or its present data refuses, 2 for wrong arguments or settings.
 * RunAsync splits the arguments into words and switches, builds the settings, opens the database,
 * applies the migrations and then picks a handler by the shape of the words. The handlers check
 * their text arguments before they change anything and leave the writing to AccountStore or
 * ReportLedger. Results go to output, refusals to error.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;

namespace Skyhop.GameServer.Admin;

/// <summary>
/// The admin command line of the server executable: user add / tier / grant and leaderboard close-week, on the
/// database the same settings name (--data-dir, --database, SKYHOP_* variables, appsettings.json).
/// </summary>
public static class AdminCommands
{
    /// <summary>
    /// Printed when no pattern in RunAsync matches, so a new command or switch has to be added in
    /// both places.
    /// </summary>
    public const string Usage = """
        Admin commands (same --data-dir / --database as the server):
          user add EMAIL --name NAME          creates an account; the password is read from standard input
          user tier EMAIL N [--until DATE]    sets the supporter tier (0 free, 3 casual, 4 hardcore), until a UTC date
          user grant EMAIL --tokens N --hearts N   adds purple tokens and hearts (negative takes away)
          user config EMAIL [--purple P] [--yellow P] [--ad-seconds N] [--ad-tokens N]
                                              sets the player's token odds (percent) and ad pacing
          leaderboard close-week              ends the current leaderboard week now and writes its final ranks
        """;

    /// <summary>
    /// Looks at the first argument alone, in exact lower case, so the command word has to stand
    /// before any switch.
    /// </summary>
    public static bool IsAdminCommand(string[] args) => args.Length > 0 && args[0] is "user" or "leaderboard";

    /// <summary>
    /// Of options only the clock is used; the settings are built here from the arguments and the
    /// other configuration sources.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error, GameServerOptions? options = null)
    {
        var (words, switches) = Split(args);
        ServerSettings settings;
        try
        {
            // The file is looked for beside the executable, not in the working directory. It is
            // added first because later configuration sources override earlier ones.
            var configuration = new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true);
            // Passes on only the switches the server knows, flattened back into a list such as
            // ["--data-dir", "x"]; command switches like --name stay out of the configuration.
            var serverSwitches = switches.Where(s => ServerSettings.Switches.ContainsKey(s.Key))
                .SelectMany(s => new[] { s.Key, s.Value }).ToArray();
            ServerSettings.AddSources(configuration, serverSwitches);
            settings = ServerSettings.From(configuration.Build());
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        TimeProvider clock = options?.Clock ?? TimeProvider.System;
        await using Database database = Database.Open(settings);
        try
        {
            // Comes before any store is used, so a command also works on a database that no server
            // has started on yet.
            await Migrations.ApplyAsync(database, CancellationToken.None);
            var accounts = new AccountStore(database, settings, clock);
            var leaderboard = new Leaderboard(database, settings, clock);
            // The list patterns match the exact number of words, so a missing or surplus word ends
            // in the usage text, as does "user add" without --name.
            switch (words)
            {
                case ["user", "add", var email] when switches.TryGetValue("--name", out string? name):
                    return await AddUserAsync(accounts, email, name, input, output, error);
                case ["user", "tier", var email, var tierText]:
                    return await SetTierAsync(accounts, email, tierText, switches.GetValueOrDefault("--until"), output, error);
                case ["user", "grant", var email]:
                    // An amount that is not given counts as 0, so tokens or hearts can be granted
                    // alone.
                    return await GrantAsync(accounts, new ReportLedger(database, settings, leaderboard, clock), email,
                        switches.GetValueOrDefault("--tokens", "0"), switches.GetValueOrDefault("--hearts", "0"), output, error);
                case ["user", "config", var email]:
                    return await ConfigAsync(accounts, email, switches, output, error);
                case ["leaderboard", "close-week"]:
                    // The week must be ended before the timed work runs, since that run is what
                    // writes its ranks. WeeksClosed then tells whether this run did so or the job
                    // is left to a server.
                    Leaderboard.Week week = await leaderboard.CloseWeekAsync(CancellationToken.None);
                    output.WriteLine($"Closed the leaderboard week {week.Sid} at {Leaderboard.EndDate(week.EndsAt)} UTC.");
                    // Its final ranks now, unless a server is doing the timed work this moment (then that run writes them).
                    var work = new ScheduledWork(database, leaderboard, settings, clock, Microsoft.Extensions.Logging.Abstractions.NullLogger<ScheduledWork>.Instance);
                    ScheduledWork.Outcome outcome = await work.RunOnceAsync(CancellationToken.None);
                    output.WriteLine(outcome.WeeksClosed.Contains(week.Id)
                        ? "Its final ranks are in leaderboard_results."
                        : "Its final ranks will be written by the servers' next timed run.");
                    return 0;
                default:
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (System.Data.Common.DbException e)
        {
            error.WriteLine($"The database ({database.Description}) refused: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> AddUserAsync(AccountStore accounts, string email, string name, TextReader input, TextWriter output, TextWriter error)
    {
        // End of input gives an empty password, which the length check below refuses. The line is
        // taken as typed, while the name is trimmed.
        string password = input.ReadLine() ?? "";
        if (!email.Contains('@') || name.Trim().Length == 0)
        {
            error.WriteLine("user add needs an e-mail address and a non-empty --name.");
            return 2;
        }
        if (password.Length < 8)
        {
            error.WriteLine("The password (one line on standard input) must have at least 8 characters.");
            return 2;
        }
        // A null account means the e-mail address is taken; the store decides this, so no separate
        // lookup comes first.
        Account? account = await accounts.CreateAsync(email, name.Trim(), password, "", CancellationToken.None);
        if (account == null)
        {
            error.WriteLine($"An account with the e-mail address {email} exists already.");
            return 1;
        }
        output.WriteLine($"Created account {account.Id} for {account.Email}.");
        return 0;
    }

    private static async Task<int> SetTierAsync(AccountStore accounts, string email, string tierText, string? until, TextWriter output, TextWriter error)
    {
        // NumberStyles.None allows digits only, so "-1" and " 3" already fail to parse and just
        // the upper bound needs a test.
        if (!int.TryParse(tierText, NumberStyles.None, CultureInfo.InvariantCulture, out int tier) || tier > 4)
        {
            error.WriteLine("The tier is a number from 0 to 4 (0 free, 3 casual, 4 hardcore).");
            return 2;
        }
        // Stays 0 without --until, the same value that tier_expires has by default in the accounts
        // table.
        long expires = 0;
        if (until != null)
        {
            // A date without an offset is read as UTC, one with an offset keeps its meaning.
            // "2030-01-01" becomes 1893456000000, in Unix milliseconds.
            if (!DateTimeOffset.TryParse(until, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset date))
            {
                error.WriteLine($"--until {until} is not a date.");
                return 2;
            }
            expires = date.ToUnixTimeMilliseconds();
        }
        // Also reports a missing account when the lookup succeeds but SetTierAsync then returns
        // false.
        if (await accounts.FindByEmailAsync(email, CancellationToken.None) is not { } found ||
            !await accounts.SetTierAsync(found.Account.Id, tier, expires, CancellationToken.None))
        {
            error.WriteLine($"No account has the e-mail address {email}.");
            return 1;
        }
        output.WriteLine($"{found.Account.Email} now has tier {tier}{(until != null ? " until " + until : "")}.");
        return 0;
    }

    private static async Task<int> GrantAsync(AccountStore accounts, ReportLedger ledger, string email, string tokensText, string heartsText, TextWriter output, TextWriter error)
    {
        // A leading sign is allowed because negative amounts take away: "--tokens -5" parses to
        // -5. Fractions, spaces and group separators are refused.
        if (!int.TryParse(tokensText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int tokens) ||
            !int.TryParse(heartsText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int hearts))
        {
            error.WriteLine("--tokens and --hearts take whole numbers.");
            return 2;
        }
        if (await accounts.FindByEmailAsync(email, CancellationToken.None) is not { } found)
        {
            error.WriteLine($"No account has the e-mail address {email}.");
            return 1;
        }
        // Both amounts go to the ledger in one call, and a false result is reported as a refusal
        // of the whole grant.
        if (!await ledger.GrantAsync(found.Account.Id, tokens, hearts, CancellationToken.None))
        {
            error.WriteLine("That would take a balance below zero; nothing was changed.");
            return 1;
        }
        output.WriteLine($"Granted {tokens} tokens and {hearts} hearts to {found.Account.Email}.");
        return 0;
    }

    private static async Task<int> ConfigAsync(AccountStore accounts, string email, Dictionary<string, string> switches, TextWriter output, TextWriter error)
    {
        if (await accounts.FindByEmailAsync(email, CancellationToken.None) is not { } found)
        {
            error.WriteLine($"No account has the e-mail address {email}.");
            return 1;
        }
        Account a = found.Account;
        // All four values are written together at the end, so each starts as the account's present
        // one and a switch replaces only its own.
        double purple = a.PercentPurple, yellow = a.PercentYellow;
        int seconds = a.TimeShowAds, tokens = a.TokenPerAds;
        // A switch that is absent stops at TryGetValue and leaves its variable alone. One that
        // fails to parse does overwrite its variable, but the method returns before anything is
        // stored.
        if ((switches.TryGetValue("--purple", out string? p) && !TryPercent(p, out purple)) ||
            (switches.TryGetValue("--yellow", out string? y) && !TryPercent(y, out yellow)) ||
            (switches.TryGetValue("--ad-seconds", out string? s) && !TryCount(s, out seconds)) ||
            (switches.TryGetValue("--ad-tokens", out string? t) && !TryCount(t, out tokens)))
        {
            error.WriteLine("--purple and --yellow take percentages from 0 to 100; --ad-seconds and --ad-tokens whole numbers from 0.");
            return 2;
        }
        await accounts.SetGameConfigAsync(a.Id, purple, yellow, seconds, tokens, CancellationToken.None);
        // The invariant culture keeps the decimal point on every machine: 2.5 never prints as
        // "2,5".
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{a.Email}: purple {purple} %, yellow {yellow} %, an interstitial every {seconds} s, {tokens} tokens a rewarded video."));
        return 0;
    }

    /// <summary>
    /// The range test also refuses NaN, which compares false with both bounds. Exponents are
    /// accepted, so "1e1" is 10.
    /// </summary>
    private static bool TryPercent(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 100;

    /// <summary>
    /// Digits only, which rules out negative numbers; 1000000 is the largest value accepted.
    /// </summary>
    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= 1_000_000;

    /// <summary>Positional words, and "--switch value" pairs.</summary>
    private static (string[] Words, Dictionary<string, string> Switches) Split(string[] args)
    {
        var words = new List<string>();
        var switches = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            // The argument after a switch is taken as its value whatever it looks like, which lets
            // "--tokens -5" through. A switch at the very end has no value and becomes a word, so
            // the patterns in RunAsync no longer match. A repeated switch keeps its last value.
            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length)
            {
                switches[args[i]] = args[++i];
            }
            else
            {
                words.Add(args[i]);
            }
        }
        return ([.. words], switches);
    }
}
