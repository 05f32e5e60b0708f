using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// Key-value preferences of one runtime (ints, floats and texts), kept in one JSON file. Each key holds one
/// value: setting an int over a float (or the other way round) replaces it, and reading a key as another
/// type gives the default. Changes are written atomically on <see cref="Save"/> and at the end of every
/// frame that made one. Main thread only.
/// </summary>
/// <remarks>
/// A file that cannot be parsed is renamed aside (never deleted) with a warning and the store starts
/// empty. A file that cannot be read at all is left alone, and the store then keeps its values in memory
/// only, so nothing overwrites it.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Name of the preferences file in the config folder.</summary>
    public const string FileName = "prefs.json";

    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    bool persistent = true;
    bool dirty;
    bool lastSaveFailed;

    /// <summary>Opens the store kept in <paramref name="path"/>, reading what is there.</summary>
    public PreferenceStore(string path)
    {
        Path = path;
        byte[] content;
        try
        {
            if (!File.Exists(path)) return;
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{path}' could not be read ({e.Message}); changes stay in memory this session.");
            persistent = false;
            return;
        }

        try { PreferenceFile.Read(content, values); }
        catch (JsonException e)
        {
            values.Clear();
            SetAsideCorrupt(e.Message);
        }
    }

    /// <summary>The file the store reads and writes.</summary>
    public string Path { get; }

    /// <summary>True while there are changes not yet written.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Writes done so far (for diagnostics).</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a text; it must be valid UTF-16 (no unpaired surrogate), as the file holds UTF-8.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Changed();
    }

    /// <summary>Writes the changes now (nothing when there are none). A failure is logged, never thrown.</summary>
    public void Save()
    {
        if (!dirty || !persistent) return;
        try
        {
            AtomicFile.Write(Path, PreferenceFile.Write(values));
            WriteCount++;
            dirty = false;
            lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved to '{Path}': {e.Message}");
            lastSaveFailed = true;
        }
    }

    /// <summary>End-of-frame save: writes when something changed; after a failure, waits for the next change.</summary>
    internal void SaveIfChanged()
    {
        if (dirty && !lastSaveFailed) Save();
    }

    bool Find(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value);
    }

    void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        if (values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        values[key] = value;
        Changed();
    }

    static void RequireWellFormed(string text, string name)
    {
        var rest = text.AsSpan();
        for (int i = rest.IndexOfAnyInRange('\uD800', '\uDFFF'); i >= 0; i = rest.IndexOfAnyInRange('\uD800', '\uDFFF'))
        {
            if (!char.IsHighSurrogate(rest[i]) || i + 1 >= rest.Length || !char.IsLowSurrogate(rest[i + 1]))
                throw new ArgumentException("The text holds an unpaired surrogate.", name);
            rest = rest[(i + 2)..];
        }
    }

    void Changed()
    {
        dirty = true;
        lastSaveFailed = false;
    }

    void SetAsideCorrupt(string reason)
    {
        try
        {
            var aside = AtomicFile.SetAside(Path, DateTime.UtcNow);
            Log.Warning($"Preferences '{Path}' were unreadable ({reason}); kept as '{aside}', starting with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{Path}' were unreadable ({reason}) and could not be set aside ({e.Message}); changes stay in memory this session.");
            // Writing now would destroy the only copy.
            persistent = false;
        }
    }
}
