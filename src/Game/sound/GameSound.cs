using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's sound for the whole run: answers the game's notices and button presses with their cues
/// (<see cref="GameCues"/>), plays each world's tune in its level scenes and fades between them, lowers the
/// music while an ad plays or the game is paused, keeps the mixer at the player's settings, and mutes or
/// unmutes on M at any time. Made once before the first scene and kept across scene loads.
/// </summary>
public class GameSound : Component
{
    public const string ObjectName = "GameSound";

    /// <summary>Seconds over which one world's tune gives way to the next.</summary>
    public const float SceneFade = 1.2f;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public GameSound? _instance;
        public bool _screenWas;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static GameSound? _instance
    {
        get => S._instance;
        set => S._instance = value;
    }

    private Action<GameNotice>? _onNotice;
    private Action<Selectable>? _onPressed;
    private Scene? _scene;
    private bool _adShowing;
    private bool _consentOpen;
    private int _updates;

    // the screen as the settings last left it: a change since then came from the window's own keys (F11, Alt+Enter)
    private static bool _screenWas
    {
        get => S._screenWas;
        set => S._screenWas = value;
    }

    /// <summary>The run's sound, or null before it is made.</summary>
    public static GameSound? Instance => Exists(_instance) ? _instance : null;

    /// <summary>Makes the run's sound object unless it exists.</summary>
    public static GameSound Install()
    {
        if (Instance is { } existing)
        {
            return existing;
        }
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<GameSound>();
    }

    protected override void Awake()
    {
        if (Exists(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        GameSettings.Load();
        GameControls.Load();
        var mixer = AudioSystem.Current.Mixer;
        mixer.SetLevels(GameSettings.MusicVolume, GameSettings.EffectsVolume, GameSettings.Muted);
        Screen.FullScreen = GameSettings.Fullscreen;
        _screenWas = Screen.FullScreen;
        GameSettings.ApplyToScreen();
        _onNotice ??= OnNotice;
        _onPressed ??= OnPressed;
        GameNotices.Current.Raised += _onNotice;
        Selectable.AnyPressed += _onPressed;
    }

    protected override void Update()
    {
        if (GameControls.Sound.Down)
        {
            GameSettings.Muted = !GameSettings.Muted;
        }
        var mixer = AudioSystem.Current.Mixer;
        // the cues are made ready once the first frame is out (the splash waits long enough for it), not before it
        // shows; a cue asked for before then is made as it is first played
        if (_updates < 2 && ++_updates == 2)
        {
            mixer.Prepare(GameCues.All);
        }
        ApplySettings(mixer);
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            mixer.PlayMusic(WorldTunes.ForScene(scene.Name), SceneFade);
        }
        var ad = Overlays.IsAdShowing;
        if (ad != _adShowing)
        {
            _adShowing = ad;
            GameNotices.Raise(ad ? GameNotice.AdShown : GameNotice.AdClosed);
        }
        var consent = Overlays.IsConsentOpen;
        if (consent && !_consentOpen)
        {
            GameNotices.Raise(GameNotice.ConsentShown);
        }
        _consentOpen = consent;
        // a still screen (the pause panel) is one the engine knows of: the sound needs nothing of the panel itself
        mixer.Ducked = ad || Application.IsIdle;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }
        GameNotices.Current.Raised -= _onNotice;
        Selectable.AnyPressed -= _onPressed;
    }

    /// <summary>Plays the cue of a notice, if it has one.</summary>
    public static void Play(GameNotice notice)
    {
        if (GameCues.For(notice) is { } cue)
        {
            AudioSystem.Current.Play(cue);
        }
    }

    // the mixer follows the stored settings, whoever changed them (the pause panel, the M key)
    private static void ApplySettings(AudioMixer mixer)
    {
        var music = GameSettings.MusicVolume;
        var effects = GameSettings.EffectsVolume;
        var muted = GameSettings.Muted;
        if (mixer.MusicVolume != music)
        {
            mixer.MusicVolume = music;
        }
        if (mixer.EffectsVolume != effects)
        {
            mixer.EffectsVolume = effects;
        }
        if (mixer.Muted != muted)
        {
            mixer.Muted = muted;
        }
        // the window's keys change the screen and the setting follows; the pause panel changes the setting and the screen follows
        if (Screen.FullScreen != _screenWas)
        {
            GameSettings.Fullscreen = Screen.FullScreen;
        }
        else
        {
            Screen.FullScreen = GameSettings.Fullscreen;
        }
        _screenWas = Screen.FullScreen;
        GameSettings.ApplyToScreen();
    }

    private void OnNotice(GameNotice notice) => Play(notice);

    private void OnPressed(Selectable control) => GameNotices.Raise(GameNotice.ButtonPressed);
}
