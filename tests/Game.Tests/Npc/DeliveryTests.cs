/*
 * Follows a roped person from the divider to the warehouse and checks what is settled at once, at
 * the end of the glide and at the end of the shrink. The constructor runs before each test and
 * puts one person in tow by hand, so no test has to play out the approach and the roping. Tests
 * call Relay with a collider instead of moving bodies into it, then advance frames to let the
 * timed parts play. The player's rope count and weight, the cash balance and the list of placed
 * people are the shared state in which a step done twice or too early would show.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Npc;

/// <summary>The road of a dragged person past the divider into the warehouse.</summary>
public class DeliveryTests
{
    private readonly PlayScene _s;
    private readonly List<LogEntry> _log;
    private readonly Vehicle _v;
    private readonly TriggerEvent _relay;
    private readonly Collider _divider;
    private readonly Collider _warehouse;
    private readonly Transform _inside;
    private readonly ItemSpawner _freePoint;

    public DeliveryTests()
    {
        World.Begin();
        _s = PlayScene.Build(world: 2, maxRopes: 3);
        _log = Log.StartCapture();
        _s.Player.Transform.Position = new Vector3(0f, 0f, 60f);
        _v = _s.AddPerson(new Vector3(2f, 0f, 10f), NPCItemType.FOURTY_YEARS, reward: 120, mass: 2.5f);
        _relay = _v.GameObject.AddComponent<TriggerEvent>();
        _relay.vehicle = _v;
        // These flags and counters stand in for a real roping. The count starts at 2 so that one
        // release leaves 1, and a double release would show up as 0. The weight of 10 includes the
        // person's 2.5.
        _v.isAlreadyCollided = true;
        _v.followTarget!.isFollow = true;
        _s.Player.attachedRopeCounter = 2;
        _s.Player.isRopeAttached = true;
        _s.Player.currentCarryingWeight = 10f;

        var dividerGo = new GameObject("divider") { Tag = "DIVIDER" };
        _divider = dividerGo.AddComponent<BoxCollider>();
        _inside = new GameObject("warehouse inside").Transform;
        _inside.Position = new Vector3(0f, 0f, 20f);
        dividerGo.AddComponent<Divider>().warehouseTrans = _inside;
        // a free spawn point for the replacement that the delivery asks for
        GameTemplates.RegisterAll();
        _freePoint = new GameObject("free point").AddComponent<ItemSpawner>();
        // The free point offers a different category from the person being delivered, so the
        // replacement needs this point and its template to be registered beforehand.
        _freePoint.itemType = NPCItemType.THIRTY_YEARS;
        _freePoint.npcStruct = new NPCStruct { npcItemType = NPCItemType.THIRTY_YEARS, npcItem = Resources.Load<GameObject>("NPC_ThirtyYears")! };
        _freePoint.Transform.Position = new Vector3(30f, 0f, 30f);
        _s.Spawns.spawnerList.Add(_freePoint);
        var warehouseGo = new GameObject("warehouse") { Tag = "WAREHOUSE" };
        _warehouse = warehouseGo.AddComponent<BoxCollider>();
        PlayScene.Run(1);
    }

    private double Cash => Currency.Balance(CurrencyType.CASH);

    /// <summary>
    /// The Vehicle sits on a child object, while the delivery destroys the parent, so whether the
    /// person is gone is judged by the parent.
    /// </summary>
    private GameObject Root => _v.Transform.Parent!.GameObject;

    [Fact]
    public void Passing_the_divider_frees_the_point_lowers_the_weight_and_drops_the_rope_at_the_frame_end()
    {
        // Spawner and hook are taken before the relay, so the checks keep hold of the same objects
        // whatever the delivery does to the fields.
        var spawner = _v.itemSpawner!;
        var hook = _v.ropeObject!;
        _relay.Relay(_divider);
        Assert.True(_v.isDividerCalled);
        Assert.Contains(_log, e => e.Message == "Collided divider");
        Assert.Same(_inside, _v.targetTrans);
        Assert.False(spawner.isOccupied);
        // 10 carried minus the person's 2.5 leaves 7.5.
        Assert.Equal(7.5f, _s.Player.currentCarryingWeight);
        Assert.False(_v.followTarget!.isFollow);
        // Destruction waits for the end of the frame, so the hook is still alive right after the
        // call and gone one frame later.
        Assert.True(hook.IsAlive);
        PlayScene.Run(1);
        Assert.False(hook.IsAlive);
    }

    [Fact]
    public void The_glide_pays_and_asks_for_a_replacement_at_its_end_then_the_shrink_releases_and_destroys()
    {
        var start = _v.Transform.Position;
        var cash = Cash;
        _relay.Relay(_divider);

        // The glide lasts 0.75 s and follows a Slerp from the start to the inside point. At 0.36 s
        // it is 0.48 of the way; the second 0.36 s brings it to 0.72 s, just short of the end,
        // where nothing may be paid yet.
        PlayScene.RunSeconds(0.36);
        var t = 0.36f / 0.75f;
        Assert.True(Vector3.Distance(Mathx.Slerp(start, _inside.Position, t), _v.Transform.Position) < 0.05f, $"mid-glide at {_v.Transform.Position}");
        PlayScene.RunSeconds(0.36);
        Assert.Equal(cash, Cash);
        Assert.False(_freePoint.isOccupied, "no replacement before the glide ends");

        PlayScene.Run(2);
        Assert.True(Vector3.Distance(_inside.Position, _v.Transform.Position) < 1e-4f, $"arrived at {_v.Transform.Position}");
        Assert.Equal(cash + 120, Cash);
        PlayScene.Run(1);
        Assert.True(_freePoint.isOccupied, "the replacement asked for at the glide's end is placed at the next frame's end");
        // The delivered person stays listed until the shrink ends, so for now it is counted
        // together with its replacement.
        Assert.Equal(2, _s.Spawns.vehicles.Count);
        Assert.Equal(2, _s.Player.attachedRopeCounter);

        // The shrink is sampled shortly before its end and again three frames later, which pins
        // the release of the rope slot to the end of the shrink and not to the payment.
        PlayScene.RunSeconds(0.44);
        Assert.Equal(2, _s.Player.attachedRopeCounter);
        Assert.Contains(_v, _s.Spawns.vehicles);
        PlayScene.Run(3);
        Assert.True(Vector3.Distance(new Vector3(0.1f), _v.Transform.LocalScale) < 1e-5f, $"shrunk to {_v.Transform.LocalScale}");
        Assert.Equal(1, _s.Player.attachedRopeCounter);
        Assert.DoesNotContain(_v, _s.Spawns.vehicles);
        Assert.True(_s.Houses.coinBurst!.IsPlaying);
        Assert.True(Root.IsAlive);

        // The release comes first and the destruction a moment later, so the root is checked alive
        // above and dead only after this wait.
        PlayScene.RunSeconds(0.12);
        Assert.False(Root.IsAlive);
        Assert.Equal(cash + 120, Cash);
    }

    [Fact]
    public void A_second_divider_entry_does_nothing()
    {
        _relay.Relay(_divider);
        _relay.Relay(_divider);
        // A second deduction would leave 5 instead of 7.5.
        Assert.Equal(7.5f, _s.Player.currentCarryingWeight);
        Assert.Single(_log, e => e.Message == "Collided divider");
        var cash = Cash;
        PlayScene.RunSeconds(2);
        Assert.Equal(cash + 120, Cash);
        Assert.Equal(1, _s.Player.attachedRopeCounter);
    }

    [Fact]
    public void A_warehouse_entry_during_the_glide_and_the_glide_end_release_the_person_once()
    {
        _relay.Relay(_divider);
        PlayScene.RunSeconds(0.3);
        // The warehouse is entered 0.3 s into the 0.75 s glide, so two causes for a release
        // overlap. Counting from 2, a result of 1 shows that only one of them took effect.
        _relay.Relay(_warehouse);
        PlayScene.RunSeconds(2);
        Assert.Equal(1, _s.Player.attachedRopeCounter);
        Assert.DoesNotContain(_v, _s.Spawns.vehicles);
        Assert.False(Root.IsAlive);
    }

    [Fact]
    public void A_volume_with_neither_tag_is_ignored()
    {
        var other = new GameObject("fence").AddComponent<BoxCollider>();
        _relay.Relay(other);
        PlayScene.RunSeconds(1);
        Assert.False(_v.isDividerCalled);
        // A full scale after a whole second shows that no shrink was started either.
        Assert.Equal(new Vector3(1f), _v.Transform.LocalScale);
        Assert.Equal(2, _s.Player.attachedRopeCounter);
    }
}
