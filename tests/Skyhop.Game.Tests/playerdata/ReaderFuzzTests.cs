/*
 * Damages copies of four real texts (save text, save file, preferences, server answer) and feeds
 * them to the code that reads them. The theory gets a reader and its real text by name from For,
 * checks that the undamaged text is accepted, then runs a fixed number of copies through Mutate
 * and counts the outcomes. Each reader method turns the one expected sign of unreadable text into
 * false and lets any other exception escape, which fails the test. The readers share one temporary
 * folder, emptied after each round, and the static Log.Sink is silenced for the run and put back
 * afterwards.
 */
using System.Text;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

/// <summary>
/// Seeded mutations of real files fed to every reader of outside text: each must read a record or
/// report the text unreadable, never fail in any other way.
/// </summary>
public class ReaderFuzzTests
{
    const int Mutations = 2500;

    /// <summary>
    /// Built with the production writer, so the mutations start from text in the form the game
    /// really saves. The dates are fixed, which keeps the text, and with it the seeded mutations,
    /// the same in every run.
    /// </summary>
    static string RealSave()
    {
        var pack = new PlayerSavePack();
        var save = pack.SaveData;
        (save.PurpleTokenInWeek, save.YellowToken, save.HighScore) = (31, 4, 17);
        save.NextLifeTime = new DateTime(2025, 3, 10, 12, 4, 0, DateTimeKind.Utc).Ticks;
        (save.FreeSpinRemain, save.NextFreeSpin) = (1, new DateTime(2025, 3, 11, 0, 0, 0, DateTimeKind.Utc).Ticks);
        return pack.ToSaveText();
    }

    /// <summary>
    /// Goes through a store and its file because the text on disk is what the reader meets. The
    /// store has a folder of its own, apart from the one the mutations are written to.
    /// </summary>
    static string RealPrefs()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("skyhop-fuzz-").FullName, PreferenceStore.FileName);
        var store = new PreferenceStore(path);
        store.SetInt(SaveGameManager.KEY_PLAYER_APPLE, 500);
        store.SetInt(SaveGameManager.KEY_PLAYER_HEART, 3);
        store.SetInt("Music", 1);
        store.SetFloat("Volume", 0.75f);
        store.SetString("KEY_LOGIN_DATA_ORVANE_SKYHOP", "{\"Username\":\"Ann\",\"LoginType\":4}");
        store.Save();
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Fills strings, whole numbers, fractions, nested objects and a byte array holding a complete
    /// save, so that mutations can land on each of these kinds of value.
    /// </summary>
    static string RealAnswer() => PlainJson.Serialize(new RequestUserInfor
    {
        UserID = "u-42", Token = 120, Heart = 7, GameSave = Encoding.ASCII.GetBytes(RealSave()),
        Memo = "Spin", SupporterLevel = 3, TierExpired = "2025-04-01", ReferralLink = "https://orvane.com/r/a",
        GameConfig = new Config { time_show_ads = 90, token_per_ads = 20 }, LeaderboardScore = 40,
        TokenConfig = new TokenSpawnConfig { percent_appear_purple_token = 12.5f, percent_appear_yellow_token = 3 },
    });

    /// <summary>A reader under test: true when it read a record, false when it reported the text unreadable.</summary>
    public delegate bool Reader(byte[] content, string folder);

    /// <summary>
    /// Only FormatException counts as a refusal; a JsonException, for example, would escape and
    /// fail the test. ASCII decoding turns every byte above 0x7F into a question mark before the
    /// reader sees it.
    /// </summary>
    static bool ReadSave(byte[] content, string folder)
    {
        try
        {
            PlayerSavePack.FromSaveText(Encoding.ASCII.GetString(content));
            return true;
        }
        catch (FormatException) { return false; }
    }

    /// <summary>
    /// Has no catch: TryRead must express unreadable content through its result, so whatever it
    /// throws is a failure.
    /// </summary>
    static bool ReadSaveFile(byte[] content, string folder)
    {
        var path = Path.Combine(folder, "playerSave.json");
        File.WriteAllBytes(path, content);
        return new SaveFile(path).TryRead(PlayerSavePack.FromSaveText, out _, out _);
    }

    static bool ReadPrefs(byte[] content, string folder)
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllBytes(path, content);
        var store = new PreferenceStore(path);
        // Set aside when unreadable; kept where it is when read.
        return File.Exists(path) && store.Problem is null;
    }

    /// <summary>
    /// The bytes go in undecoded, so invalid UTF-8 reaches the parser itself. The result is
    /// ignored: text that parses to null also counts as read.
    /// </summary>
    static bool ReadAnswer(byte[] content, string folder)
    {
        try
        {
            PlainJson.Deserialize<RequestUserInfor>(content);
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Each name needs an arm in For. A name without one falls to the default arm and would test
    /// the server answer reader under a wrong label.
    /// </summary>
    public static TheoryData<string> Readers => new() { "save text", "save file", "preferences", "server answer" };

    static (Reader Read, string Real) For(string name) => name switch
    {
        "save text" => (ReadSave, RealSave()),
        "save file" => (ReadSaveFile, RealSave()),
        "preferences" => (ReadPrefs, RealPrefs()),
        _ => (ReadAnswer, RealAnswer()),
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void EveryMutationOfARealFileReadsOrIsReportedUnreadable(string reader)
    {
        var (read, real) = For(reader);
        var folder = Directory.CreateTempSubdirectory("skyhop-fuzz-").FullName;
        // The sink is static and outlives this test, so the old one is kept for the finally block.
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            // Shows that the real text is accepted, so that later refusals can be put down to the
            // mutations.
            Assert.True(read(Encoding.UTF8.GetBytes(real), folder), $"the {reader} reader refuses the real file");
            // The fixed seed repeats the same mutations for the same real text, so the index in a
            // failure message leads back to the same damage.
            var random = new Random(14);
            int readCount = 0, unreadable = 0;
            for (int i = 0; i < Mutations; i++)
            {
                // Starts from the real bytes each time, so damage does not pile up from round to
                // round.
                var mutated = Mutate(Encoding.UTF8.GetBytes(real), random);
                bool ok;
                try { ok = read(mutated, folder); }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"mutation {i} of the {reader} made the reader throw {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(mutated)}");
                }
                if (ok) readCount++; else unreadable++;
                // A file set aside or left behind by one round must not be there for the next
                // reader to find.
                foreach (var left in Directory.GetFiles(folder)) File.Delete(left);
            }
            // Both outcomes must occur, or the mutations test nothing.
            Assert.True(readCount > 0 && unreadable > 0, $"{readCount} read, {unreadable} unreadable");
        }
        finally
        {
            Log.Sink = previousSink;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Holds lone surrogates, a valid surrogate pair, cut or invalid escapes, and a bare backslash
    /// that escapes whatever follows it. The last two entries become the raw bytes FF and C0 80,
    /// which are not valid UTF-8.
    /// </summary>
    static readonly string[] OddEscapes =
        ["\\uD800", "\\uDFFF", "\\uD800\\u0041", "\\u0000", "\\x41", "\\u12", "\\", "\\uZZZZ", "\\uDBFF\\uDFFF", "\u00FF", "\u00C0\u0080"];

    /// <summary>
    /// Covers wrong types, forms JSON does not allow, and numbers just past a limit: 4294967296 is
    /// one more than uint holds, and -9223372036854775809 is one below long.MinValue.
    /// </summary>
    static readonly string[] OddValues =
        ["null", "true", "\"s\"", "[]", "{}", "1e400", "-1e400", "99999999999999999999999999", "-9223372036854775809",
         "4294967296", "5000000000", "-0", "1.5", "1e-400", "0x10", "NaN", "\"Infinity\""];

    /// <summary>
    /// Picks one of eight kinds of damage with equal chance. Latin-1 maps each byte to one
    /// character and back, so the branches that edit text leave the bytes around the edit
    /// unchanged. The result may still be valid, which is why the caller accepts both outcomes.
    /// </summary>
    static byte[] Mutate(byte[] real, Random random)
    {
        var text = Encoding.Latin1.GetString(real);
        switch (random.Next(8))
        {
            case 0: // cut short
                // The upper bound is exclusive, so at least one byte is lost and the result can be
                // empty.
                return real[..random.Next(real.Length)];
            case 1: // flipped bytes
            {
                var copy = (byte[])real.Clone();
                // Makes one to three flips of a single bit each; two that hit the same bit cancel
                // out.
                for (int n = random.Next(1, 4); n > 0; n--) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            }
            case 2: // an odd escape inside a string or a key
            {
                var quotes = Positions(text, '"');
                // After an opening quote the escape lands inside the string, after a closing one
                // between two tokens.
                int at = quotes[random.Next(quotes.Count)] + 1;
                return Encoding.Latin1.GetBytes(text.Insert(Math.Min(at, text.Length), OddEscapes[random.Next(OddEscapes.Length)]));
            }
            case 3: // deep nesting in place of a value
            {
                // Depths of 60 to 69 lie on both sides of 64, the default limit of
                // System.Text.Json; 1000 to 4999 go far past it.
                int depth = random.Next(2) == 0 ? random.Next(60, 70) : random.Next(1000, 5000);
                var deep = random.Next(2) == 0 ? new string('[', depth) + new string(']', depth)
                    : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return Encoding.Latin1.GetBytes(ReplaceValue(text, random, deep));
            }
            case 4: // a huge, odd or mistyped value
                return Encoding.Latin1.GetBytes(ReplaceValue(text, random, OddValues[random.Next(OddValues.Length)]));
            case 5: // zero-filled, as after a crash of the file system
                return new byte[random.Next(1, real.Length + 1)];
            case 6: // a key renamed into a duplicate of another
            {
                var quotes = Positions(text, '"');
                int at = quotes[random.Next(quotes.Count)];
                // Repeats up to 12 characters from a quote onwards. If they are exactly
                // "Token":120, the text stays well formed with the key twice; other cuts can break
                // it.
                return Encoding.Latin1.GetBytes(text.Insert(at, text.Substring(at, Math.Min(12, text.Length - at))));
            }
            default: // random bytes spliced in
            {
                var bytes = new byte[random.Next(1, 6)];
                random.NextBytes(bytes);
                int at = random.Next(real.Length + 1);
                return [.. real[..at], .. bytes, .. real[at..]];
            }
        }
    }

    /// <summary>
    /// Never returns an empty list: without a match it holds 0, so callers can pick a random entry
    /// unchecked.
    /// </summary>
    static List<int> Positions(string text, char c)
    {
        var found = new List<int>();
        for (int i = text.IndexOf(c); i >= 0; i = text.IndexOf(c, i + 1)) found.Add(i);
        if (found.Count == 0) found.Add(0);
        return found;
    }

    // Replaces the value after a random colon (up to the next comma or closing bracket).
    static string ReplaceValue(string text, Random random, string value)
    {
        var colons = Positions(text, ':');
        int start = colons[random.Next(colons.Count)] + 1;
        // With {"a":12,"b":3} and the first colon, start is 5 and end stops at the comma at 7, so
        // just 12 is replaced. If the value is an object, the scan stops at the first comma inside
        // it and leaves the rest behind, which usually breaks the text.
        int end = start;
        while (end < text.Length && text[end] is not (',' or '}' or ']')) end++;
        return text[..Math.Min(start, text.Length)] + value + text[end..];
    }
}
