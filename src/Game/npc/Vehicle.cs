using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The whole life of a person or cycle: greets the player, becomes ready to be roped after the player has
/// stayed close long enough, goes limp when roped, and once dragged through the divider glides into the
/// warehouse, pays, shrinks and is gone.
/// </summary>
public class Vehicle : Component, IBlinking
{
    public NPCItemType itemType;
    public ItemSpawner? itemSpawner;
    public GameObject? ropeObject;
    public Transform? targetTrans;
    public int vehicleCoinValue;
    public bool isDividerCalled;
    public bool isAlreadyCollided;
    public Collider? mainCollider;
    public Collider[] rigColliders = [];
    public Rigidbody[] rigRigidbodies = [];
    public Animator? animator;
    public FollowTarget? followTarget;
    public float distance;
    public float attractionTime;
    public float elapsedTime;
    public bool isReadyToAttach;
    public ParticleSystem? heartParticle;
    public int FALL_GROUND = Animator.StringToHash("fallground");
    public int FLYING_KISS = Animator.StringToHash("flyingkiss");
    public int WALK_GROUND = Animator.StringToHash("walkonground");
    public int WAVE = Animator.StringToHash("wave");
    public int CLAP = Animator.StringToHash("clap");
    public int IDLE = Animator.StringToHash("idle");
    public bool isPlayedRandom;
    public NPCStruct npcData;
    public Material? currentMAT;
    public Material? blinkMAT;
    public PartRenderer? skinnedMeshRenderer;

    // the glide's end and a warehouse entry both ask for the scale-down; its completion must run once
    private bool _isScaleDownStarted;
    private readonly WaitForSeconds _payWait = new(0.2f);
    private readonly WaitForSeconds _blinkWait = new(0.15f);
    // a bump before the person is ready: when the shake may come again, and whether one is running
    private float _notYetAgainAt = float.NegativeInfinity;
    private bool _isShaking;

    private const float GlideSeconds = 0.75f;
    private const float ShrinkSeconds = 0.5f;
    private const float ShakeSeconds = 0.45f;
    private const float ShakeDegrees = 14f;
    private const float NotYetPause = 0.6f;

    protected override void Awake()
    {
        mainCollider = GetComponent<Collider>();
        rigColliders = [.. GetComponentsInChildren<Collider>(true)];
        rigRigidbodies = [.. GetComponentsInChildren<Rigidbody>(true)];
        DoRagdoll(false);
    }

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (!Exists(player))
        {
            return;
        }
        distance = Vector3.Distance(Transform.Position, player.GetPlayerTrans().Position);
        if (distance < 6f && !isPlayedRandom)
        {
            isPlayedRandom = true;
            PlayRandomAnimAtStart();
        }
        else if (distance > 8f && isPlayedRandom)
        {
            isPlayedRandom = false;
            SetTrigger(IDLE);
        }
        else if (distance < 3f)
        {
            var charmed = CharmProgress;
            elapsedTime += Time.DeltaTime;
            if (!isReadyToAttach && (int)(charmed * 4f) != (int)(CharmProgress * 4f) && CharmProgress < 1f)
            {
                GameNotices.Raise(GameNotice.CharmProgress);
            }
            if (elapsedTime > attractionTime && !isReadyToAttach)
            {
                isReadyToAttach = true;
                GameNotices.RaisePersonReady(this);
            }
        }
        else
        {
            elapsedTime = 0f;
        }
    }

    /// <summary>
    /// How far the player's charm has got, 0 to 1: the time the player has stayed close against the attraction
    /// time, and 1 from the frame the person is ready. It drops back to 0 when the player leaves too early.
    /// </summary>
    public float CharmProgress
    {
        get
        {
            if (isReadyToAttach)
            {
                return 1f;
            }
            if (attractionTime <= 0f)
            {
                return elapsedTime > 0f ? 1f : 0f;
            }
            return Math.Clamp(elapsedTime / attractionTime, 0f, 1f);
        }
    }

    /// <summary>True while a bump before readiness is being shown.</summary>
    public bool IsShakingNotYet => _isShaking;

    /// <summary>
    /// The player bumped into this person before it is ready: it shakes its head instead of being roped, at
    /// most once every <see cref="NotYetPause"/> seconds, and the bump is announced.
    /// </summary>
    public void NotYet()
    {
        if (isReadyToAttach || isAlreadyCollided || Time.Now < _notYetAgainAt)
        {
            return;
        }
        _notYetAgainAt = Time.Now + NotYetPause;
        if (!_isShaking)
        {
            StartRoutine(ShakeRoutine());
        }
        GameNotices.RaiseNotYet(this);
    }

    /// <summary>Called by the spawn point that made this person.</summary>
    public void SetSpawner(ItemSpawner t_ItemSpawner)
    {
        itemSpawner = t_ItemSpawner;
        GatherStructData();
    }

    public void GatherStructData()
    {
        npcData = Exists(DataManager.Instance) ? DataManager.Instance.GetNPCStructDataBasedonLevelType((int)itemType) : default;
        vehicleCoinValue = npcData.rewardValue;
    }

    /// <summary>True when the player's world is at least the one this person requires.</summary>
    public bool IsLevelMatched() => LevelManager.Instance!.GetCurrentLevel() >= npcData.playerLevelRequired;

    public void ShowBlinking() => StartRoutine(BlinkingRoutine());

    public void PlayHeartParticle() => heartParticle?.Play();

    /// <summary>
    /// Switches the whole ragdoll on (limp, simulated) or off (animated, held by the main collider). A limp
    /// person is one in tow: it keeps its silhouette in sight behind scenery.
    /// </summary>
    public void DoRagdoll(bool isRagdoll)
    {
        if (GetComponent<Silhouette>() is { } silhouette)
        {
            silhouette.Enabled = isRagdoll;
        }
        foreach (var c in rigColliders)
        {
            c.Enabled = isRagdoll;
        }
        foreach (var rb in rigRigidbodies)
        {
            rb.IsKinematic = !isRagdoll;
            rb.AngularDrag = 0.95f;
            rb.Drag = 0.5f;
        }
        SetBodyParts(!isRagdoll);
        if (isRagdoll)
        {
            GameNotices.Raise(GameNotice.PersonLimp);
        }
    }

    /// <summary>Switches only the rig's colliders past the first six; the rigid bodies stay as they are.</summary>
    public void DoRagdollPartial(bool isRagdoll)
    {
        for (var i = 6; i < rigColliders.Length; i++)
        {
            rigColliders[i].Enabled = isRagdoll;
        }
        SetBodyParts(!isRagdoll);
    }

    /// <summary>Entry into a trigger volume, relayed by the person's <see cref="TriggerEvent"/>.</summary>
    public void TriggerEnter(Collider other)
    {
        if (other.CompareTag("DIVIDER"))
        {
            if (isDividerCalled)
            {
                return;
            }
            isDividerCalled = true;
            PlayCounts.CountDelivery();
            LifetimeStats.CountDelivery();
            Log.Info("Collided " + other.GameObject.Name);
            targetTrans = other.GetComponent<Divider>()?.warehouseTrans;
            if (itemSpawner is not null)
            {
                itemSpawner.isOccupied = false;
            }
            if (Exists(PlayerController.Instance))
            {
                PlayerController.Instance.DecreaseWeight(GetComponent<Rigidbody>()?.Mass ?? 0f);
            }
            if (followTarget is not null)
            {
                followTarget.isFollow = false;
            }
            StartRoutine(MovetoWarehouseRoutine());
            StartRoutine(DestroyRope(ropeObject));
            GameNotices.Raise(GameNotice.DeliveryGlide);
        }
        else if (other.CompareTag("WAREHOUSE"))
        {
            StartScaleDown();
        }
    }

    public void PlayRandomAnimAtStart()
    {
        switch (Rng.Range(0, 3))
        {
            case 0: PlayClap(); break;
            case 1: PlayFlyingKiss(); break;
            default: PlayWave(); break;
        }
    }

    public void PlayFallGround() => SetTrigger(FALL_GROUND);

    public void PlayWalkGround() => SetTrigger(WALK_GROUND);

    public void PlayIdle() => SetTrigger(IDLE);

    public void PlayClap() => SetTrigger(CLAP);

    public void PlayFlyingKiss() => SetTrigger(FLYING_KISS);

    public void PlayWave() => SetTrigger(WAVE);

    public IEnumerator MovetoWarehouseRoutine()
    {
        var end = Time.NowDouble + GlideSeconds;
        var start = Transform.Position;
        while (true)
        {
            var t = (float)(1.0 - (end - Time.NowDouble) / GlideSeconds);
            if (targetTrans is not null)
            {
                Transform.Position = Mathx.Slerp(start, targetTrans.Position, t);
            }
            if (t >= 1f)
            {
                break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        if (Exists(Gameplay.Instance))
        {
            Gameplay.Instance.InstantiateItem((int)itemType);
        }
        StartScaleDown();
        Currency.Transaction(CurrencyType.CASH, vehicleCoinValue);
        PlayCounts.EarnCash(vehicleCoinValue);
        LifetimeStats.EarnCash(vehicleCoinValue);
        GameNotices.Raise(GameNotice.CashPaid);
        yield return _payWait;
    }

    public IEnumerator ScaleDownRoutine()
    {
        var end = Time.NowDouble + ShrinkSeconds;
        var start = Transform.LocalScale;
        var small = new Vector3(0.1f);
        while (true)
        {
            var t = (float)(1.0 - (end - Time.NowDouble) / ShrinkSeconds);
            Transform.LocalScale = Mathx.Slerp(start, small, t);
            if (t >= 1f)
            {
                break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        if (Exists(PlayerController.Instance))
        {
            PlayerController.Instance.DecreaseRopeCounter();
        }
        if (Exists(SpawnManager.Instance))
        {
            SpawnManager.Instance.RemoveItem(this);
        }
        if (Exists(PlayerHouseManager.Instance))
        {
            PlayerHouseManager.Instance.PlayCoinBurst();
        }
        Destroy((Transform.Parent ?? Transform).GameObject, 0.1f);
    }

    public IEnumerator DestroyRope(GameObject? go)
    {
        yield return WaitForEndOfFrame.Instance;
        DestroyImmediate(go);
    }

    public IEnumerator BlinkingRoutine() => Blinking.Routine(this, _blinkWait);

    PartRenderer? IBlinking.BlinkParts => skinnedMeshRenderer;

    Material? IBlinking.BlinkMaterial => blinkMAT;

    Material? IBlinking.UsualMaterial => currentMAT;

    // a quick no-no turn about the person's own heading, back to where it stood
    private IEnumerator ShakeRoutine()
    {
        _isShaking = true;
        var start = Time.Now;
        var heading = Transform.EulerAngles.Y;
        while (Time.Now - start < ShakeSeconds && !isAlreadyCollided)
        {
            var t = (Time.Now - start) / ShakeSeconds;
            var swing = ShakeDegrees * MathF.Sin(t * MathF.Tau * 2.5f) * (1f - t);
            Transform.EulerAngles = new Vector3(0f, heading + swing, 0f);
            yield return null;
        }
        if (!isAlreadyCollided)
        {
            Transform.EulerAngles = new Vector3(0f, heading, 0f);
        }
        _isShaking = false;
    }

    private void StartScaleDown()
    {
        if (_isScaleDownStarted)
        {
            return;
        }
        _isScaleDownStarted = true;
        StartRoutine(ScaleDownRoutine());
    }

    private void SetBodyParts(bool animated)
    {
        if (mainCollider is not null)
        {
            mainCollider.Enabled = animated;
        }
        if (animator is not null)
        {
            animator.Enabled = animated;
        }
        var own = GetComponent<Rigidbody>();
        if (own is not null)
        {
            own.UseGravity = animated;
        }
    }

    private void SetTrigger(int id) => animator?.SetTrigger(id);
}
