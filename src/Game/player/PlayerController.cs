/*
 * Turns the stick into motion, facing and animation once per physics step, and swaps the looks
 * shown for each world. Contact callbacks fill the blocker list between steps; the next
 * FixedUpdate measures progress against the speed asked for last time, lets Steer use up that
 * list, then writes the body's velocity. Rope and gym flags set by the contact and gym code decide
 * which animation runs and whether movement is handled at all. GameStartActivation needs an
 * existing LevelManager, since it reads the world number there.
 */
using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The player character: moves under the joystick every physics step, picks its animation, takes the world's
/// player record at level start and shows the world's look. Contacts and routines are in the other half.
/// </summary>
public partial class PlayerController : Component
{
    public DynamicJoystick? dynamicJoystick;
    public GameObject? playerObject;
    public float movementSpeed;
    public float playerMovement;
    /// <summary>
    /// Gates only the velocity write; turning and animation follow the stick even while this is
    /// false.
    /// </summary>
    public bool isTakingInput;
    public Animator? animator;
    public int RUN = Animator.StringToHash("run");
    public int IDLE = Animator.StringToHash("idle");
    public int DRAG = Animator.StringToHash("drag");
    public int SIT = Animator.StringToHash("sitidle");
    public bool isRopeAttached;
    public bool isInGym;
    /// <summary>
    /// True from PlayGymMenu until ResetGym; meanwhile the sit trigger is held back, so it does not
    /// cut into the upgrade effect.
    /// </summary>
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
    /// <summary>
    /// One look per world, in world order: world 1 is at index 0.
    /// </summary>
    public List<GameObject> playerUpgradeObjects = new();
    public ParticleSystem? playerUpgradeParticle;
    public Material? currentMAT;
    public Material? blinkMAT;
    public PartRenderer? skinnedMeshRenderer;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public PlayerController? Instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static PlayerController? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    private Rigidbody? _body;
    private readonly WaitForSeconds _upgradeWait = new(0.3f);

    protected override void Awake()
    {
        // The first living player keeps the slot; a later one takes it only once that one no
        // longer exists.
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    protected override void FixedUpdate()
    {
        if (isInGym)
        {
            if (!isgymAnim)
            {
                SetTrigger(SIT);
            }
            // Contacts noted in the gym are dropped, so the first step outside is not steered
            // round something touched here.
            _blockerCount = 0;
            MeasureStuck(0f);
            return;
        }
        var x = dynamicJoystick is not null ? dynamicJoystick.Horizontal : 0f;
        var y = dynamicJoystick is not null ? dynamicJoystick.Vertical : 0f;
        var direction = new Vector3(x, 0f, y);
        // The step time is part of the velocity: speed 5, multiplier 30 and a 0.02 s step give 5 ×
        // 0.02 × 30 = 3 units per second at full stick.
        var step = direction * movementSpeed * Time.DeltaTime;
        // A zero step leaves the rotation alone, so the character keeps its last facing when the
        // stick is let go.
        if (step.Length() > 0f && playerObject is not null)
        {
            // the turn is immediate: the character faces where the stick points
            playerObject.Transform.Rotation = Rotations.FromEuler(0f, MathF.Atan2(x, y) * Rotations.Rad2Deg, 0f);
        }
        if (x != 0f || y != 0f)
        {
            SetTrigger(isRopeAttached ? DRAG : RUN);
        }
        else
        {
            SetTrigger(IDLE);
        }
        var asked = isTakingInput ? step.Length() * playerMovement : 0f;
        // Must come before the new velocity is stored as asked: it compares the distance just
        // covered with the previous step's speed, then remembers this one.
        MeasureStuck(asked);
        if (isTakingInput && Body() is { } body)
        {
            body.Velocity = Steer(step * playerMovement);
        }
        // Steer empties the list itself, but it is skipped without input or a body; stale contacts
        // would then fill the list and block new ones.
        _blockerCount = 0;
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

    public void ActivateDynamicJoystick()
    {
        dynamicJoystick?.Reset();
        isTakingInput = true;
        dynamicJoystick?.GameObject.SetActive(true);
    }

    public void DeactivateDynamicJoystick()
    {
        dynamicJoystick?.Reset();
        if (Body() is { } body)
        {
            // With input off FixedUpdate stops writing the velocity, so without this the body
            // would carry on at its last speed.
            body.Velocity = Vector3.Zero;
        }
        isTakingInput = false;
        dynamicJoystick?.GameObject.SetActive(false);
    }

    /// <summary>Shows the look of world <paramref name="t_LevelNumber"/> and hides the others.</summary>
    public void UpdateCharacter(int t_LevelNumber)
    {
        foreach (var look in playerUpgradeObjects)
        {
            look.SetActive(false);
        }
        // Takes a world number from 1 to the number of looks; anything else throws after all looks
        // are already hidden.
        playerUpgradeObjects[t_LevelNumber - 1].SetActive(true);
    }

    /// <summary>Shows the look at index <paramref name="t_LevelNumber"/> after the upgrade effect.</summary>
    public void UpgradeCharactertoNEW(int t_LevelNumber) => StartRoutine(UpgradeRoutine(t_LevelNumber));

    public void IncreaseSpeedWithUpdate()
    {
        // Both factors multiply into the velocity, so one call from 5 and 30 raises the product
        // from 150 to 5.1 × 31 = 158.1; the caps of 7 and 50 limit it to 350.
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

    public void PlayIdle() => SetTrigger(IDLE);

    public void PlayRun() => SetTrigger(RUN);

    public void PlayDrag() => SetTrigger(DRAG);

    public void PlaySit() => SetTrigger(SIT);

    public void SetPlayerPos(Vector3 t_Pos)
    {
        if (playerObject is not null)
        {
            playerObject.Transform.Position = t_Pos;
        }
    }

    public Transform GetPlayerTrans() => (playerObject ?? GameObject).Transform;

    private void SetTrigger(int id) => animator?.SetTrigger(id);

    private Rigidbody? Body()
    {
        // Looked up on first use and kept while it exists; null when there is no player object or
        // it has no rigid body.
        if (!Exists(_body) && playerObject is not null)
        {
            _body = playerObject.GetComponent<Rigidbody>();
        }
        return _body;
    }

    private IEnumerator UpgradeRoutine(int index)
    {
        foreach (var look in playerUpgradeObjects)
        {
            look.SetActive(false);
        }
        yield return WaitForEndOfFrame.Instance;
        playerUpgradeParticle?.Play();
        yield return _upgradeWait;
        // Unlike UpdateCharacter, the index is used as it is: 1 shows the look of world 2.
        playerUpgradeObjects[index].SetActive(true);
        // a second burst as the new look appears, so the change is seen
        playerUpgradeParticle?.Play();
        GameNotices.RaiseNewLookShown();
    }
}
