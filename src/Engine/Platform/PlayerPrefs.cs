namespace Tugtown.Engine;

/// <summary>The app's preference store (see <see cref="PreferenceStore"/>); in memory until <see cref="Use"/> opens a file.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore _store = PreferenceStore.InMemory();

    /// <summary>The store in use.</summary>
    public static PreferenceStore Store => _store;

    /// <summary>Replaces the store in use (the previous one is closed).</summary>
    public static void Use(PreferenceStore store)
    {
        if (!ReferenceEquals(store, _store))
        {
            _store.Dispose();
        }
        _store = store;
    }

    /// <summary>Closes the file and goes back to a store in memory.</summary>
    public static void Close() => Use(PreferenceStore.InMemory());

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => _store.HasKey(key);

    /// <summary>The integer under the key, or the default when absent or of another kind.</summary>
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    /// <summary>The float under the key, or the default when absent or of another kind.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    /// <summary>The string under the key, or the default when absent or of another kind.</summary>
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    /// <summary>Stores an integer, committed before the call returns.</summary>
    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    /// <summary>Stores a float, committed before the call returns.</summary>
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    /// <summary>Stores a string, committed before the call returns.</summary>
    public static void SetString(string key, string value) => _store.SetString(key, value);

    /// <summary>Removes the key.</summary>
    public static void DeleteKey(string key) => _store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => _store.DeleteAll();
}
