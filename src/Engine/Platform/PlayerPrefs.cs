namespace Tugtown.Engine;

/// <summary>
/// The current world's preference store (see <see cref="PreferenceStore"/>); in memory until <see cref="Use"/>
/// opens a file.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => World.Current.Preferences;

    /// <summary>The store in use.</summary>
    public static PreferenceStore Store => S;

    /// <summary>Replaces the store in use (the previous one is closed).</summary>
    public static void Use(PreferenceStore store)
    {
        var world = World.Current;
        var old = world.Preferences;
        if (!ReferenceEquals(store, old))
        {
            old.Dispose();
        }
        world.Preferences = store;
    }

    /// <summary>
    /// Closes the file (waiting, bounded, for writes that still wait for it) and goes back to a store in
    /// memory. Returns how many writes could not be stored.
    /// </summary>
    public static int Close()
    {
        var store = S;
        Use(PreferenceStore.InMemory());
        return store.LostWrites;
    }

    /// <summary>
    /// Groups the writes made until the returned scope is disposed into one commit, so that the save holds
    /// all of them or none: <c>using (PlayerPrefs.Transaction()) { ... }</c> around every change of two or more
    /// keys that belong to one event.
    /// </summary>
    public static PreferenceTransaction Transaction() => S.Transaction();

    /// <summary>Tries once to store writes that wait for a locked file (the frame loop calls it every frame).</summary>
    public static void RetryPending() => S.RetryPending();

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => S.HasKey(key);

    /// <summary>The integer under the key, or the default when absent or of another kind.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    /// <summary>The float under the key, or the default when absent or of another kind.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    /// <summary>The string under the key, or the default when absent or of another kind.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    /// <summary>Stores an integer, committed before the call returns (at the end of an open transaction, or pending while the file is locked).</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <summary>Stores a float, committed before the call returns.</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    /// <summary>Stores a string, committed before the call returns.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Removes the key.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => S.DeleteAll();
}
