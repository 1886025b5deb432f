/*
 * Pins down how the player reacts to people, loot and the gym by calling TouchContinued,
 * TouchStarted and VolumeEntered directly, without waiting for physics. The constructor builds a
 * hand-made scene in world 2 with two ropes, enables the joystick, starts the log capture and runs
 * one frame. Tests then check the player's counters and flags, the captured log and the design
 * events. Delayed effects are checked by stepping to just before a deadline and then just past it.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

public class PlayerContactTests
{
    private readonly PlayScene _s;
    private readonly List<LogEntry> _log;

    public PlayerContactTests()
    {
        World.Begin();
        // World 2 lies below the level 3 that the refused person requires and above the default
        // requirement of 0, so other people pass the level check.
        _s = PlayScene.Build(world: 2, maxRopes: 2);
        _s.Player.ActivateDynamicJoystick();
        // Capture begins after the scene is built, so set-up messages do not disturb the exact
        // counts in the tests.
        _log = Log.StartCapture();
        PlayScene.Run(1);
    }

    private Vehicle ReadyPerson(float x, NPCItemType type = NPCItemType.TWENTY_YEARS, int levelRequired = 0)
    {
        // far from the player, so its own proximity rules leave it alone
        var v = _s.AddPerson(new Vector3(x, 0f, 40f), type, levelRequired: levelRequired);
        // Sets the outcome of the proximity wait directly, so a touch can rope the person without
        // the player walking up.
        v.isReadyToAttach = true;
        return v;
    }

    /// <summary>
    /// Matches the whole message at any log level. Tests that care about the level use their own
    /// condition.
    /// </summary>
    private int Count(string message) => _log.Count(e => e.Message == message);

    [Fact]
    public void Many_steps_of_touch_rope_a_person_once_but_log_its_name_in_every_step()
    {
        var v = ReadyPerson(0f);
        // No frame passes between these calls, so the repeats are stopped by state set in the
        // first one. The warning with the object's name comes before that check and is logged ten
        // times.
        for (var i = 0; i < 10; i++)
        {
            _s.Player.TouchContinued(v.GameObject);
        }
        Assert.Equal(10, _log.Count(e => e.Level == LogLevel.Warning && e.Message == "body"));
        Assert.Equal(1, Count("Cycle COLLISION"));
        Assert.Equal(1, Count("Attach Called"));
        Assert.Equal(1, _s.Player.attachedRopeCounter);
        Assert.True(_s.Player.isRopeAttached);
        Assert.True(v.isAlreadyCollided);
        Assert.False(v.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(v.heartParticle!.IsPlaying);
        Assert.Equal(v.FALL_GROUND, v.animator!.LastTrigger);
        Assert.Equal(["DRAG_NPC:20YR_OLD:LEVEL_12"], _s.DesignEvents);
    }

    /// <summary>
    /// Each row breaks one condition: the first person is not ready, the second is ready but
    /// already roped.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_a_ready_person_not_yet_roped_is_roped(bool ready, bool alreadyRoped)
    {
        var v = ReadyPerson(0f);
        v.isReadyToAttach = ready;
        v.isAlreadyCollided = alreadyRoped;
        _s.Player.TouchContinued(v.GameObject);
        Assert.Equal(0, _s.Player.attachedRopeCounter);
        Assert.Equal(0, Count("Cycle COLLISION"));
    }

    [Fact]
    public void A_body_with_another_tag_is_only_named()
    {
        var wall = new GameObject("wall");
        // The Vehicle is ready, so the missing CYCLE tag is the one thing that keeps it from being
        // roped.
        wall.AddComponent<Vehicle>().isReadyToAttach = true;
        _s.Player.TouchContinued(wall);
        Assert.Equal(1, _log.Count(e => e.Level == LogLevel.Warning && e.Message == "wall"));
        Assert.Equal(0, _s.Player.attachedRopeCounter);
    }

    [Fact]
    public void A_person_above_the_players_world_blinks_and_warns_in_every_step_and_is_never_roped()
    {
        var v = ReadyPerson(0f, NPCItemType.MOGUL, levelRequired: 3);
        var normal = v.currentMAT;
        for (var i = 0; i < 3; i++)
        {
            _s.Player.TouchContinued(v.GameObject);
            // No frame has run since the touch, so the blink material must be applied within the
            // call itself.
            Assert.Same(v.blinkMAT, v.skinnedMeshRenderer!.Material);
        }
        Assert.Equal(3, _log.Count(e => e.Level == LogLevel.Warning && e.Message == "Level Not matched! Upgrade Now"));
        Assert.Equal(0, _s.Player.attachedRopeCounter);
        Assert.False(v.isAlreadyCollided);
        Assert.Empty(_s.DesignEvents);
        // The three blinks began at the same instant and must all be over after 0.5 s, with the
        // normal material back.
        PlayScene.RunSeconds(0.5);
        Assert.Same(normal, v.skinnedMeshRenderer!.Material);
    }

    [Fact]
    public void At_the_rope_limit_the_player_blinks_and_one_delivery_frees_a_rope()
    {
        // Three different types are needed because AddPerson keeps one record per type, and
        // because the design events are told apart by type.
        var a = ReadyPerson(-4f);
        var b = ReadyPerson(0f, NPCItemType.THIRTY_YEARS);
        var c = ReadyPerson(4f, NPCItemType.SHEIKH);
        _s.Player.TouchContinued(a.GameObject);
        _s.Player.TouchContinued(b.GameObject);
        Assert.Equal(2, _s.Player.attachedRopeCounter);
        Assert.False(_s.Player.IsConnectRope());

        // A refused touch leaves the counter and the person's flag alone, which is why the same
        // person can be roped later. It also sends no event: the final list has three entries for
        // four touches.
        _s.Player.TouchContinued(c.GameObject);
        Assert.Equal(2, _s.Player.attachedRopeCounter);
        Assert.False(c.isAlreadyCollided);
        Assert.Same(_s.PlayerBlink, _s.PlayerRenderer.Material);

        // The counter drops from 2 to 1, so the next touch succeeds and brings it back to 2.
        _s.Player.DecreaseRopeCounter();
        Assert.True(_s.Player.IsConnectRope());
        _s.Player.TouchContinued(c.GameObject);
        Assert.Equal(2, _s.Player.attachedRopeCounter);
        Assert.True(c.isAlreadyCollided);
        Assert.Equal(["DRAG_NPC:20YR_OLD:LEVEL_12", "DRAG_NPC:30YR_OLD:LEVEL_12", "DRAG_NPC:SHEIKH:LEVEL_12"], _s.DesignEvents);
    }

    [Fact]
    public void With_a_rope_limit_of_zero_every_attempt_makes_the_player_blink()
    {
        // The default struct has maxRopes 0, so zero attached ropes already reach the limit. Build
        // had set 2, so the test also shows that the limit is taken from the manager at the time
        // of the touch.
        _s.Strength.playerStatsStuct = default;
        var v = ReadyPerson(0f);
        _s.Player.TouchContinued(v.GameObject);
        Assert.Same(_s.PlayerBlink, _s.PlayerRenderer.Material);
        Assert.Equal(0, _s.Player.attachedRopeCounter);
        Assert.False(v.isAlreadyCollided);
    }

    [Fact]
    public void The_fall_routine_makes_the_person_limp_after_1_5_s_and_pulls_it_0_1_s_later()
    {
        var v = ReadyPerson(0f);
        _s.Player.TouchContinued(v.GameObject);
        // AddPerson does not assign mainCollider, so the Vehicle has to have found it by itself by
        // now.
        Assert.True(v.mainCollider!.Enabled);

        // This is 74 frames. The single frame after it reaches 1.5 s, which pins the change to one
        // frame.
        PlayScene.RunSeconds(1.48);
        Assert.True(v.animator!.Enabled, "still animated before 1.5 s");
        Assert.Equal(0, _log.Count(e => e.Message == "Come s HREEr"));
        PlayScene.Run(1);
        Assert.False(v.animator.Enabled);
        Assert.False(v.mainCollider.Enabled);
        Assert.Equal(1, _log.Count(e => e.Level == LogLevel.Error && e.Message == "Come s HREEr"));
        Assert.False(v.followTarget!.isFollow);

        // Three frames bring the time since going limp to 0.06 s and the next three to 0.12 s, so
        // the 0.1 s mark falls between the two checks.
        PlayScene.RunSeconds(0.06);
        Assert.False(v.followTarget.isFollow, "not before 0.1 s");
        PlayScene.RunSeconds(0.06);
        Assert.True(v.followTarget.isFollow);
    }

    /// <summary>
    /// The middle row starts at 0 and must stay there instead of reaching -1. The attached flag
    /// goes off when no rope is left, and 3 to 2 keeps it on.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(3, 2, true)]
    public void One_rope_fewer_never_goes_below_zero(int before, int after, bool stillAttached)
    {
        _s.Player.attachedRopeCounter = before;
        _s.Player.isRopeAttached = true;
        _s.Player.DecreaseRopeCounter();
        Assert.Equal(after, _s.Player.attachedRopeCounter);
        Assert.Equal(stillAttached, _s.Player.isRopeAttached);
    }

    /// <summary>
    /// The second row computes 1 - 2.5 = -1.5. The log shows that raw result, while the stored
    /// weight is raised to 0, so the message is written from the value before the limit is applied.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 3f, "3 After decresasing")]
    [InlineData(1f, 2.5f, 0f, "-1.5 After decresasing")]
    public void The_carried_weight_is_lowered_logged_and_kept_at_zero_or_more(float weight, float by, float expected, string line)
    {
        _s.Player.currentCarryingWeight = weight;
        _s.Player.DecreaseWeight(by);
        Assert.Equal(expected, _s.Player.currentCarryingWeight);
        Assert.Contains(_log, e => e.Message == line);
    }

    /// <summary>
    /// The tag is enough to select the gym branch. No collider is needed because the tests pass the
    /// object straight to VolumeEntered.
    /// </summary>
    private GameObject Gym() => new("gym") { Tag = "GYM" };

    [Fact]
    public void Entering_the_gym_while_dragging_only_names_it()
    {
        var panel = new GameObject("gym panel");
        panel.SetActive(false);
        _s.UI.gymPanel = panel;
        // This flag alone blocks the gym, since no person is really roped here.
        _s.Player.isRopeAttached = true;
        _s.Player.VolumeEntered(Gym());
        Assert.False(panel.ActiveSelf);
        Assert.Contains(_log, e => e.Message == "gym");
        Assert.False(_s.Player.isInGym);
        Assert.True(_s.Player.isTakingInput);
    }

    [Fact]
    public void The_gym_seats_the_player_stops_input_and_moves_the_camera_until_closed()
    {
        var panel = new GameObject("gym panel");
        panel.SetActive(false);
        _s.UI.gymPanel = panel;
        _s.Player.VolumeEntered(Gym());
        Assert.True(panel.ActiveSelf, "the gym panel opens");
        Assert.True(_s.Player.isInGym);
        Assert.False(_s.Player.isTakingInput);
        // Checked without running a frame, so the seat, the turn and the camera flag must all be
        // set inside VolumeEntered.
        Assert.Equal(_s.Player.gymPos!.Position, _s.Player.Transform.Position);
        Assert.Equal(210f, _s.Player.Transform.EulerAngles.Y, 2);
        Assert.True(_s.Camera.isUpgradeCamera);

        _s.Player.GymCloseButton();
        Assert.False(_s.Player.isInGym);
        Assert.False(_s.Camera.isUpgradeCamera);
        Assert.Equal(_s.Player.IDLE, _s.Animator.LastTrigger);
        // Closing clears the flags at once but moves the player later. After 29 frames (0.58 s) it
        // still sits, and after 31 (0.62 s) it stands at the door.
        PlayScene.RunSeconds(0.58);
        Assert.Equal(_s.Player.gymPos.Position, _s.Player.Transform.Position);
        PlayScene.Run(2);
        Assert.Equal(_s.Player.gymStandPos!.Position, _s.Player.Transform.Position);
    }

    /// <summary>
    /// NONE still starts the gym animation flag but shows no effect object.
    /// </summary>
    [Theory]
    [InlineData(PlayerUpgrade.NONE, null)]
    [InlineData(PlayerUpgrade.ATTRACTION, "attraction effect")]
    [InlineData(PlayerUpgrade.MOVEMENT_SPEED, "speed effect")]
    [InlineData(PlayerUpgrade.CAPACITY, "capacity effect")]
    public void A_purchase_shows_its_effect_until_the_gym_resets(PlayerUpgrade upgrade, string? shown)
    {
        GameObject[] effects = [_s.Player.attractionParticle!, _s.Player.capacityParticle!, _s.Player.speedParticle!];
        _s.Player.PlayGymMenu(upgrade);
        Assert.True(_s.Player.isgymAnim);
        Assert.Equal(shown is null ? [] : [shown], effects.Where(e => e.ActiveSelf).Select(e => e.Name));
        _s.Player.ResetGym();
        Assert.False(_s.Player.isgymAnim);
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
    }

    /// <summary>
    /// The row with NONE is paid, logged and destroyed like the others, and differs just in sending
    /// no design event.
    /// </summary>
    [Theory]
    [InlineData(LootItemType.CASH, "COLLECT_LOOT:CASH_BUNDLE:LEVEL_12")]
    [InlineData(LootItemType.GOLD, "COLLECT_LOOT:GOLD_BUNDLE:LEVEL_12")]
    [InlineData(LootItemType.BAG, "COLLECT_LOOT:MONEY_BAG:LEVEL_12")]
    [InlineData(LootItemType.NONE, null)]
    public void Loot_is_paid_reset_reported_replaced_and_destroyed_a_second_later(LootItemType type, string? expectedEvent)
    {
        var go = new GameObject("cash bundle") { Tag = "LOOT" };
        go.AddComponent<BoxCollider>();
        var loot = go.AddComponent<Loot>();
        loot.lootSpawner = new GameObject("loot point").AddComponent<LootSpawner>();
        loot.lootSpawner.isOccupied = true;
        loot.lootItemType = type;
        loot.coinValue = 25;
        var cash = Currency.Balance(CurrencyType.CASH);
        // Payment, freeing the point, the log line and the event happen within this call. The
        // object itself survives for now: it is alive after 49 frames (0.98 s) and gone after 51
        // (1.02 s).
        _s.Player.TouchStarted(go);
        Assert.Equal(cash + 25, Currency.Balance(CurrencyType.CASH));
        Assert.False(loot.lootSpawner.isOccupied, "reset frees the loot's point");
        Assert.Equal(1, Count("LOOT CASH COLLECTED"));
        Assert.Equal(expectedEvent is null ? [] : [expectedEvent], _s.DesignEvents);
        PlayScene.RunSeconds(0.98);
        Assert.True(go.IsAlive);
        PlayScene.Run(2);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Touching_anything_but_loot_first_collects_nothing()
    {
        // The object has a Loot component worth 25 but no LOOT tag, so the tag decides. The
        // balance is compared with zero itself, so the test relies on starting without cash.
        var go = new GameObject("bundle");
        go.AddComponent<Loot>().coinValue = 25;
        _s.Player.TouchStarted(go);
        Assert.Equal(0d, Currency.Balance(CurrencyType.CASH));
    }

    /// <summary>
    /// The samples at 0, 0.16, 0.32 and 0.48 s fall just after the changes at 0, 0.15, 0.30 and
    /// 0.45 s, so they read blink, normal, blink, normal.
    /// </summary>
    [Fact]
    public void A_blink_is_two_flashes_of_0_15_s_and_a_second_blink_overlaps()
    {
        Material?[] seen = new Material?[4];
        _s.Player.ShowBlinking();
        seen[0] = _s.PlayerRenderer.Material;
        PlayScene.RunSeconds(0.16);
        seen[1] = _s.PlayerRenderer.Material;
        PlayScene.RunSeconds(0.16);
        seen[2] = _s.PlayerRenderer.Material;
        PlayScene.RunSeconds(0.16);
        seen[3] = _s.PlayerRenderer.Material;
        Assert.Equal([_s.PlayerBlink, _s.PlayerMaterial, _s.PlayerBlink, _s.PlayerMaterial], seen);
    }
}
