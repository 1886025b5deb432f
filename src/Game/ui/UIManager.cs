using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Drives the screen panels of a level scene: the start screen and its tap, the one-time tutorial, the level
/// labels and the player profile, the gym panel with its stations, the character-upgrade panel and the
/// new-world panel that ends a world, and the level-complete and level-failed panels. It holds no game rules:
/// it shows panels, sets texts, fires animator triggers and effects, binds buttons and calls the managers when
/// the player presses them.
/// </summary>
public class UIManager : Component
{
    public SceneEvent OnGameStartEvent = new();
    public Text? levelNumberText;
    public Button? tapButton;
    public Animator? startPanelAnimator;
    public int ENTRY = Animator.StringToHash("entry");
    public int EXIT = Animator.StringToHash("exit");

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public UIManager? m_Instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static UIManager? m_Instance
    {
        get => S.m_Instance;
        set => S.m_Instance = value;
    }

    public Animator? upperPanelAnimator;
    public Text? currentLevelText;
    public Animator? levelCompleteAnimator;
    public Button? collectButton;
    public ParticleSystem? levelCompleteParticle;
    public ParticleSystem? levelCompleteParticle2;
    public GameObject? tutObject;
    public Button? playButton;
    public int tutShow;
    public string TUT_SHOW = "tut_show";
    public GameObject? levelFailed;
    public Button? tryAgainButton;
    public GameObject? gymPanel;
    public Button? gymCloseButton;
    public ParticleSystem? energyParticle;
    public List<GymObjective> gymObjectiveList = new();
    public GameObject? newWorldPanel;
    public Button? newWorldButton;
    public GameObject? playerUpgradePanel;
    public Text? charLevelText;
    public Button? upgradeNextButton;
    public float timeElapsedAfterUpgrade;
    public bool isCharLevelUp;
    public GameObject? playerProfile;
    public Text? curPlayerLevel;

    private const float TutorialDelay = 0.5f;
    private const float UpgradeToNewWorld = 4f;
    private static readonly WaitForSeconds _tutorialWait = new(TutorialDelay);
    private static readonly WaitForSeconds _upgradeWait = new(0.1f);

    // the world whose short objective list has already been reported, so the warning comes once per scene
    private int _shortListWarnedWorld;

    /// <summary>True once play has begun from the how-to-play card's button: the very first start of the game.</summary>
    public bool PlayBeganFromTutorial { get; private set; }

    /// <summary>The manager of the open level scene, or null.</summary>
    public static UIManager? Instance => Exists(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Exists(m_Instance))
        {
            m_Instance = this;
        }
    }

    protected override void Start()
    {
        LoadLevelNumber();
        tapButton?.OnClick.AddListener(StartFlow);
    }

    protected override void Update()
    {
        if (!isCharLevelUp)
        {
            return;
        }
        timeElapsedAfterUpgrade += Time.DeltaTime;
        if (timeElapsedAfterUpgrade > UpgradeToNewWorld)
        {
            Log.Info("NEw Map Unlocked Screen!");
            isCharLevelUp = false;
            NewWorldUnlock();
        }
    }

    /// <summary>Shows the profile badge with the level counter.</summary>
    public void ActivatePlayerProfile()
    {
        playerProfile?.SetActive(true);
        if (curPlayerLevel is not null)
        {
            curPlayerLevel.Value = ShortLevelName(Progress());
        }
    }

    /// <summary>
    /// How the header and the start ribbon name a level: "Level " and the level counter. Every label reads the
    /// same counter, so the numbers never disagree whatever their prefix.
    /// </summary>
    public static string LevelName(int progress) => "Level " + progress;

    /// <summary>How the small labels (the strength bar's ends, the profile badge) name a level: "Lvl " and the counter.</summary>
    public static string ShortLevelName(int progress) => "Lvl " + progress;

    /// <summary>Opens the gym panel on the current world's objectives and binds its close button.</summary>
    public void ActivateGymPanel()
    {
        gymPanel?.SetActive(true);
        var world = LevelManager.Instance!.GetCurrentLevel();
        var objectives = DataManager.Instance!.GetObjectiveList(world);
        for (var i = 0; i < gymObjectiveList.Count; i++)
        {
            var station = gymObjectiveList[i];
            if (i < objectives.Count)
            {
                // a station switched off for an earlier, shorter list sells again
                station.GameObject.SetActive(true);
                station.SetInfo(objectives[i]);
            }
            else
            {
                // a world with fewer objectives than stations has nothing to sell at the rest
                station.GameObject.SetActive(false);
                WarnShortList(world, objectives.Count);
            }
        }
        Bind(gymCloseButton, CloseGym);
        ShowGymClose(true);
        StrengthManager.Instance?.LoadBar();
    }

    /// <summary>Locks the close button and every station while a purchase plays out.</summary>
    public void DeactivateGymObjectList()
    {
        if (gymCloseButton is not null)
        {
            gymCloseButton.Interactable = false;
        }
        foreach (var station in gymObjectiveList)
        {
            station.DeactivateButton();
        }
    }

    /// <summary>Frees the close button and re-evaluates every station once a purchase is done.</summary>
    public void ActivateGymObjectList()
    {
        if (gymCloseButton is not null)
        {
            gymCloseButton.Interactable = true;
        }
        foreach (var station in gymObjectiveList)
        {
            station.ActivateButton();
        }
    }

    /// <summary>The strength bar is full: shows the upgrade panel with the next world's number.</summary>
    public void CharacterUpgradePanel()
    {
        Log.Warning("Character Upgrading Here!");
        // the gym's close button would stick out beside the card: it waits until the gym next opens
        ShowGymClose(false);
        playerUpgradePanel?.SetActive(true);
        if (charLevelText is not null)
        {
            // the level the player reaches, as the header and the badge will say it
            charLevelText.Value = LevelName(Progress() + 1).ToUpperInvariant();
        }
        Bind(upgradeNextButton, RunCharacterUpgrade);
    }

    /// <summary>Writes the level counter into both level labels.</summary>
    public void LoadLevelNumber()
    {
        var text = LevelName(Progress());
        if (currentLevelText is not null)
        {
            currentLevelText.Value = text;
        }
        if (levelNumberText is not null)
        {
            levelNumberText.Value = text;
        }
    }

    /// <summary>Brings in the level-complete panel with its effects; its button does nothing of its own.</summary>
    public void ShowLevelComplete()
    {
        levelCompleteAnimator?.SetTrigger(ENTRY);
        levelCompleteParticle?.Play();
        levelCompleteParticle2?.Play();
    }

    /// <summary>Shows the level-failed panel; its button does nothing of its own.</summary>
    public void LevelFailed() => levelFailed?.SetActive(true);

    /// <summary>Shows the tutorial; its play button hides it and starts the game.</summary>
    public void ActivateTut()
    {
        tutObject?.SetActive(true);
        Bind(playButton, PlayFromTutorial);
    }

    public void DeactivateTut() => tutObject?.SetActive(false);

    public void DeactivateGymPanel() => gymPanel?.SetActive(false);

    public void PlayEnergyParticle() => energyParticle?.Play();

    /// <summary>Ends the world: shows the new-world panel, clears the gym, reports and binds the way on.</summary>
    public void NewWorldUnlock()
    {
        Log.Info("Here Unlock Panel with New World");
        Gameplay.Instance?.inputObject?.SetActive(false);
        newWorldPanel?.SetActive(true);
        GameNotices.Raise(GameNotice.NewWorld);
        using (PlayerPrefs.Transaction())
        {
            foreach (var station in gymObjectiveList)
            {
                station.ResetGymObjectiveValue();
            }
            LifetimeStats.FinishWorld(LevelManager.Instance?.GetCurrentLevel() ?? 0);
        }
        var progress = Progress();
        AnalyticsAssitantGM.ReportLevelCompleted(progress);
        GAnalyticsGM.Instance?.CLICKNEWMAPLevel(progress);
        Bind(newWorldButton, GoToNewWorld);
    }

    private void StartFlow()
    {
        startPanelAnimator?.SetTrigger(EXIT);
        StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        tutShow = PlayerPrefs.GetInt(TUT_SHOW, 0);
        if (tutShow != 0)
        {
            yield return WaitForEndOfFrame.Instance;
            OnGameStartEvent.Invoke();
            yield break;
        }
        // written before the tutorial is seen: leaving during the half second still counts it as shown
        PlayerPrefs.SetInt(TUT_SHOW, 1);
        yield return _tutorialWait;
        ActivateTut();
    }

    private void PlayFromTutorial()
    {
        tutObject?.SetActive(false);
        PlayBeganFromTutorial = true;
        OnGameStartEvent.Invoke();
    }

    private void CloseGym()
    {
        gymPanel?.SetActive(false);
        Gameplay.Instance?.ActivateInput();
        PlayerController.Instance?.GymCloseButton();
    }

    private void RunCharacterUpgrade() => StartRoutine(CharacterUpgradeRoutine());

    private IEnumerator CharacterUpgradeRoutine()
    {
        playerUpgradePanel?.SetActive(false);
        // the gym closes so that the character is seen as it changes; input stays off until the next world
        DeactivateGymPanel();
        yield return _upgradeWait;
        // the level is reached: the badge, the header and the strength bar's labels say so together
        var progress = Progress();
        var reached = LevelName(progress + 1);
        if (curPlayerLevel is not null)
        {
            curPlayerLevel.Value = ShortLevelName(Progress() + 1);
        }
        if (currentLevelText is not null)
        {
            currentLevelText.Value = reached;
        }
        StrengthManager.Instance?.ShowLevels(progress + 1);
        var world = LevelManager.Instance!.GetCurrentLevel();
        var player = PlayerController.Instance;
        // the fifth look is the last one: world 5 shows it again
        player?.UpgradeCharactertoNEW(world > 4 ? world - 1 : world);
        // the camera goes close to the character while it changes, until the new world's panel comes
        player?.camFollow?.GetComponent<CameraShots>()?.PlayNewLook(reached);
        isCharLevelUp = true;
    }

    private static void GoToNewWorld()
    {
        var levels = LevelManager.Instance!;
        // the world, the level number and the cleared strength are one step: a save holds all three or none
        using (PlayerPrefs.Transaction())
        {
            levels.IncreaseGameLevel();
            StrengthManager.Instance?.ResetStreght();
            LifetimeStats.BeginNextWorld();
        }
        levels.GetCurrentLevel();
        Gameplay.Instance?.GotoNextLevel();
    }

    private void ShowGymClose(bool show)
    {
        if (gymCloseButton is null)
        {
            return;
        }
        gymCloseButton.GameObject.SetActive(show);
        gymCloseButton.GetComponent<ButtonLook>()?.lip?.GameObject.SetActive(show);
    }

    // binding: the code's earlier listeners go, the scene's stay
    private static void Bind(Button? button, Action listener)
    {
        if (button is null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(listener);
    }

    private void WarnShortList(int world, int count)
    {
        if (_shortListWarnedWorld == world)
        {
            return;
        }
        _shortListWarnedWorld = world;
        Log.Warning($"Level{world} has {count} gym objectives for {gymObjectiveList.Count} stations; the stations without one are switched off");
    }

    private static int Progress() => LevelManager.Instance?.gameCurrentLevel ?? 1;
}
