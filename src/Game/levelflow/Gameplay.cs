using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The level controller of a level scene: prepares the world on its first frame, runs the start routine
/// (at once, or when the start screen's game-start event calls <see cref="StartGame"/>), switches the
/// input, asks for replacement people and opens the next or the same level scene.
/// </summary>
public class Gameplay : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public Gameplay? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static Gameplay? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public GameObject? inputObject;
    public PlayerController? playerController;
    public StrengthManager? strengthManager;
    public SpawnManager? cycleSpawn;
    public bool isCutScene;
    public CameraFollow? cameraFollow;
    public bool isNotFirstUIScene;

    private static readonly WaitForSeconds _afterCutScene = new(2f);

    public static Gameplay? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        var levels = LevelManager.Instance!;
        PlayerHouseManager.Instance?.ActivateHouseOnLevel(levels.GetCurrentLevel());
        DataManager.Instance!.GetNPCDataSetListBasedOnLevel(levels.GetCurrentLevel());
        DataManager.Instance.GetLootDataSetListBasedonLevel(levels.GetCurrentLevel());
        if (isNotFirstUIScene)
        {
            StartRoutine(StartRoutine());
        }
    }

    /// <summary>Starts the level; the start screen's game-start event calls it.</summary>
    public void StartGame() => StartRoutine(StartRoutine());

    public void DeactivateInput() => playerController?.DeactivateDynamicJoystick();

    public void ActivateInput()
    {
        inputObject?.SetActive(true);
        playerController?.ActivateDynamicJoystick();
    }

    /// <summary>One replacement for a delivered person; the category comes from the spawn point chosen.</summary>
    public void InstantiateItem(int itemType) => cycleSpawn?.InstantiateItem();

    /// <summary>The number of level scenes: the build minus the splash and the loader.</summary>
    public int GameMaxUpgradeLevel() => SceneManager.SceneCountInBuildSettings - 2;

    public void GotoNextLevel()
    {
        Log.Warning(GameMaxUpgradeLevel() + " NUMBER ------------------");
        SceneManager.LoadScene("Level" + LevelManager.Instance!.GetCurrentLevel());
    }

    public void LoadAgain()
    {
        var n = LevelManager.Instance!.GetCurrentLevel();
        Log.Info(n + " Scene");
        SceneManager.LoadScene("Level" + n);
    }

    public void LoadCurrentScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    private IEnumerator StartRoutine()
    {
        var levels = LevelManager.Instance!;
        AnalyticsAssitantGM.ReportLevelStart(levels.gameCurrentLevel);
        var t = levels.GetCurrentLevel();
        GameNotices.RaiseLevelStarting(t);
        if (isCutScene)
        {
            yield return CutSceneRoutine(t);
            yield return _afterCutScene;
        }
        yield return WaitForEndOfFrame.Instance;
        inputObject?.SetActive(true);
        UIManager.Instance?.ActivatePlayerProfile();
        var playerDataSet = DataManager.Instance!.GetPlayerStatsCurrentLevel(t);
        playerController?.GameStartActivation(playerDataSet);
        strengthManager?.UpdateWorld();
        if (cycleSpawn is not null)
        {
            yield return cycleSpawn.GenRoutine();
        }
    }

    /// <summary>
    /// Whether world <paramref name="t"/>'s cut scene plays the transition; in the other worlds a scene with a
    /// cut scene only waits, and the opening view of the town fills that wait.
    /// </summary>
    public static bool PlaysTransition(int t) => t is 2 or 3;

    private IEnumerator CutSceneRoutine(int t)
    {
        if (PlaysTransition(t))
        {
            if (cameraFollow is not null)
            {
                cameraFollow.isLevelCompletionCam = true;
            }
            var cut = GetComponent<level2>();
            if (cut is not null)
            {
                yield return cut.TransitionRoutine();
            }
        }
    }
}
