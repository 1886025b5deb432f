using System.Collections;
using Tugtown.Engine;

namespace VARN;

// Roping on continued touch, the counters other parts call back into, and the short routines that go
// with them (loot pick-up and the gym are in their own files).
public partial class PlayerController : IBlinking
{
    private readonly WaitForSeconds _fallWait = new(1.5f);
    private readonly WaitForSeconds _followWait = new(0.1f);
    private readonly WaitForSeconds _blinkWait = new(0.15f);
    private const float RopesFullPause = 0.6f;
    private float _ropesFullAgainAt = float.NegativeInfinity;

    protected override void OnCollisionStay(Collision collision)
    {
        NoteBlocker(collision);
        TouchContinued(collision.GameObject);
    }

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

    public void ShowBlinking() => StartRoutine(BlinkingRoutine());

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
            RopesFull();
            return;
        }
        Log.Info("Cycle COLLISION");
        other.Transform.GetChild(0).GameObject.GetComponent<GrapplingHook>()?.ThrowHook();
        isRopeAttached = true;
        attachedRopeCounter++;
        PlayCounts.CountRoped();
        LifetimeStats.CountRoped();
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

    // every step of the touch blinks; the player is told why once in a while, not in every step
    private void RopesFull()
    {
        if (Time.Now < _ropesFullAgainAt)
        {
            return;
        }
        _ropesFullAgainAt = Time.Now + RopesFullPause;
        GameNotices.RaiseRopesFull(RopeLimit());
    }

    private int RopeLimit() => Exists(StrengthManager.Instance) ? StrengthManager.Instance.playerStatsStuct.maxRopes : 0;

    private static int LevelNumber() => Exists(LevelManager.Instance) ? LevelManager.Instance.gameCurrentLevel : 0;

    private static void SendRopedEvent(NPCItemType type)
    {
        var a = GAnalyticsGM.Instance;
        if (!Exists(a))
        {
            return;
        }
        switch (type)
        {
            case NPCItemType.TWENTY_YEARS: a.DRAG_NPC20YRLevel(LevelNumber()); break;
            case NPCItemType.THIRTY_YEARS: a.DRAG_NPC30YRLevel(LevelNumber()); break;
            case NPCItemType.FOURTY_YEARS: a.DRAG_NPC40YRLevel(LevelNumber()); break;
            case NPCItemType.SHEIKH: a.DRAG_NPCSHEIKHRLevel(LevelNumber()); break;
            case NPCItemType.MOGUL: a.DRAG_NPCMOGULLevel(LevelNumber()); break;
        }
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

    private IEnumerator BlinkingRoutine() => Blinking.Routine(this, _blinkWait);

    PartRenderer? IBlinking.BlinkParts => skinnedMeshRenderer;

    Material? IBlinking.BlinkMaterial => blinkMAT;

    Material? IBlinking.UsualMaterial => currentMAT;
}
