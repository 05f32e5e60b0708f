namespace Skyhop.Engine;

/// <summary>
/// Stored preferences of the current runtime: <c>&lt;ConfigFolder&gt;/prefs.json</c>, read at first use.
/// See <see cref="PreferenceStore"/> for how values are kept and saved.
/// </summary>
public static class Prefs
{
    static PreferenceStore Store => Runtime.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Why changes are not reaching the disk now; null while they are.</summary>
    public static string? Problem => Store.Problem;
    /// <summary>Writes pending changes now (the host calls this at quit; frames also save them).</summary>
    public static void Save() => Store.Save();
}
