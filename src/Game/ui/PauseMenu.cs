using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The pause panel of a level: Escape (with nothing else open), P, a gamepad's Start, the HUD's pause button
/// or the window losing focus pause the game (game time stops, so physics, the rope, animation and the game's
/// routines stand still; the window keeps drawing, slowly, and routines on real time go on) and open the panel:
/// resume, music and effects volume, sound on or off, full screen, the frame rate, waiting for the display, the
/// size of text and buttons, the controls card (every key and button, changeable), the stats card and "start
/// over", which after a confirmation deletes the save (keeping the player's stats, or not, as asked) and starts
/// the game afresh. The consent dialog and ads keep their own
/// pauses, so the panel does not open over them.
/// </summary>
public class PauseMenu : Component
{
    public GameObject? panel;
    public GameObject? card;
    public GameObject? controlsCard;
    public GameObject? confirmCard;
    public GameObject? statsCard;
    public Button? hudButton;
    public Button? resumeButton;
    public Button? musicDown;
    public Button? musicUp;
    public Button? effectsDown;
    public Button? effectsUp;
    public Button? soundButton;
    public Button? fullscreenButton;
    public Button? frameRateButton;
    public Button? vsyncButton;
    public Button? uiScaleDown;
    public Button? uiScaleUp;
    public Button? controlsButton;
    public Button? controlsBackButton;
    public Button? statsButton;
    public Button? statsBackButton;
    public Button? startOverButton;
    public Button? confirmYesButton;
    public Button? confirmKeepStatsButton;
    public Button? confirmNoButton;
    public Image? musicBar;
    public Image? effectsBar;
    public Text? musicValue;
    public Text? effectsValue;
    public Text? soundCaption;
    public Text? fullscreenCaption;
    public Text? frameRateCaption;
    public Text? vsyncCaption;
    public Image? uiScaleBar;
    public Text? uiScaleValue;
    public Text? hint;
    public ControlsPanel? controlsPanel;

    /// <summary>How far one press of − or + moves a volume.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Height of the tallest card in canvas units (a wide window shows at least 1440).</summary>
    public const float CardHeight = 1530f;

    // the labels are refreshed every frame while the panel is open; each percentage is made once
    private static readonly string[] _percents = [.. Enumerable.Range(0, 101).Select(static p => p.ToString(CultureInfo.InvariantCulture) + "%")];
    private static readonly string[] _scalePercents = ["75%", "100%", "125%", "150%", "175%", "200%"];

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public PauseMenu? _instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static PauseMenu? _instance
    {
        get => S._instance;
        set => S._instance = value;
    }

    private bool _paused;
    private float _timeScaleBefore = 1f;

    /// <summary>The pause panel of the open level, or null.</summary>
    public static PauseMenu? Instance => Exists(_instance) ? _instance : null;

    /// <summary>True while the game is paused by the panel.</summary>
    public static bool IsPaused => Instance is { _paused: true };

    /// <summary>True while the game is paused by this panel.</summary>
    public bool Paused => _paused;

    protected override void Awake()
    {
        if (!Exists(_instance))
        {
            _instance = this;
        }
    }

    protected override void Start()
    {
        hudButton?.OnClick.AddListener(Pause);
        resumeButton?.OnClick.AddListener(Resume);
        musicDown?.OnClick.AddListener(MusicDown);
        musicUp?.OnClick.AddListener(MusicUp);
        effectsDown?.OnClick.AddListener(EffectsDown);
        effectsUp?.OnClick.AddListener(EffectsUp);
        soundButton?.OnClick.AddListener(ToggleSound);
        fullscreenButton?.OnClick.AddListener(ToggleFullscreen);
        frameRateButton?.OnClick.AddListener(NextFrameRate);
        vsyncButton?.OnClick.AddListener(ToggleVSync);
        uiScaleDown?.OnClick.AddListener(UiScaleDown);
        uiScaleUp?.OnClick.AddListener(UiScaleUp);
        controlsButton?.OnClick.AddListener(ShowControls);
        controlsBackButton?.OnClick.AddListener(ShowCard);
        statsButton?.OnClick.AddListener(ShowStats);
        statsBackButton?.OnClick.AddListener(ShowCard);
        startOverButton?.OnClick.AddListener(AskStartOver);
        confirmNoButton?.OnClick.AddListener(ShowCard);
        confirmYesButton?.OnClick.AddListener(StartOver);
        confirmKeepStatsButton?.OnClick.AddListener(StartOverKeepingStats);
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (_paused)
        {
            if (PauseKeys.Toggle)
            {
                Resume();
            }
            else if (PauseKeys.Back)
            {
                Back();
            }
            Refresh();
        }
        else if (PauseKeys.Toggle || (PauseKeys.Back && !PanelOpen()))
        {
            Pause();
        }
    }

    // focus lost: a player who looks away finds the game waiting
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Pause();
        }
    }

    protected override void OnDestroy()
    {
        if (_paused)
        {
            Time.TimeScale = _timeScaleBefore;
            Application.IsIdle = false;
        }
    }

    /// <summary>Stops game time and opens the panel (unless it is open, or the consent dialog or an ad is up).</summary>
    public void Pause()
    {
        if (_paused || Overlays.IsConsentOpen || Overlays.IsAdShowing)
        {
            return;
        }
        _paused = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Application.IsIdle = true;
        panel?.SetActive(true);
        ShowCard();
        Log.Info("game paused");
    }

    /// <summary>Closes the panel and lets game time run again.</summary>
    public void Resume()
    {
        if (!_paused)
        {
            return;
        }
        _paused = false;
        Time.TimeScale = _timeScaleBefore;
        Application.IsIdle = false;
        panel?.SetActive(false);
        Log.Info("game resumed");
    }

    /// <summary>One step back: from the controls card, the stats card or the question to the panel, from the panel to the game.</summary>
    public void Back()
    {
        if (controlsCard is { ActiveSelf: true } || confirmCard is { ActiveSelf: true } || statsCard is { ActiveSelf: true })
        {
            ShowCard();
            return;
        }
        Resume();
    }

    /// <summary>
    /// Deletes the game's progress from the save, every key but the player's settings (the volumes, sound, full
    /// screen: the <see cref="GameSettings.KeyPrefix"/> keys), in one commit, and starts the game afresh.
    /// </summary>
    public void StartOver()
    {
        Log.Info("start over: the save deleted but for the settings, the game starts afresh");
        using (PlayerPrefs.Transaction())
        {
            foreach (var (key, _) in PlayerPrefs.Store.All())
            {
                if (!GameSettings.IsSetting(key))
                {
                    PlayerPrefs.DeleteKey(key);
                }
            }
        }
        Application.Restart();
    }

    /// <summary>Deletes the game's progress, every key but the player's stats and settings, in one step, and starts the game afresh.</summary>
    public void StartOverKeepingStats()
    {
        Log.Info("start over: the save deleted but for the stats and the settings, the game starts afresh");
        LifetimeStats.DeleteAllButStats();
        Application.Restart();
    }

    private void MusicDown() => GameSettings.MusicVolume = Stepped(GameSettings.MusicVolume, -1);

    private void MusicUp() => GameSettings.MusicVolume = Stepped(GameSettings.MusicVolume, +1);

    private void EffectsDown() => GameSettings.EffectsVolume = Stepped(GameSettings.EffectsVolume, -1);

    private void EffectsUp() => GameSettings.EffectsVolume = Stepped(GameSettings.EffectsVolume, +1);

    private void ToggleSound() => GameSettings.Muted = !GameSettings.Muted;

    private void ToggleFullscreen() => GameSettings.Fullscreen = !GameSettings.Fullscreen;

    private void NextFrameRate() => GameSettings.FrameRate = GameSettings.NextFrameRate();

    private void ToggleVSync() => GameSettings.VSync = !GameSettings.VSync;

    private void UiScaleDown() => GameSettings.UiScale -= GameSettings.UiScaleStep;

    private void UiScaleUp() => GameSettings.UiScale += GameSettings.UiScaleStep;

    private void ShowControls() => Show(controlsCard);

    private void AskStartOver() => Show(confirmCard);

    private void ShowStats()
    {
        Show(statsCard);
        statsCard?.GetComponent<StatsCard>()?.Refresh();
    }

    private void ShowCard() => Show(card);

    private void Show(GameObject? which)
    {
        card?.SetActive(ReferenceEquals(which, card));
        controlsCard?.SetActive(ReferenceEquals(which, controlsCard));
        confirmCard?.SetActive(ReferenceEquals(which, confirmCard));
        statsCard?.SetActive(ReferenceEquals(which, statsCard));
        Refresh();
    }

    // the labels follow the settings, which the M key may change while the panel is open
    private void Refresh()
    {
        ShowVolume(GameSettings.MusicVolume, musicBar, musicValue);
        ShowVolume(GameSettings.EffectsVolume, effectsBar, effectsValue);
        SetText(soundCaption, GameSettings.Muted ? "SOUND: OFF" : "SOUND: ON");
        SetText(fullscreenCaption, GameSettings.Fullscreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF");
        SetText(frameRateCaption, FrameRateCaption(GameSettings.FrameRate));
        SetText(vsyncCaption, GameSettings.VSync ? "VSYNC: ON" : "VSYNC: OFF");
        var scale = GameSettings.UiScale;
        if (uiScaleBar is not null)
        {
            uiScaleBar.FillAmount = (scale - Screen.MinUiScale) / (Screen.MaxUiScale - Screen.MinUiScale);
        }
        SetText(uiScaleValue, _scalePercents[Math.Clamp((int)MathF.Round((scale - Screen.MinUiScale) / GameSettings.UiScaleStep), 0, _scalePercents.Length - 1)]);
        if (card is { ActiveSelf: true } && hint is not null && (Time.FrameCount % 30 == 0 || hint.Value.Length == 0))
        {
            SetText(hint, ControlsText.PauseHint());
        }
    }

    private static string FrameRateCaption(int rate) => rate switch
    {
        < 0 => "FRAME RATE: DISPLAY",
        0 => "FRAME RATE: NO LIMIT",
        30 => "FRAME RATE: 30",
        60 => "FRAME RATE: 60",
        _ => "FRAME RATE: " + rate.ToString(CultureInfo.InvariantCulture),
    };

    private static void ShowVolume(float volume, Image? bar, Text? value)
    {
        if (bar is not null)
        {
            bar.FillAmount = volume;
        }
        SetText(value, Percent(volume));
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }

    private static string Percent(float volume) => _percents[(int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f)];

    // in whole tenths, divided last so that the stored number reads as it shows (0.9, not 0.90000004)
    private static float Stepped(float volume, int direction) => Math.Clamp(MathF.Round(volume / VolumeStep + direction) / (1f / VolumeStep), 0f, 1f);

    // another panel of the level is open: Escape belongs to it
    private static bool PanelOpen()
    {
        if (UIManager.Instance is not { } ui)
        {
            return false;
        }
        return ui.gymPanel is { ActiveSelf: true } || ui.tutObject is { ActiveSelf: true } || ui.playerUpgradePanel is { ActiveSelf: true }
            || ui.newWorldPanel is { ActiveSelf: true } || ui.levelFailed is { ActiveSelf: true };
    }
}
