using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

/// <summary>The player and a person from their templates, with real contacts: walk up, wait, rope, drag, deliver.</summary>
public class LevelWalkTests
{
    private readonly PlayScene _s;
    private readonly List<LogEntry> _log;
    private readonly Vehicle _v;

    public LevelWalkTests()
    {
        World.Begin();
        // the person greets the player with a gesture drawn from the run's random source
        Rng.SetSeed(1);
        _s = PlayScene.Build(world: 1, maxRopes: 2, fromTemplate: true);
        _log = Log.StartCapture();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

        // placed the way a spawn point places a copy: made first, then moved (after it woke) and turned round
        var root = EngineObject.Instantiate(Resources.Load<GameObject>("NPC_TwentyYears")!);
        _v = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
        root.Transform.Position = new Vector3(0f, NpcTemplates.SpawnHeight, 3f);
        root.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        _v.SetSpawner(new GameObject("spawn point").AddComponent<ItemSpawner>());
        _v.itemSpawner!.isOccupied = true;
        _s.Spawns.vehicles.Add(_v);
        _s.Data.npcDataSetList!.Add(new NPCStruct { npcItemType = NPCItemType.TWENTY_YEARS, rewardValue = 40 });
        _v.GatherStructData();

        var divider = new GameObject("divider") { Tag = "DIVIDER" };
        divider.Transform.Position = new Vector3(0f, 1f, -6f);
        var volume = divider.AddComponent<BoxCollider>();
        volume.Size = new Vector3(12f, 3f, 1f);
        volume.IsTrigger = true;
        var inside = new GameObject("warehouse inside").Transform;
        inside.Position = new Vector3(0f, 0f, -12f);
        divider.AddComponent<Divider>().warehouseTrans = inside;

        _s.Player.GameStartActivation(new PlayerStatsStuct { maxRopes = 2 });
        PlayScene.Run(2);
    }

    [Fact]
    public void Walk_up_wait_rope_drag_through_the_divider_and_get_paid()
    {
        _s.Stick(0f, 1f);
        Assert.True(Frames.RunUntil(() => _v.isReadyToAttach, 5, PlayScene.Step), $"ready; distance {_v.distance}");
        Assert.True(Frames.RunUntil(() => _v.isAlreadyCollided, 2, PlayScene.Step), $"roped while touching; distance {_v.distance}");
        Assert.Equal(1, _s.Player.attachedRopeCounter);
        Assert.Contains(_log, e => e.Message == "Cycle COLLISION");

        _s.Stick(0f, 0f);
        // The limit counts seconds, not frames: the pull starts about 1.6 s after roping, which is
        // some 80 frames at this step.
        Assert.True(Frames.RunUntil(() => _v.followTarget!.isFollow, 2, PlayScene.Step), "pulled after the fall");
        var hook = _v.ropeObject!.GetComponent<GrapplingHook>()!;
        Assert.True(hook.rope!.IsLoaded);
        Assert.Equal(hook.ropeLength, hook.rope.RestLength);

        _s.Stick(0f, -1f);
        // The balance is read before the drag, so the payment is checked as a difference and not
        // as an absolute sum.
        var cash = Currency.Balance(CurrencyType.CASH);
        Assert.True(Frames.RunUntil(() => _v.isDividerCalled, 8, PlayScene.Step), $"through the divider; person at {_v.Transform.Position}, player at {_s.Player.Transform.Position}");
        Assert.Equal(180f, _s.Player.Transform.EulerAngles.Y, 1);
        Assert.Equal(_s.Player.DRAG, _s.Animator.LastTrigger);
        _s.Stick(0f, 0f);
        // The reward must have arrived 0.8 s after the divider was reached. The person's removal
        // and the freed rope are checked 0.7 s later, because they may come after the payment.
        PlayScene.RunSeconds(0.8);
        Assert.Equal(cash + 40, Currency.Balance(CurrencyType.CASH));
        PlayScene.RunSeconds(0.7);
        Assert.False(_v.IsAlive);
        Assert.Equal(0, _s.Player.attachedRopeCounter);
        Assert.False(_s.Player.isRopeAttached);
        Assert.Empty(_s.Spawns.vehicles);
    }

    [Theory]
    [InlineData("clap")]
    [InlineData("flying kiss")]
    [InlineData("wave")]
    public void A_roped_person_stays_where_it_was_roped_until_it_is_pulled(string greeting)
    {
        // roped in the middle of its greeting: the gesture and the fall that follows move only the figure's parts
        Action greet = greeting switch { "clap" => _v.PlayClap, "flying kiss" => _v.PlayFlyingKiss, _ => _v.PlayWave };
        greet();
        _s.Stick(0f, 1f);
        Assert.True(Frames.RunUntil(() => _v.isAlreadyCollided, 6, PlayScene.Step));
        _s.Stick(0f, 0f);
        var roped = _v.Transform.Position;
        // lengthening, the release of the freeze and the fall animation: the rope and the held rig must not move it
        PlayScene.RunSeconds(1.4);
        Assert.False(_v.followTarget!.isFollow);
        Assert.True(Vector3.Distance(roped, _v.Transform.Position) < 0.05f, $"moved from {roped} to {_v.Transform.Position}");
    }
}
