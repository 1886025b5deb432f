using Tugtown.Engine;

namespace VARN;

/// <summary>The player character.</summary>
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

    public static PlayerController? Instance;

    static PlayerController()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    public void ActivateDynamicJoystick() => isTakingInput = true;

    public void DeactivateDynamicJoystick() => isTakingInput = false;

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
