using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The level scene's screen panels, as far as the level start and the strength bar need them: the
/// game-start event, the player profile and the character-upgrade panel.
/// </summary>
public class UIManager : Component
{
    public SceneEvent OnGameStartEvent = new();
    private static UIManager? m_Instance;
    public GameObject? playerUpgradePanel;
    public Text? charLevelText;
    public Button? upgradeNextButton;
    public GameObject? playerProfile;
    public Text? curPlayerLevel;
    public GameObject? gymPanel;
    public Button? gymCloseButton;
    public List<GymObjective> gymObjectiveList = new();

    static UIManager() => World.OnReset(static () => m_Instance = null);

    public static UIManager? Instance => Exists(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Exists(m_Instance))
        {
            m_Instance = this;
        }
    }

    public void ActivatePlayerProfile()
    {
        playerProfile?.SetActive(true);
        if (curPlayerLevel is not null)
        {
            curPlayerLevel.Value = "Lvl " + LevelManager.Instance!.gameCurrentLevel;
        }
    }

    public void CharacterUpgradePanel()
    {
        Log.Warning("Character Upgrading Here!");
        playerUpgradePanel?.SetActive(true);
        if (charLevelText is not null)
        {
            charLevelText.Value = "LEVEL " + (LevelManager.Instance!.GetCurrentLevel() + 1);
        }
    }

    /// <summary>Opens the gym: the stations get the current world's objectives, the close button is bound afresh.</summary>
    public void ActivateGymPanel()
    {
        gymPanel?.SetActive(true);
        var objectives = DataManager.Instance!.GetObjectiveList(LevelManager.Instance!.GetCurrentLevel());
        for (var i = 0; i < gymObjectiveList.Count; i++)
        {
            gymObjectiveList[i].SetInfo(objectives[i]);
        }
        if (gymCloseButton is not null)
        {
            gymCloseButton.OnClick.RemoveAllListeners();
            gymCloseButton.OnClick.AddListener(CloseGym);
        }
        StrengthManager.Instance?.LoadBar();
    }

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

    private void CloseGym()
    {
        gymPanel?.SetActive(false);
        Gameplay.Instance?.ActivateInput();
        PlayerController.Instance?.GymCloseButton();
    }
}
