using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// The summary a host writes when a scripted run ends. The host gives the frame count, the active
/// scene and the scene loads; the game defines the rest of the fields by name.
/// </summary>
public static class HostReport
{
    static readonly List<(string Name, Func<object?> Read)> fields = new();

    /// <summary>Defines a field (or replaces the one with this name); its value is read when the report is made.</summary>
    public static void Set(string name, Func<object?> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        int index = fields.FindIndex(f => f.Name == name);
        if (index >= 0) fields[index] = (name, read);
        else fields.Add((name, read));
    }

    public static void Remove(string name) => fields.RemoveAll(f => f.Name == name);

    /// <summary>Forgets every field the game defined.</summary>
    public static void Clear() => fields.Clear();

    /// <summary>The report's values in order: the host's fields first, then the game's.</summary>
    public static Dictionary<string, object?> Collect(Runtime runtime)
    {
        var values = new Dictionary<string, object?>
        {
            ["frames"] = runtime.Clock.FrameCount,
            ["scene"] = runtime.Scenes.ActiveScene?.Name ?? "",
            ["sceneLoads"] = runtime.Scenes.LoadCount,
        };
        foreach (var (name, read) in fields) values[name] = Read(name, read);
        return values;
    }

    // A field the game cannot read right now (its data not loaded, say) is written as null: the rest of the report still counts.
    static object? Read(string name, Func<object?> read)
    {
        try { return read(); }
        catch (Exception e)
        {
            Log.Error($"report field '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The report as one indented JSON object.</summary>
    public static string ToJson(Runtime runtime) =>
        JsonSerializer.Serialize(Collect(runtime), new JsonSerializerOptions { WriteIndented = true });
}
