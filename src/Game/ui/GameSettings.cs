using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The player's settings, kept in the save under their own keys (each change is written at once): music and
/// effects volume (0 to 1), mute and full screen (0 or 1), the frame rate (−1 the display's, 0 no limit, else
/// frames a second), waiting for the display's refresh (0 or 1) and the size of the text and buttons (0.75 to
/// 2 in quarters). A stored value outside its range is read as the nearest one in range.
/// </summary>
public static class GameSettings
{
    /// <summary>What every setting's key begins with: the player's settings, apart from the game's progress.</summary>
    public const string KeyPrefix = "tugtown_";

    public const string MusicVolumeKey = "tugtown_music_volume";
    public const string EffectsVolumeKey = "tugtown_effects_volume";
    public const string MutedKey = "tugtown_muted";
    public const string FullscreenKey = "tugtown_fullscreen";
    public const string FrameRateKey = "tugtown_frame_rate";
    public const string VSyncKey = "tugtown_vsync";
    public const string UiScaleKey = "tugtown_ui_scale";

    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultEffectsVolume = 0.9f;

    /// <summary>The frame rates the pause panel offers, in the order it steps through them: the display's, 30, 60, no limit.</summary>
    public static readonly int[] FrameRateChoices = [-1, 30, 60, 0];

    /// <summary>The most frames a second the setting may ask for (−1 and 0 aside).</summary>
    public const int MaxFrameRate = 1000;

    /// <summary>How far one press moves the size of the text and buttons.</summary>
    public const float UiScaleStep = 0.25f;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public HardData<float>? _music;
        public HardData<float>? _effects;
        public HardData<bool>? _muted;
        public HardData<bool>? _fullscreen;
        public HardData<int>? _frameRate;
        public HardData<bool>? _vsync;
        public HardData<float>? _uiScale;
        public int? _appliedRate;
        public bool? _appliedVSync;
        public float? _appliedScale;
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

    /// <summary>Frames a second the window holds to: −1 the display's refresh rate (the default), 0 no limit, else 1 to <see cref="MaxFrameRate"/>.</summary>
    public static int FrameRate
    {
        get => FrameRateInRange((S._frameRate ??= new HardData<int>(FrameRateKey, -1)).value);
        set => (S._frameRate ??= new HardData<int>(FrameRateKey, -1)).value = FrameRateInRange(value);
    }

    /// <summary>True waits for the display's refresh before showing a frame.</summary>
    public static bool VSync
    {
        get => (S._vsync ??= new HardData<bool>(VSyncKey, true)).value;
        set => (S._vsync ??= new HardData<bool>(VSyncKey, true)).value = value;
    }

    /// <summary>How much larger than designed the text and buttons show, <see cref="Screen.MinUiScale"/> to <see cref="Screen.MaxUiScale"/> in quarters.</summary>
    public static float UiScale
    {
        get => UiScaleInRange((S._uiScale ??= new HardData<float>(UiScaleKey, 1f)).value);
        set => (S._uiScale ??= new HardData<float>(UiScaleKey, 1f)).value = UiScaleInRange(value);
    }

    /// <summary>The frame-rate choice after the current one, round the panel's list (a rate set by hand steps to the display's).</summary>
    public static int NextFrameRate()
    {
        var at = Array.IndexOf(FrameRateChoices, FrameRate);
        return FrameRateChoices[(at + 1) % FrameRateChoices.Length];
    }

    /// <summary>
    /// Hands the display settings to the window (which follows at its next frame) when they have changed since the
    /// last call, so that a frame-rate overlay that lifts the cap for itself keeps it.
    /// </summary>
    public static void ApplyToScreen()
    {
        var s = S;
        var (rate, vsync, scale) = (FrameRate, VSync, UiScale);
        if (s._appliedRate != rate)
        {
            s._appliedRate = rate;
            Time.TargetFrameRate = rate;
        }
        if (s._appliedVSync != vsync)
        {
            s._appliedVSync = vsync;
            Screen.VSync = vsync;
        }
        if (s._appliedScale != scale)
        {
            s._appliedScale = scale;
            Screen.UiScale = scale;
        }
    }

    /// <summary>Reads every setting (writing the defaults of those not yet in the save, so that <c>prefs list</c> shows them).</summary>
    public static void Load()
    {
        _ = MusicVolume;
        _ = EffectsVolume;
        _ = Muted;
        _ = Fullscreen;
        _ = FrameRate;
        _ = VSync;
        _ = UiScale;
    }

    /// <summary>True for a key of the player's settings (kept when the game starts over); the stats are not settings.</summary>
    public static bool IsSetting(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal) && !LifetimeStats.IsStatsKey(key);

    private static int FrameRateInRange(int v) => Math.Clamp(v, -1, MaxFrameRate);

    // in quarters, so that the stored number reads as it shows
    private static float UiScaleInRange(float v) =>
        float.IsFinite(v) ? Math.Clamp(MathF.Round(v / UiScaleStep) * UiScaleStep, Screen.MinUiScale, Screen.MaxUiScale) : 1f;

    // a number out of range reads as the nearest end, one that is not a number as the default
    private static float InRange(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
