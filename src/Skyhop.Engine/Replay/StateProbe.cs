using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// The state a replay checks: every field of the run report plus what the game adds here (the
/// character's pose, the save text, ...), hashed together.
/// </summary>
public static class StateProbe
{
    static readonly List<(string Name, Func<string?> Read)> probes = new();

    /// <summary>Adds a value to the state hash (or replaces the one with this name).</summary>
    public static void Set(string name, Func<string?> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        int index = probes.FindIndex(p => p.Name == name);
        if (index >= 0) probes[index] = (name, read);
        else probes.Add((name, read));
    }

    public static void Clear() => probes.Clear();

    /// <summary>The state as text: the report's values, then the probes', one per line.</summary>
    public static string Describe(Runtime runtime)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in HostReport.Collect(runtime))
            text.Append(name).Append('=').Append(JsonSerializer.Serialize(value)).Append('\n');
        foreach (var (name, read) in probes)
        {
            string? value;
            try { value = read(); }
            catch (Exception e) { value = "unreadable: " + e.GetType().Name; }
            text.Append(name).Append('=').Append(value).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A short hash of <see cref="Describe"/>: 16 hex digits.</summary>
    public static string Hash(Runtime runtime) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Describe(runtime))))[..16];
}
