/*
 * Checks the line-based text form of a session recording, written one line at a time by
 * SessionTapeFile and read back by Parse. Valid supplies a well-formed recording, with the session
 * line first and the end line last. Tests read it whole, insert or append a line, or damage its
 * characters; the path test uses the session line alone. Bad input must surface as a
 * SessionTapeException and nothing else.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests;

public sealed class SessionTapeFileTests
{
    static readonly string Session = SessionTapeFile.SessionLine(new SessionTape
    {
        Seed = 7, Arguments = ["--seed", "7"], Width = 540, Height = 960, UtcStartTicks = 638000000000000000, WallStart = 12.5,
        Files = new Dictionary<string, byte[]> { ["config/prefs.json"] = "{}"u8.ToArray() },
    });

    /// <summary>
    /// The parts agree with each other: the steps line starts at frame 0 and holds three frame
    /// lengths, event frames run from 1 to 3, and the end line says 3. Change one and the others
    /// must follow.
    /// </summary>
    static string[] Valid() =>
    [
        Session,
        SessionTapeFile.EventLine(new TapeEvent { Frame = 1, Kind = TapeEventKind.Input, Input = new InputEvent(InputEventKind.PointerDown, new(10, 20)) }),
        SessionTapeFile.EventLine(new TapeEvent { Frame = 1, Kind = TapeEventKind.Input, Input = new InputEvent(InputEventKind.Text, Text: 'é') }),
        SessionTapeFile.EventLine(new TapeEvent { Frame = 2, Kind = TapeEventKind.WebHeaders, Request = 0, Code = 200, Length = 3, Headers = new Dictionary<string, string> { ["date"] = "Sun, 06 Nov 1994 08:49:37 GMT" } }),
        SessionTapeFile.EventLine(new TapeEvent { Frame = 2, Kind = TapeEventKind.WebChunk, Request = 0, Data = [1, 2, 3] }),
        SessionTapeFile.EventLine(new TapeEvent { Frame = 3, Kind = TapeEventKind.WebEnd, Request = 0, Text = null }),
        SessionTapeFile.StepsLine(0, [1 / 60f, 0.02f, 0.1f], [16667, 25000, 100000]),
        SessionTapeFile.HashLine(2, "00112233aabbccdd"),
        SessionTapeFile.EndLine(3, "00112233aabbccdd"),
    ];

    [Fact]
    public void A_recording_reads_back_as_written()
    {
        var tape = SessionTapeFile.Parse(Valid());
        Assert.Equal(7, tape.Seed);
        Assert.Equal(12.5, tape.WallStart);
        Assert.Equal("{}"u8.ToArray(), tape.Files["config/prefs.json"]);
        // Compared without a tolerance, so each frame length must come back as the very same
        // float.
        Assert.Equal([1 / 60f, 0.02f, 0.1f], tape.Deltas);
        Assert.Equal([16667L, 25000L, 100000L], tape.WallSteps);
        Assert.Equal('é', tape.Events[1].Input.Text);
        // Stored as "date" but looked up as "Date": header names must ignore case after reading.
        Assert.Equal("Sun, 06 Nov 1994 08:49:37 GMT", tape.Events[2].Headers!["Date"]);
        Assert.Equal([1, 2, 3], tape.Events[3].Data);
        Assert.Equal(3, tape.Frames);
    }

    /// <summary>
    /// The second value only explains a failure; it is not compared with the exception's text.
    /// </summary>
    public static TheoryData<string, string> BrokenLines => new()
    {
        { "{\"t\":\"steps\"", "truncated" },
        { "{\"t\":\"session\",\"version\":2}", "another version" },
        { "{\"t\":\"bogus\",\"f\":1}", "unknown type" },
        { "{\"t\":\"in\",\"f\":-1,\"k\":\"down\",\"x\":1,\"y\":1}", "negative frame" },
        { "{\"t\":\"in\",\"f\":1,\"k\":\"key-down\",\"key\":\"Banana\"}", "unknown key" },
        { "{\"t\":\"in\",\"f\":1,\"k\":\"text\",\"s\":\"ab\"}", "two characters" },
        { "{\"t\":\"web-chunk\",\"f\":1,\"n\":0,\"data\":\"%%%\"}", "bad base64" },
        { "{\"t\":\"steps\",\"from\":5,\"dt\":\"AAAAAA==\",\"wall\":\"AA==\"}", "steps out of order" },
        { "{\"t\":\"steps\",\"from\":0,\"dt\":\"AADAfw==\",\"wall\":\"AA==\"}", "NaN frame length" },
        { "[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]", "deep nesting" },
        { "{\"t\":\"size\",\"f\":1,\"w\":1e40,\"h\":5}", "huge number" },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void A_broken_line_is_reported_with_its_number(string line, string why)
    {
        var lines = Valid().ToList();
        lines.Insert(2, line);
        var e = Assert.Throws<SessionTapeException>(() => SessionTapeFile.Parse(lines));
        Assert.True(e.Message.Contains("line 3"), $"{why}: {e.Message}");
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("config/../../x")]
    [InlineData("config\\\\x")]
    public void A_stored_file_may_not_point_outside_the_data_folder(string path)
    {
        // The path is swapped inside JSON text, so a backslash must be escaped there: the C#
        // literal with four yields two, which JSON reads as one.
        var session = Session.Replace("config/prefs.json", path);
        Assert.Throws<SessionTapeException>(() => SessionTapeFile.Parse([session]));
    }

    [Fact]
    public void Nothing_may_follow_the_end() =>
        Assert.Throws<SessionTapeException>(() => SessionTapeFile.Parse([.. Valid(), SessionTapeFile.HashLine(5, "aa")]));

    [Fact]
    public void Mutated_recordings_read_or_are_refused_but_never_throw_anything_else()
    {
        var text = string.Join('\n', Valid());
        // A fixed seed repeats the same 2000 mutations on each run, so a failure can be
        // reproduced.
        var random = new Random(1234);
        for (int i = 0; i < 2000; i++)
        {
            var chars = text.ToCharArray();
            // Each kind of damage gets 500 rounds: cutting the text short (possibly to nothing),
            // three printable characters, a stray backslash, or one character below 0xE000, a
            // range that includes lone surrogates. Overwriting a newline also joins two lines.
            switch (i % 4)
            {
                case 0: chars = chars[..random.Next(chars.Length)]; break;
                case 1: for (int k = 0; k < 3; k++) chars[random.Next(chars.Length)] = (char)random.Next(32, 127); break;
                case 2: chars[random.Next(chars.Length)] = '\\'; break;
                default: chars[random.Next(chars.Length)] = (char)random.Next(0, 0xD800 + 2048); break;
            }
            // A successful read is fine too, as some mutations do no harm; any other exception
            // escapes and fails the test.
            try { SessionTapeFile.Parse(new string(chars).Split('\n')); }
            catch (SessionTapeException) { }
        }
    }
}
