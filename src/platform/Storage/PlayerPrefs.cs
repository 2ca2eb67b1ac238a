namespace Shellstep.Platform.Storage;

/// <summary>
/// The store as the game's behaviours see it. Everything forwards to <see cref="Store"/>, which the
/// host replaces at start-up with a store backed by the data folder.
/// </summary>
public static class PlayerPrefs
{
    private static PrefsStore _store = new(null);

    /// <summary>The store in use; a memory-only store until the host sets one.</summary>
    public static PrefsStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static int GetIntWithin(string key, int defaultValue, int min, int max) => _store.GetIntWithin(key, defaultValue, min, max);
    public static float GetFloatWithin(string key, float defaultValue, float min, float max) => _store.GetFloatWithin(key, defaultValue, min, max);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Waits until every change is on disk.</summary>
    public static void Save() => _store.Flush();
}
