using System.Text;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The developer's record of a session: one JSON object a line (time, user id, event, kind, parameters)
/// in a file of the data folder. When the file would pass its size limit it becomes the ".1" file
/// (replacing the older one) and a new file starts. Writing never throws; a failure is logged once.
/// </summary>
public sealed class EventLog
{
    /// <summary>Name of the log in the data folder.</summary>
    public const string FileName = "events.jsonl";
    /// <summary>Default size limit of one file.</summary>
    public const long DefaultLimitBytes = 1 << 20;

    readonly Func<DateTime> clock;
    bool warned;

    public EventLog(string path, long limitBytes = DefaultLimitBytes, Func<DateTime>? clock = null)
    {
        Path = path;
        LimitBytes = Math.Max(256, limitBytes);
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>The log in the current data folder.</summary>
    public static EventLog InDataFolder() => new(System.IO.Path.Combine(DataFolder.Path, FileName));

    public string Path { get; }
    public long LimitBytes { get; }
    /// <summary>The previous file, kept after a rotation.</summary>
    public string RotatedPath => Path + ".1";

    /// <summary>Appends one line: kind is "event", "start", "end" or the name of another record (a rating).</summary>
    public void Append(string userId, string eventName, string kind, IReadOnlyList<KeyValuePair<string, string>>? parameters = null)
    {
        var line = Format(clock(), userId, eventName, kind, parameters);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > LimitBytes) File.Move(Path, RotatedPath, overwrite: true);
            File.AppendAllText(Path, line, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warning($"The event log '{Path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>One record as its line (ending in a line feed).</summary>
    public static string Format(DateTime time, string userId, string eventName, string kind, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'"));
            json.WriteString("user", userId);
            json.WriteString("event", eventName);
            json.WriteString("kind", kind);
            if (parameters is { Count: > 0 })
            {
                json.WriteStartObject("parameters");
                foreach (var pair in parameters) json.WriteString(pair.Key, pair.Value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
