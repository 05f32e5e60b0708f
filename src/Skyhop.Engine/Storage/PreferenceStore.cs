using System.Buffers;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// Key-value preferences of one runtime (ints, floats and texts), kept in one JSON file. Each key holds one
/// value: setting an int over a float (or the other way round) replaces it, and reading a key as another
/// type gives the default. Changes are written atomically on <see cref="Save"/> and at the end of every
/// frame that made one, by the <see cref="BackgroundFileWriter"/> (the frame only takes the file's
/// content). Main thread only.
/// </summary>
/// <remarks>
/// Every write keeps the previous file as <c>prefs.json.bak</c>. A file that cannot be parsed is renamed
/// aside (never deleted) with a warning and the store starts from the backup (else empty); a value that
/// does not fit its type is dropped alone, with a warning, and the rest is kept. A file that cannot be
/// read at all (permissions) is no corrupt file: it is left alone, the store keeps its values in memory
/// only so nothing overwrites it, and <see cref="Problem"/> says so. Temporary files of interrupted
/// writes are removed when the store opens.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Name of the preferences file in the config folder.</summary>
    public const string FileName = "prefs.json";

    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    bool persistent = true;
    bool dirty;
    // Set and cleared by the background writer: the latest write failed, and why.
    volatile bool failedWrite;
    volatile string? saveProblem;
    string? readProblem;
    int writeCount;
    // The file's content is built here at each hand-in (keys in ordinal order, sorted again only when the set of keys changed).
    readonly ArrayBufferWriter<byte> content = new(1024);
    Utf8JsonWriter? contentWriter;
    string[] sortedKeys = [];
    bool keysChanged = true;
    FileWriteSlot? slot;
    readonly AtomicFileTarget fileTarget;

    /// <summary>Opens the store kept in <paramref name="path"/>, reading what is there (else its backup).</summary>
    public PreferenceStore(string path)
    {
        Path = path;
        BackupPath = path + ".bak";
        fileTarget = new AtomicFileTarget(path, BackupPath);
        // A write of this file still on its way (another runtime of this process) lands before the file is read.
        BackgroundFileWriter.Shared.Flush();
        AtomicFile.RemoveStaleTemporaries(path);
        switch (TryLoad(path))
        {
            case LoadResult.Read:
                return;
            case LoadResult.CannotRead:
                return;
            case LoadResult.Missing:
                // No file but a backup: the file was lost after a write; the backup is the latest copy.
                if (TryLoad(BackupPath) == LoadResult.Read) Restored();
                return;
            case LoadResult.Corrupt:
                if (!persistent) return;
                if (TryLoad(BackupPath) == LoadResult.Read) Restored();
                return;
        }
    }

    enum LoadResult { Missing, Read, Corrupt, CannotRead }

    LoadResult TryLoad(string file)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return LoadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{file}' could not be read ({e.Message}); they are kept as they are and changes stay in memory this session.");
            readProblem = "the preferences file cannot be read";
            persistent = false;
            return LoadResult.CannotRead;
        }

        var dropped = new List<string>();
        var read = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try { PreferenceFile.Read(content, read, dropped); }
        catch (JsonException e)
        {
            SetAsideCorrupt(file, e.Message);
            return LoadResult.Corrupt;
        }
        foreach (var d in dropped) Log.Warning($"Preferences '{file}': {d}; that value is dropped, the others are kept.");
        values.Clear();
        foreach (var pair in read) values[pair.Key] = pair.Value;
        keysChanged = true;
        return LoadResult.Read;
    }

    void Restored()
    {
        Log.Warning($"Preferences were restored from the backup '{BackupPath}'.");
        // The next save writes the file again.
        dirty = true;
    }

    /// <summary>The file the store reads and writes.</summary>
    public string Path { get; }

    /// <summary>The previous content of the file, kept by every write.</summary>
    public string BackupPath { get; }

    /// <summary>Why changes are not reaching the disk now (a failed write, a file that cannot be read), in a few words a player can read; null while they are.</summary>
    public string? Problem => readProblem ?? saveProblem;

    /// <summary>True while there are changes not yet handed to the writer (or a failed write waits to be tried again).</summary>
    public bool HasUnsavedChanges => dirty || failedWrite;

    /// <summary>Writes done so far (for diagnostics).</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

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
        if (!values.Remove(key)) return;
        keysChanged = true;
        Changed();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        keysChanged = true;
        Changed();
    }

    /// <summary>
    /// Writes the changes now and waits until they (and every write handed in before) are on disk; after a
    /// failed write, tries again. A failure is logged, never thrown.
    /// </summary>
    public void Save()
    {
        if (persistent && (dirty || failedWrite)) HandIn();
        BackgroundFileWriter.Shared.Flush();
    }

    /// <summary>End-of-frame save: hands the changes to the background writer; after a failure, waits for the next change.</summary>
    internal void SaveIfChanged()
    {
        if (persistent && dirty && !failedWrite) HandIn();
    }

    // The content is taken now, on the main thread, into the store's reused buffer; the slot copies it for the
    // writer's thread, which only writes it.
    void HandIn()
    {
        if (keysChanged)
        {
            if (sortedKeys.Length < values.Count) sortedKeys = new string[Math.Max(values.Count, sortedKeys.Length * 2)];
            values.Keys.CopyTo(sortedKeys, 0);
            Array.Sort(sortedKeys, 0, values.Count, StringComparer.Ordinal);
            keysChanged = false;
        }
        content.ResetWrittenCount();
        var writer = contentWriter ??= PreferenceFile.CreateWriter(content);
        writer.Reset(content);
        PreferenceFile.Write(writer, sortedKeys.AsSpan(0, values.Count), values);
        dirty = false;
        slot ??= BackgroundFileWriter.Shared.CreateSlot(System.IO.Path.GetFullPath(Path), WriteFile);
        slot.Hand(content.WrittenSpan);
    }

    // On the writer's thread.
    void WriteFile(ReadOnlySpan<byte> bytes)
    {
        try
        {
            fileTarget.Write(bytes);
            Interlocked.Increment(ref writeCount);
            failedWrite = false;
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved to '{Path}': {e.Message}");
            failedWrite = true;
            saveProblem = AtomicFile.Describe(e);
        }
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
        bool known = values.TryGetValue(key, out var old);
        if (known && old.SameAs(value)) return;
        values[key] = value;
        if (!known) keysChanged = true;
        Changed();
    }

    static void RequireWellFormed(string text, string name)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            throw new ArgumentException("The text holds an unpaired surrogate.", name);
        }
    }

    void Changed()
    {
        dirty = true;
        failedWrite = false;
    }

    void SetAsideCorrupt(string file, string reason)
    {
        try
        {
            var aside = AtomicFile.SetAside(file, DateTime.UtcNow);
            Log.Warning($"Preferences '{file}' were unreadable ({reason}); kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{file}' were unreadable ({reason}) and could not be set aside ({e.Message}); changes stay in memory this session.");
            // Writing now would destroy the only copy.
            readProblem = "the preferences file is damaged and cannot be set aside";
            persistent = false;
        }
    }
}
