/*
 * Turns a SessionTape into JSON lines and back. The writing half keeps no state: each method
 * returns one finished line without a line break, and the caller stores it. Reading goes from Read
 * to Parse, which takes the session line first and then sorts each later line into the tape's
 * steps, hashes, events or end. The helpers throw FormatException for bad values, and Parse adds
 * the line number. Property and type names appear in both the writer and the reader, so the two
 * halves must change together.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// The recording's file: versioned JSON lines. The first line describes the session; then come
/// "steps" lines (frame lengths and wall-clock steps for up to 60 frames, as base64 of little-endian
/// numbers), one line per event, "hash" lines once a second, and an "end" line.
/// </summary>
public static class SessionTapeFile
{
    /// <summary>Frames per "steps" line.</summary>
    public const int StepsPerLine = 60;

    // ---- writing ----

    /// <summary>The first line of a recording.</summary>
    public static string SessionLine(SessionTape tape) => Line(w =>
    {
        w.WriteString("t", "session");
        w.WriteNumber("version", SessionTape.Version);
        w.WriteNumber("seed", tape.Seed);
        w.WriteStartArray("args");
        foreach (var a in tape.Arguments) w.WriteStringValue(a);
        w.WriteEndArray();
        w.WriteStartObject("env");
        foreach (var (k, v) in tape.Environment) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteNumber("utc", tape.UtcStartTicks);
        w.WriteNumber("wall", tape.WallStart);
        w.WriteNumber("width", tape.Width);
        w.WriteNumber("height", tape.Height);
        w.WriteStartObject("files");
        foreach (var (k, v) in tape.Files) w.WriteBase64String(k, v);
        w.WriteEndObject();
    });

    /// <remarks>
    /// A wall-clock step is kept as its difference from the frame's own length in microseconds,
    /// zigzag-coded in 7-bit groups: the two are nearly equal, so most steps take a byte or two.
    /// </remarks>
    public static string StepsLine(int from, ReadOnlySpan<float> deltas, ReadOnlySpan<long> wallSteps)
    {
        // Four bytes per float in a fixed byte order keep the exact bits, so a replay gets the
        // very frame length that was recorded.
        var dt = new byte[deltas.Length * 4];
        for (int i = 0; i < deltas.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(dt.AsSpan(i * 4), deltas[i]);
        var wall = new List<byte>(wallSteps.Length * 2);
        for (int i = 0; i < wallSteps.Length; i++)
        {
            // Needs a length for each step, so deltas must be at least as long as wallSteps. With
            // a length of 0.016 s and a step of 15900 microseconds the difference is -100, which
            // zigzag turns into 199; a step of 16003 gives 3 and then 6. Small differences of
            // either sign thus become small unsigned numbers.
            long difference = wallSteps[i] - Micros(deltas[i]);
            ulong zigzag = (ulong)((difference << 1) ^ (difference >> 63));
            // Runs at least once, so a difference of 0 still takes one byte. The high bit says
            // that more groups follow, lowest group first: 199 becomes 0xC7, 0x01.
            do
            {
                byte group = (byte)(zigzag & 0x7F);
                zigzag >>= 7;
                wall.Add(zigzag != 0 ? (byte)(group | 0x80) : group);
            }
            while (zigzag != 0);
        }
        var wallBytes = wall.ToArray();
        return Line(w =>
        {
            w.WriteString("t", "steps");
            w.WriteNumber("from", from);
            w.WriteBase64String("dt", dt);
            w.WriteBase64String("wall", wallBytes);
        });
    }

    /// <summary>
    /// The writer subtracts and the reader adds this same rounded value, so the recorded step comes
    /// back exactly. Another rounding here would shift the steps of recordings already written.
    /// </summary>
    static long Micros(float seconds) => (long)Math.Round(seconds * 1e6);

    /// <summary>
    /// Writes only the fields that the event's kind uses; ReadEvent leaves the others at their
    /// defaults. A new kind needs an arm here, in Name and in ReadEvent.
    /// </summary>
    public static string EventLine(TapeEvent e) => Line(w =>
    {
        w.WriteString("t", Name(e.Kind));
        w.WriteNumber("f", e.Frame);
        switch (e.Kind)
        {
            case TapeEventKind.Input:
                w.WriteString("k", InputName(e.Input.Kind));
                switch (e.Input.Kind)
                {
                    case InputEventKind.KeyDown or InputEventKind.KeyUp: w.WriteString("key", e.Input.Key.ToString()); break;
                    case InputEventKind.Text: w.WriteString("s", e.Input.Text.ToString()); break;
                    default:
                        w.WriteNumber("x", e.Input.Position.X);
                        w.WriteNumber("y", e.Input.Position.Y);
                        break;
                }
                break;
            case TapeEventKind.Size: w.WriteNumber("w", e.Width); w.WriteNumber("h", e.Height); break;
            case TapeEventKind.Pause: w.WriteBoolean("on", e.On); break;
            case TapeEventKind.WebSend: w.WriteNumber("n", e.Request); w.WriteString("method", e.Name); w.WriteString("url", e.Text); break;
            case TapeEventKind.WebHeaders:
                w.WriteNumber("n", e.Request);
                w.WriteNumber("code", e.Code);
                w.WriteNumber("length", e.Length);
                w.WriteStartObject("headers");
                // Missing headers become an empty object, because ReadHeaders enumerates the
                // property and would fail on null.
                foreach (var (k, v) in e.Headers ?? new Dictionary<string, string>()) w.WriteString(k, v);
                w.WriteEndObject();
                break;
            case TapeEventKind.WebChunk: w.WriteNumber("n", e.Request); w.WriteBase64String("data", e.Data ?? []); break;
            case TapeEventKind.WebEnd: w.WriteNumber("n", e.Request); w.WriteString("error", e.Text); break;
            case TapeEventKind.HostRead: w.WriteString("k", e.Name); w.WriteString("v", e.Text); break;
        }
    });

    public static string HashLine(int frame, string hash) => Line(w =>
    {
        w.WriteString("t", "hash");
        w.WriteNumber("f", frame);
        w.WriteString("h", hash);
    });

    /// <summary>
    /// Only this line sets SessionTape.Frames and FinalHash. A recording without it still loads but
    /// counts as cut short: PlayableFrames falls back to the number of steps read, and there is no
    /// final hash to compare.
    /// </summary>
    public static string EndLine(int frames, string hash) => Line(w =>
    {
        w.WriteString("t", "end");
        w.WriteNumber("frames", frames);
        w.WriteString("hash", hash);
    });

    /// <summary>
    /// The default writer options give compact JSON and escape line breaks inside strings, so one
    /// object fills exactly one line.
    /// </summary>
    static string Line(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, since disposing flushes its last bytes. The
        // buffer may be longer than what was written, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// These names are the values of "t" that ReadEvent switches on. The fallback covers HostRead,
    /// so a kind without its own arm would be written as "host".
    /// </summary>
    static string Name(TapeEventKind kind) => kind switch
    {
        TapeEventKind.Input => "in",
        TapeEventKind.Size => "size",
        TapeEventKind.Pause => "pause",
        TapeEventKind.WebSend => "web-send",
        TapeEventKind.WebHeaders => "web-headers",
        TapeEventKind.WebChunk => "web-chunk",
        TapeEventKind.WebEnd => "web-end",
        _ => "host",
    };

    static string InputName(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerUp => "up",
        InputEventKind.PointerMove => "move",
        InputEventKind.KeyDown => "key-down",
        InputEventKind.KeyUp => "key-up",
        _ => "text",
    };

    // ---- reading ----

    /// <summary>Reads a recording; any fault of the file is a <see cref="SessionTapeException"/> naming its line.</summary>
    public static SessionTape Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SessionTapeException($"'{path}' cannot be read: {e.Message}");
        }
        return Parse(lines, path);
    }

    /// <summary>Reads a recording from its lines (see <see cref="Read"/>).</summary>
    public static SessionTape Parse(IReadOnlyList<string> lines, string name = "the recording")
    {
        if (lines.Count == 0 || lines[0].Length == 0) throw new SessionTapeException($"{name} is empty.");
        SessionTape? tape = null;
        // Declared outside the try so the catch can name the line that failed. It counts from 0,
        // so the message adds 1.
        int lineNumber = 0;
        try
        {
            for (; lineNumber < lines.Count; lineNumber++)
            {
                var line = lines[lineNumber];
                if (line.Length == 0) continue;
                // The document is disposed at the end of each turn, so whatever goes into the tape
                // must be copied out as strings, numbers or byte arrays, not kept as a
                // JsonElement.
                using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
                var o = doc.RootElement;
                var type = o.GetProperty("t").GetString();
                if (tape is null)
                {
                    if (type != "session") throw new FormatException("the first line must describe the session");
                    tape = ReadSession(o);
                    continue;
                }
                if (tape.Frames is not null) throw new FormatException("nothing may follow the end");
                switch (type)
                {
                    case "steps": ReadSteps(o, tape); break;
                    case "hash": tape.SecondHashes.Add((Frame(o), o.GetProperty("h").GetString() ?? throw new FormatException("a hash without a value"))); break;
                    case "end":
                        tape.FinalHash = o.GetProperty("hash").GetString() ?? throw new FormatException("an end without a hash");
                        // May differ from the number of steps read: PlayableFrames takes the
                        // smaller, so 130 frames with steps for 120 plays 120.
                        tape.Frames = NonNegative(o.GetProperty("frames").GetInt32());
                        break;
                    default: tape.Events.Add(ReadEvent(type, o)); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new SessionTapeException($"{name}, line {lineNumber + 1}: {e.Message}");
        }
        return tape ?? throw new SessionTapeException($"{name} holds no session.");
    }

    static SessionTape ReadSession(JsonElement o)
    {
        // Checked first, so a recording of another version is refused for that reason and not for
        // a property it happens to lack.
        int version = o.GetProperty("version").GetInt32();
        if (version != SessionTape.Version)
            throw new FormatException($"recordings of version {version} cannot be played by this build (it plays version {SessionTape.Version})");
        var args = new List<string>();
        foreach (var a in o.GetProperty("args").EnumerateArray()) args.Add(a.GetString() ?? "");
        var env = new Dictionary<string, string>();
        foreach (var p in o.GetProperty("env").EnumerateObject()) env[p.Name] = p.Value.GetString() ?? "";
        var files = new Dictionary<string, byte[]>();
        foreach (var p in o.GetProperty("files").EnumerateObject()) files[SafeRelativePath(p.Name)] = p.Value.GetBytesFromBase64();
        return new SessionTape
        {
            Seed = o.GetProperty("seed").GetInt32(),
            Arguments = args,
            Environment = env,
            Files = files,
            UtcStartTicks = o.GetProperty("utc").GetInt64(),
            WallStart = o.GetProperty("wall").GetDouble(),
            Width = Positive(o.GetProperty("width").GetInt32()),
            Height = Positive(o.GetProperty("height").GetInt32()),
        };
    }

    /// <summary>
    /// Adds to Deltas and WallSteps in pairs, so both lists stay equally long and SessionReplayer
    /// can index them with one frame number. On a fault some frames may already be added, but the
    /// exception makes Parse drop the whole tape.
    /// </summary>
    static void ReadSteps(JsonElement o, SessionTape tape)
    {
        int from = o.GetProperty("from").GetInt32();
        // Lines must join without gap or overlap: after a first line of 60 frames the next must
        // start at 60. A frame's number is its list position, so a lost line would shift the
        // frames after it.
        if (from != tape.Deltas.Count) throw new FormatException($"steps from frame {from} where frame {tape.Deltas.Count} was expected");
        var dt = o.GetProperty("dt").GetBytesFromBase64();
        var wall = o.GetProperty("wall").GetBytesFromBase64();
        if (dt.Length % 4 != 0) throw new FormatException("the frame lengths are cut short");
        int at = 0;
        for (int i = 0; i < dt.Length / 4; i++)
        {
            float delta = BinaryPrimitives.ReadSingleLittleEndian(dt.AsSpan(i * 4));
            // The finite check also stops NaN, which would pass the comparison with 0.
            if (!float.IsFinite(delta) || delta < 0f) throw new FormatException($"frame {from + i} has the length {delta}");
            ulong zigzag = 0;
            for (int shift = 0; ; shift += 7)
            {
                // A long needs at most ten groups, at shifts 0 to 63. The limit matters because C#
                // uses only the low six bits of a ulong's shift count, so a shift of 70 would act
                // as 6.
                if (at >= wall.Length || shift > 63) throw new FormatException("the wall-clock steps are cut short");
                byte group = wall[at++];
                zigzag |= (ulong)(group & 0x7F) << shift;
                if ((group & 0x80) == 0) break;
            }
            // Undoes the zigzag: 199 gives 99 with the low bit set, and 99 ^ -1 is -100; 6 gives
            // 3.
            long difference = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            long step = Micros(delta) + difference;
            // The replayer adds these steps to its wall clock, which therefore never runs
            // backwards.
            if (step < 0) throw new FormatException($"frame {from + i} has a wall-clock step below 0");
            tape.Deltas.Add(delta);
            tape.WallSteps.Add(step);
        }
        if (at != wall.Length) throw new FormatException("more wall-clock steps than frame lengths");
    }

    static TapeEvent ReadEvent(string? type, JsonElement o) => type switch
    {
        "in" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.Input, Input = ReadInput(o) },
        "size" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.Size, Width = Positive(o.GetProperty("w").GetInt32()), Height = Positive(o.GetProperty("h").GetInt32()) },
        "pause" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.Pause, On = o.GetProperty("on").GetBoolean() },
        "web-send" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.WebSend, Request = Request(o), Name = o.GetProperty("method").GetString(), Text = o.GetProperty("url").GetString() },
        "web-headers" => new TapeEvent
        {
            Frame = Frame(o), Kind = TapeEventKind.WebHeaders, Request = Request(o),
            Code = o.GetProperty("code").GetInt64(), Length = o.GetProperty("length").GetInt64(), Headers = ReadHeaders(o.GetProperty("headers")),
        },
        "web-chunk" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.WebChunk, Request = Request(o), Data = o.GetProperty("data").GetBytesFromBase64() },
        "web-end" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.WebEnd, Request = Request(o), Text = o.GetProperty("error").GetString() },
        "host" => new TapeEvent { Frame = Frame(o), Kind = TapeEventKind.HostRead, Name = o.GetProperty("k").GetString(), Text = o.GetProperty("v").GetString() },
        _ => throw new FormatException($"unknown line type '{type}'"),
    };

    static InputEvent ReadInput(JsonElement o)
    {
        var kind = o.GetProperty("k").GetString();
        Vector2 At() => new(o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle());
        // Enum.TryParse also accepts a number as text, even one that no Key has, so IsDefined is
        // needed to refuse it.
        Key KeyOf() => Enum.TryParse<Key>(o.GetProperty("key").GetString(), out var k) && Enum.IsDefined(k) ? k : throw new FormatException("an unknown key");
        return kind switch
        {
            "down" => new InputEvent(InputEventKind.PointerDown, At()),
            "up" => new InputEvent(InputEventKind.PointerUp, At()),
            "move" => new InputEvent(InputEventKind.PointerMove, At()),
            "key-down" => new InputEvent(InputEventKind.KeyDown, Key: KeyOf()),
            "key-up" => new InputEvent(InputEventKind.KeyUp, Key: KeyOf()),
            "text" => o.GetProperty("s").GetString() is { Length: 1 } s ? new InputEvent(InputEventKind.Text, Text: s[0]) : throw new FormatException("a typed character must be one character"),
            _ => throw new FormatException($"unknown input '{kind}'"),
        };
    }

    static Dictionary<string, string> ReadHeaders(JsonElement o)
    {
        // HTTP header names ignore case, so lookups do too; of two names that differ only in case,
        // the later value wins.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in o.EnumerateObject()) headers[p.Name] = p.Value.GetString() ?? "";
        return headers;
    }

    /// <summary>
    /// SessionReplayer uses the frame of a web answer as an array index and caps only its upper
    /// end, so a negative one must be refused here.
    /// </summary>
    static int Frame(JsonElement o) => NonNegative(o.GetProperty("f").GetInt32());
    static int Request(JsonElement o) => NonNegative(o.GetProperty("n").GetInt32());
    static int NonNegative(int value) => value >= 0 ? value : throw new FormatException($"{value} is below 0");
    static int Positive(int value) => value > 0 ? value : throw new FormatException($"{value} is not above 0");

    /// <summary>A stored file's path must stay inside the folder it is restored into.</summary>
    static string SafeRelativePath(string path)
    {
        // Each part is checked by itself: "config/prefs.json" passes, while "../a", "a//b" and
        // "a/" fail on the parts ".." and "". Backslashes are refused because Windows treats them
        // as separators, which the split on '/' would miss.
        var parts = path.Split('/');
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\') || parts.Any(p => p is "" or "." or ".."))
            throw new FormatException($"the stored file '{path}' is not a plain path inside the data folder");
        return path;
    }
}
