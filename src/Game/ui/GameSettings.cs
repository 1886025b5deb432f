using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The player's settings, kept in the save under their own keys (each change is written at once): music and
/// effects volume (0 to 1), mute and full screen (0 or 1). A stored value outside its range is read as the
/// nearest one in range.
/// </summary>
public static class GameSettings
{
    /// <summary>What every setting's key begins with: the player's settings, apart from the game's progress.</summary>
    public const string KeyPrefix = "tugtown_";

    public const string MusicVolumeKey = "tugtown_music_volume";
    public const string EffectsVolumeKey = "tugtown_effects_volume";
    public const string MutedKey = "tugtown_muted";
    public const string FullscreenKey = "tugtown_fullscreen";

    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultEffectsVolume = 0.9f;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public HardData<float>? _music;
        public HardData<float>? _effects;
        public HardData<bool>? _muted;
        public HardData<bool>? _fullscreen;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static HardData<float>? _music
    {
        get => S._music;
        set => S._music = value;
    }

    private static HardData<float>? _effects
    {
        get => S._effects;
        set => S._effects = value;
    }

    private static HardData<bool>? _muted
    {
        get => S._muted;
        set => S._muted = value;
    }

    private static HardData<bool>? _fullscreen
    {
        get => S._fullscreen;
        set => S._fullscreen = value;
    }

    /// <summary>Music volume, 0 to 1.</summary>
    public static float MusicVolume
    {
        get => InRange((_music ??= new HardData<float>(MusicVolumeKey, DefaultMusicVolume)).value, DefaultMusicVolume);
        set => (_music ??= new HardData<float>(MusicVolumeKey, DefaultMusicVolume)).value = InRange(value, DefaultMusicVolume);
    }

    /// <summary>Effects volume, 0 to 1.</summary>
    public static float EffectsVolume
    {
        get => InRange((_effects ??= new HardData<float>(EffectsVolumeKey, DefaultEffectsVolume)).value, DefaultEffectsVolume);
        set => (_effects ??= new HardData<float>(EffectsVolumeKey, DefaultEffectsVolume)).value = InRange(value, DefaultEffectsVolume);
    }

    /// <summary>True silences all sound.</summary>
    public static bool Muted
    {
        get => (_muted ??= new HardData<bool>(MutedKey, false)).value;
        set => (_muted ??= new HardData<bool>(MutedKey, false)).value = value;
    }

    /// <summary>True fills the screen with the window.</summary>
    public static bool Fullscreen
    {
        get => (_fullscreen ??= new HardData<bool>(FullscreenKey, false)).value;
        set => (_fullscreen ??= new HardData<bool>(FullscreenKey, false)).value = value;
    }

    /// <summary>Reads every setting (writing the defaults of those not yet in the save, so that <c>prefs list</c> shows them).</summary>
    public static void Load()
    {
        _ = MusicVolume;
        _ = EffectsVolume;
        _ = Muted;
        _ = Fullscreen;
    }

    /// <summary>True for a key of the player's settings (kept when the game starts over); the stats are not settings.</summary>
    public static bool IsSetting(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal) && !LifetimeStats.IsStatsKey(key);

    // a number out of range reads as the nearest end, one that is not a number as the default
    private static float InRange(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
