using System.Collections;
using Tugtown.Engine;

namespace VARN;

// What happens when the player's body meets something, the counters other parts call back into,
// and the short routines that go with them.
public partial class PlayerController
{
    private readonly WaitForSeconds _cashWait = new(0.2f);
    private readonly WaitForSeconds _fallWait = new(1.5f);
    private readonly WaitForSeconds _followWait = new(0.1f);
    private readonly WaitForSeconds _gymCloseWait = new(0.6f);
    private readonly WaitForSeconds _blinkWait = new(0.15f);

    protected override void OnCollisionEnter(Collision collision) => TouchStarted(collision.GameObject);

    protected override void OnCollisionStay(Collision collision) => TouchContinued(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => VolumeEntered(other.GameObject);

    /// <summary>True while the rope count differs from the world's rope limit.</summary>
    public bool IsConnectRope() => attachedRopeCounter != RopeLimit();

    /// <summary>One rope fewer; the count never goes below zero.</summary>
    public void DecreaseRopeCounter()
    {
        var n = attachedRopeCounter - 1;
        attachedRopeCounter = n < 0 ? 0 : n;
        if (n <= 0)
        {
            isRopeAttached = false;
        }
    }

    /// <summary>Lowers the carried weight, never below zero.</summary>
    public void DecreaseWeight(float value)
    {
        currentCarryingWeight -= value;
        Log.Info(currentCarryingWeight + " After decresasing");
        if (currentCarryingWeight < 0f)
        {
            currentCarryingWeight = 0f;
        }
    }

    public void GymCloseButton() => StartRoutine(GymCloseRoutine());

    public void PlayGymMenu(PlayerUpgrade gymMenu)
    {
        isgymAnim = true;
        StartRoutine(GymEffectRoutine(gymMenu));
    }

    public void ResetGym()
    {
        isgymAnim = false;
        attractionParticle?.SetActive(false);
        capacityParticle?.SetActive(false);
        speedParticle?.SetActive(false);
    }

    public void ShowBlinking() => StartRoutine(BlinkingRoutine());

    /// <summary>First touch of another body: loot is collected.</summary>
    internal void TouchStarted(GameObject other)
    {
        if (!other.CompareTag("LOOT"))
        {
            return;
        }
        CollectLoot(other);
    }

    /// <summary>A physics step of continued touch: a ready person is roped.</summary>
    internal void TouchContinued(GameObject other)
    {
        Log.Warning(other.Name);
        if (!other.CompareTag("CYCLE"))
        {
            return;
        }
        var vehicle = other.GetComponent<Vehicle>();
        if (vehicle is null || !vehicle.isReadyToAttach || vehicle.isAlreadyCollided)
        {
            return;
        }
        if (!vehicle.IsLevelMatched())
        {
            vehicle.ShowBlinking();
            Log.Warning("Level Not matched! Upgrade Now");
            return;
        }
        if (attachedRopeCounter == RopeLimit())
        {
            ShowBlinking();
            return;
        }
        Log.Info("Cycle COLLISION");
        other.Transform.GetChild(0).GameObject.GetComponent<GrapplingHook>()?.ThrowHook();
        isRopeAttached = true;
        attachedRopeCounter++;
        var body = other.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
        }
        vehicle.isAlreadyCollided = true;
        vehicle.PlayHeartParticle();
        StartRoutine(FallRoutine(vehicle));
        SendRopedEvent(vehicle.itemType);
    }

    /// <summary>A body entered one of the player's trigger volumes: the gym opens to a player without a rope.</summary>
    internal void VolumeEntered(GameObject other)
    {
        Log.Info(other.Name);
        if (!other.CompareTag("GYM") || isRopeAttached)
        {
            return;
        }
        EnterGym();
    }

    private int RopeLimit() => Exists(StrengthManager.Instance) ? StrengthManager.Instance!.playerStatsStuct.maxRopes : 0;

    private void CollectLoot(GameObject other)
    {
        var loot = other.GetComponent<Loot>();
        if (loot is null)
        {
            return;
        }
        SendLootEvent(loot.lootItemType);
        StartRoutine(CashRoutine(loot.coinValue));
        loot.Reset();
        Destroy(other, 1f);
        Log.Info("LOOT CASH COLLECTED");
        if (Exists(LootSpawnManager.Instance))
        {
            LootSpawnManager.Instance!.InstantiateItem();
        }
    }

    private void EnterGym()
    {
        isInGym = true;
        if (Exists(UIManager.Instance))
        {
            UIManager.Instance!.ActivateGymPanel();
        }
        if (Exists(Gameplay.Instance))
        {
            Gameplay.Instance!.DeactivateInput();
        }
        if (gymPos is not null)
        {
            Transform.Position = gymPos.Position;
        }
        Transform.Rotation = Rotations.FromEuler(0f, -150f, 0f);
        if (camFollow is not null)
        {
            camFollow.isUpgradeCamera = true;
        }
    }

    private static int LevelNumber() => Exists(LevelManager.Instance) ? LevelManager.Instance!.gameCurrentLevel : 0;

    private static void SendLootEvent(LootItemType type)
    {
        var a = GAnalyticsGM.Instance;
        if (!Exists(a))
        {
            return;
        }
        switch (type)
        {
            case LootItemType.CASH: a!.COLLECT_LOOT_CASHLevel(LevelNumber()); break;
            case LootItemType.GOLD: a!.COLLECT_LOOT_GOLDLevel(LevelNumber()); break;
            case LootItemType.BAG: a!.COLLECT_LOOT_MONEYBAGLevel(LevelNumber()); break;
        }
    }

    private static void SendRopedEvent(NPCItemType type)
    {
        var a = GAnalyticsGM.Instance;
        if (!Exists(a))
        {
            return;
        }
        switch (type)
        {
            case NPCItemType.TWENTY_YEARS: a!.DRAG_NPC20YRLevel(LevelNumber()); break;
            case NPCItemType.THIRTY_YEARS: a!.DRAG_NPC30YRLevel(LevelNumber()); break;
            case NPCItemType.FOURTY_YEARS: a!.DRAG_NPC40YRLevel(LevelNumber()); break;
            case NPCItemType.SHEIKH: a!.DRAG_NPCSHEIKHRLevel(LevelNumber()); break;
            case NPCItemType.MOGUL: a!.DRAG_NPCMOGULLevel(LevelNumber()); break;
        }
    }

    private IEnumerator CashRoutine(int coinValue)
    {
        Currency.Transaction(CurrencyType.CASH, coinValue);
        yield return _cashWait;
    }

    // runs on the player and holds only the person, so it survives nothing but the player
    private IEnumerator FallRoutine(Vehicle vehicle)
    {
        vehicle.PlayFallGround();
        yield return _fallWait;
        if (!Exists(vehicle))
        {
            yield break;
        }
        vehicle.DoRagdoll(true);
        Log.Error("Come s HREEr");
        yield return _followWait;
        if (Exists(vehicle) && vehicle.followTarget is not null)
        {
            vehicle.followTarget.isFollow = true;
        }
    }

    private IEnumerator GymCloseRoutine()
    {
        isInGym = false;
        if (camFollow is not null)
        {
            camFollow.isUpgradeCamera = false;
        }
        SetTrigger(IDLE);
        yield return _gymCloseWait;
        if (gymStandPos is not null)
        {
            Transform.Position = gymStandPos.Position;
        }
    }

    private IEnumerator GymEffectRoutine(PlayerUpgrade gymMenu)
    {
        switch (gymMenu)
        {
            case PlayerUpgrade.CAPACITY: capacityParticle?.SetActive(true); break;
            case PlayerUpgrade.MOVEMENT_SPEED: speedParticle?.SetActive(true); break;
            case PlayerUpgrade.ATTRACTION: attractionParticle?.SetActive(true); break;
        }
        yield return _followWait;
    }

    private IEnumerator BlinkingRoutine()
    {
        SetMaterial(blinkMAT);
        yield return _blinkWait;
        SetMaterial(currentMAT);
        yield return _blinkWait;
        SetMaterial(blinkMAT);
        yield return _blinkWait;
        SetMaterial(currentMAT);
    }

    private void SetMaterial(Material? material)
    {
        if (skinnedMeshRenderer is not null && material is not null)
        {
            skinnedMeshRenderer.Material = material;
        }
    }
}
