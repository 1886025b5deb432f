using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The player character, as far as the level start needs it: input switched on and off, the world's player
/// record taken and the world's look shown. Movement and contacts join it with the player's own work.
/// </summary>
public partial class PlayerController : Component
{
    public GameObject? playerObject;
    public float movementSpeed = 5f;
    public float playerMovement = 30f;
    public bool isTakingInput;
    public bool isRopeAttached;
    public bool isInGym;
    public bool isgymAnim;
    public Transform? gymPos;
    public Transform? gymStandPos;
    public GameObject? attractionParticle;
    public GameObject? capacityParticle;
    public GameObject? speedParticle;
    public int attachedRopeCounter;
    public CameraFollow? camFollow;
    public float currentCarryingWeight;
    public PlayerStatsStuct playerCurrentDataSet;
    public List<GameObject> playerUpgradeObjects = new();

    public static PlayerController? Instance;

    static PlayerController() => World.OnReset(static () => Instance = null);

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    /// <summary>Level start: input on, the world's player record taken, the world's look shown.</summary>
    public void GameStartActivation(PlayerStatsStuct playerDataSet)
    {
        ActivateDynamicJoystick();
        playerCurrentDataSet = playerDataSet;
        var level = LevelManager.Instance!.GetCurrentLevel();
        LevelManager.Instance.currentLevel = level;
        UpdateCharacter(level);
    }

    public void ActivateDynamicJoystick() => isTakingInput = true;

    public void DeactivateDynamicJoystick() => isTakingInput = false;

    /// <summary>Shows the look of world <paramref name="t_LevelNumber"/> and hides the others.</summary>
    public void UpdateCharacter(int t_LevelNumber)
    {
        foreach (var look in playerUpgradeObjects)
        {
            look.SetActive(false);
        }
        var index = t_LevelNumber - 1;
        if (index >= 0 && index < playerUpgradeObjects.Count)
        {
            playerUpgradeObjects[index].SetActive(true);
        }
    }

    public void IncreaseSpeedWithUpdate()
    {
        movementSpeed += 0.1f;
        if (movementSpeed > 7f)
        {
            movementSpeed = 7f;
        }
        playerMovement += 1f;
        if (playerMovement > 50f)
        {
            playerMovement = 50f;
        }
    }

    public void PlayIdle() { }
}
