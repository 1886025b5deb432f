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

    /// <summary>Opens the gym panel; the panel and its stations come with the gym.</summary>
    public void ActivateGymPanel()
    {
    }
}
