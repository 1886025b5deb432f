/*
 * Checks how loot is spread over its points, picked up, paid for and replaced. Each case builds a
 * LevelFixture, adds loot kinds and points, sets the spawn number and only then calls StartLoot,
 * because the loot spawner starts generating on its first active frame. The cases then run frames
 * and inspect the live loot, the points' occupied flags and the cash balance. Most pick-ups are
 * made by calling the player's TouchStarted directly; one case lets physics bring the player's
 * body to the item.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Spawning;

public class LootTests
{
    public LootTests() => World.Begin();

    /// <summary>
    /// Builds a level with what a pick-up needs: a player to be touched and an analytics object
    /// whose events are recorded.
    /// </summary>
    private (LevelFixture Level, PlayerController Player) LevelWithPlayer()
    {
        // The fixture comes first because its constructor begins a new world; the analytics object
        // and the player must be made in that world.
        var level = new LevelFixture();
        // Shows up as LEVEL_6 in the expected event names. The loot lists are still those of world
        // 1, which the fixture has already chosen.
        level.Levels.gameCurrentLevel = 6;
        new GameObject("Analytics").AddComponent<GAnalyticsGM>();
        GAnalyticsGM.DesignEventSent += _designEvents.Add;
        var player = new GameObject("Player").AddComponent<PlayerController>();
        return (level, player);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the list starts empty and holds
    /// the events in the order they were sent.
    /// </summary>
    private readonly List<string> _designEvents = new();

    private List<string> DesignEvents() => _designEvents;

    /// <summary>
    /// The point lies at height 5 and the template is turned by 30 degrees, so neither value can
    /// pass for the expected one: X and Z come from the point, while height and heading are set by
    /// the spawn.
    /// </summary>
    [Theory]
    [InlineData(LootItemType.CASH, 2.1f)]
    [InlineData(LootItemType.GOLD, 2.1f)]
    [InlineData(LootItemType.BAG, 2.2f)]
    public void Loot_stands_at_the_height_of_its_kind_facing_south(LootItemType kind, float height)
    {
        var level = new LevelFixture();
        level.AddLootKind(kind);
        var point = level.AddLootPoint(kind, new Vector3(3f, 5f, 8f));
        level.LootSpawner.spawnNumber = 1;
        level.StartLoot();

        Frames.Run(6);

        var item = Assert.Single(LevelFixture.LiveLoot());
        Assert.Equal(new Vector3(3f, height, 8f), item.Transform.Position);
        // Half a turn may read as 180 or -180 after wrapping; the absolute value accepts both.
        Assert.Equal(180f, MathF.Abs(Rotations.Wrap(item.Transform.EulerAngles.Y)), 3);
        Assert.Same(point, item.lootSpawner);
        Assert.True(point.isOccupied);
    }

    /// <summary>
    /// A point of kind NONE creates nothing even when a record of that kind exists and three items
    /// are asked for. Its offset stays at 4 instead of being set to the height of a kind.
    /// </summary>
    [Fact]
    public void A_point_of_no_kind_keeps_its_scene_height_and_creates_nothing()
    {
        var level = new LevelFixture();
        level.AddLootKind(LootItemType.NONE);
        var point = level.AddLootPoint(LootItemType.NONE, Vector3.Zero);
        point.offsetPos = new Vector3(0f, 4f, 0f);
        level.LootSpawner.spawnNumber = 3;
        level.StartLoot();

        Frames.Run(10);

        Assert.Equal(4f, point.offsetPos.Y);
        Assert.Empty(LevelFixture.LiveLoot());
    }

    /// <summary>
    /// Twenty direct calls on one point, with chances of 0 or 100 so that the outcome does not hang
    /// on the random numbers. Gold and bags appear 20 times even at 0 %, while cash at 0 % appears
    /// not once.
    /// </summary>
    [Theory]
    [InlineData(LootItemType.CASH, 0, 0)]
    [InlineData(LootItemType.CASH, 100, 20)]
    [InlineData(LootItemType.GOLD, 0, 20)]
    [InlineData(LootItemType.BAG, 0, 20)]
    public void Only_cash_points_roll_their_chance(LootItemType kind, int percentage, int expected)
    {
        var level = new LevelFixture();
        level.AddLootKind(kind, percentage);
        var point = level.AddLootPoint(kind, Vector3.Zero);
        // Gives the point the record of its kind, which the direct calls below rely on since no
        // generation runs here.
        point.SetNPCValue();

        for (var i = 0; i < 20; i++)
        {
            // The call on the point itself does not stop at an occupied point, so all 20 items can
            // pile up on this one.
            point.InstantiateItem(level.LootSpawner);
        }
        Frames.Step();

        Assert.Equal(expected, LevelFixture.LiveLoot().Count);
    }

    [Fact]
    public void The_first_frame_scatters_the_set_number_of_items_on_different_points()
    {
        var level = new LevelFixture();
        level.AddLootKind(LootItemType.GOLD);
        level.AddLootKind(LootItemType.BAG);
        var points = Enumerable.Range(0, 4)
            .Select(i => level.AddLootPoint(i % 2 == 0 ? LootItemType.GOLD : LootItemType.BAG, new Vector3(i * 5f, 0f, 0f)))
            .ToList();
        level.LootSpawner.spawnNumber = 2;
        level.LootSpawner.maxSpawnNumber = 10;
        level.StartLoot();

        // Longer than two items need, so that a surplus item would have time to appear.
        Frames.Run(20);

        var items = LevelFixture.LiveLoot();
        Assert.Equal(2, items.Count);
        // Two items with two different points rule out both lying on the same one, which the item
        // count alone would not show.
        Assert.Equal(2, items.Select(l => l.lootSpawner).Distinct().Count());
        Assert.Equal(2, points.Count(p => p.isOccupied));
        Assert.Equal(2, level.LootSpawner.currentSpawnNumber);
    }

    /// <summary>
    /// One pick-up traced from the touch to the destruction of the item. The item is made as gold
    /// and its kind is changed afterwards, so the cases differ only in the analytics event; kind
    /// NONE pays as well but sends no event.
    /// </summary>
    [Theory]
    [InlineData(LootItemType.CASH, "COLLECT_LOOT:CASH_BUNDLE:LEVEL_6")]
    [InlineData(LootItemType.GOLD, "COLLECT_LOOT:GOLD_BUNDLE:LEVEL_6")]
    [InlineData(LootItemType.BAG, "COLLECT_LOOT:MONEY_BAG:LEVEL_6")]
    [InlineData(LootItemType.NONE, null)]
    public void Picking_up_loot_pays_its_coin_value_resets_it_and_destroys_it_a_second_later(LootItemType kind, string? expectedEvent)
    {
        var (level, player) = LevelWithPlayer();
        // The fixture's loot record carries a reward of 999, so a gain of exactly 40 shows that
        // the item's own coin value is paid.
        level.AddLootKind(LootItemType.GOLD, coinValue: 40);
        var point = level.AddLootPoint(LootItemType.GOLD, Vector3.Zero);
        level.LootSpawner.spawnNumber = 1;
        level.StartLoot();
        Frames.Run(6);
        var item = Assert.Single(LevelFixture.LiveLoot());
        item.lootItemType = kind;
        // Started by hand so that finding it stopped after the touch proves that the pick-up
        // stopped it.
        item.glow!.Play();
        var log = Log.StartCapture();
        var cash = Currency.Balance(CurrencyType.CASH);

        player.TouchStarted(item.GameObject);

        Assert.Equal(cash + 40, Currency.Balance(CurrencyType.CASH));
        Assert.False(point.isOccupied, "the point must be free at once");
        Assert.True(item.coinBurst!.IsPlaying);
        Assert.False(item.glow.IsPlaying);
        Assert.False(item.cashObject!.ActiveSelf);
        Assert.True(item.GetComponent<Collider>()!.IsTrigger);
        Assert.Contains(log, e => e.Message == "LOOT CASH COLLECTED");
        Assert.Equal(expectedEvent is null ? [] : [expectedEvent], DesignEvents());

        // The item outlives 0.9 s and is gone at 1.05 s, which brackets the delay of one second.
        Frames.RunSeconds(0.9);
        Assert.True(item.IsAlive);
        Frames.RunSeconds(0.15);
        Assert.False(item.IsAlive);
        Log.StopCapture();
    }

    [Fact]
    public void A_replacement_waits_while_the_only_free_points_are_the_one_just_freed_and_those_by_the_player()
    {
        var (level, player) = LevelWithPlayer();
        level.AddLootKind(LootItemType.BAG);
        var picked = level.AddLootPoint(LootItemType.BAG, new Vector3(2f, 0f, 2f));
        var beside = level.AddLootPoint(LootItemType.BAG, new Vector3(5f, 0f, 2f));
        level.LootSpawner.spawnNumber = 1;
        level.StartLoot();
        Frames.Run(6);
        var first = Assert.Single(LevelFixture.LiveLoot());
        // The rest of the case depends on this draw, which the fixture's fixed seed makes
        // repeatable: the player is about to stand beside this very point.
        Assert.Same(picked, first.lootSpawner);
        player.Transform.Position = new Vector3(2.5f, 0f, 2f);

        player.TouchStarted(first.GameObject);
        Frames.Run(10);

        // the freed point is under the player, the other one 2.5 units away: neither will do
        Assert.DoesNotContain(LevelFixture.LiveLoot(), l => l != first);
        // The player is now 5 units from the freed point and 8 from the other, so distance bars
        // neither. The item still has to land on the other one, because the point just freed stays
        // barred for this replacement.
        player.Transform.Position = new Vector3(-3f, 0f, 2f);
        Frames.Run(3);
        var replacement = Assert.Single(LevelFixture.LiveLoot(), l => l != first);
        Assert.Same(beside, replacement.lootSpawner);
    }

    /// <summary>
    /// Repeats the rule of the case above over many random pick-ups. Twelve points hold five items,
    /// so after each pick-up there are seven free points besides the one just freed.
    /// </summary>
    [Fact]
    public void In_1000_pick_ups_no_replacement_lands_on_the_point_just_freed_or_within_4_units_of_the_player()
    {
        var (level, player) = LevelWithPlayer();
        level.AddLootKind(LootItemType.CASH);
        level.AddLootKind(LootItemType.GOLD);
        level.AddLootKind(LootItemType.BAG);
        // a grid 3 units apart: a point's four neighbours are within 4 units of it, the diagonal ones not
        LootItemType[] kinds = [LootItemType.CASH, LootItemType.GOLD, LootItemType.BAG];
        for (var i = 0; i < 12; i++)
        {
            level.AddLootPoint(kinds[i % 3], new Vector3(i % 4 * 3f, 0f, i / 4 * 3f));
        }
        level.LootSpawner.spawnNumber = 5;
        level.StartLoot();
        Frames.Run(15);
        // A generator of its own with a fixed seed picks the items and the player's side, so the
        // sequence repeats without drawing from the game's random numbers.
        var random = new Random(27);
        var seen = new HashSet<Loot>(LevelFixture.LiveLoot());
        var nearTheFreedPoint = 0;

        for (var n = 0; n < 1000; n++)
        {
            // An item picked up hides its cash object but lives on for a second, so the active
            // ones are those still lying there.
            var lying = LevelFixture.LiveLoot().Where(l => l.cashObject!.ActiveSelf).ToList();
            Assert.Equal(5, lying.Count);
            var loot = lying[random.Next(lying.Count)];
            var freed = loot.lootSpawner!;
            // the player runs into it from some side
            var side = random.NextDouble() * Math.Tau;
            var at = loot.Transform.Position + new Vector3(MathF.Cos((float)side), 0f, MathF.Sin((float)side)) * (float)(random.NextDouble() * 0.8);
            player.Transform.Position = new Vector3(at.X, 0f, at.Z);

            player.TouchStarted(loot.GameObject);
            Frames.Run(3);

            // Add returns true just for items not met before, so this both finds the new item and
            // records it for the next rounds.
            var made = LevelFixture.LiveLoot().Where(seen.Add).ToList();
            var replacement = Assert.Single(made);
            Assert.NotSame(freed, replacement.lootSpawner);
            var from = replacement.Transform.Position - player.Transform.Position;
            // Measured on the ground, since the loot lies above the player's height of 0 and the
            // height difference would lengthen the distance.
            var distance = new Vector2(from.X, from.Z).Length();
            Assert.True(distance >= LootSpawnManager.AwayFromPlayer, $"pick-up {n + 1}: the replacement lies {distance:0.00} from the player");
            // Counts the replacements on diagonal neighbours, 3 times the root of 2 or about 4.24
            // units from the freed point. Straight neighbours at 3 units are at most 3.8 from the
            // player, who stands within 0.8 of the freed point, so they stay barred; a diagonal
            // one is 3.44 to 5.04 away and qualifies when the player stands on the far side.
            nearTheFreedPoint += Vector3.Distance(replacement.lootSpawner!.Transform.Position, freed.Transform.Position) < 4.3f ? 1 : 0;
            // Lets the picked-up item be destroyed before the next round.
            Frames.RunSeconds(1);
        }
        // the diagonal neighbours just outside the player's reach still get their share
        Assert.True(nearTheFreedPoint > 50, $"{nearTheFreedPoint} replacements beside the freed point");
    }

    /// <summary>
    /// Five items asked for on two points give two. The further request stays pending for 30 frames
    /// and is met once a point frees up. There is no player in this level, and the new item may
    /// take the very point that was freed.
    /// </summary>
    [Fact]
    public void A_replacement_with_every_point_taken_waits_for_a_point_to_free_up()
    {
        var level = new LevelFixture();
        level.AddLootKind(LootItemType.GOLD);
        level.AddLootPoint(LootItemType.GOLD, Vector3.Zero);
        level.AddLootPoint(LootItemType.GOLD, Vector3.UnitX * 4f);
        level.LootSpawner.spawnNumber = 5;
        level.StartLoot();
        Frames.Run(10);
        Assert.Equal(2, LevelFixture.LiveLoot().Count);

        level.LootSpawner.InstantiateItem();
        Frames.Run(30);
        Assert.Equal(2, LevelFixture.LiveLoot().Count);

        var taken = LevelFixture.LiveLoot()[0];
        // Reset frees the point; destroying the item afterwards makes room for the waiting
        // replacement to bring the count back to two.
        taken.Reset();
        EngineObject.Destroy(taken.GameObject);
        Frames.Run(3);

        var items = LevelFixture.LiveLoot();
        Assert.Equal(2, items.Count);
        Assert.Contains(items, l => l.lootSpawner == taken.lootSpawner && l != taken);
    }

    /// <summary>
    /// The copy is loot in all but its tag, so the tag alone decides. The wait of 1.5 s goes past
    /// the second after which a picked-up item is destroyed.
    /// </summary>
    [Fact]
    public void Bodies_without_the_loot_tag_are_ignored()
    {
        var (level, player) = LevelWithPlayer();
        var notLoot = LootTemplates.Build("Fake", LootItemType.CASH, 50);
        var copy = EngineObject.Instantiate(notLoot);
        copy.Tag = "CYCLE";

        player.TouchStarted(copy);
        Frames.RunSeconds(1.5);

        Assert.Equal(0, Currency.Balance(CurrencyType.CASH));
        Assert.True(copy.IsAlive);
    }

    /// <summary>
    /// The body has a radius of 0.4, so at an offset of 1.1 its near side passes 0.7 from the
    /// item's centre and at 1.6 it passes 1.2 away; the reach of the glow lies between the two. A
    /// balance of exactly 60 also shows that the item pays once, although the body touches it over
    /// several steps.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.1f, true)]
    [InlineData(1.6f, false)]
    public void Running_past_an_item_picks_it_up_once_as_soon_as_the_players_body_touches_its_glow(float offset, bool picked)
    {
        var (level, player) = LevelWithPlayer();
        var body = player.GameObject.AddComponent<Rigidbody>();
        // There is no floor in this level, so gravity would pull the body down before it reached
        // the item.
        body.UseGravity = false;
        // as wide as the player's own body
        player.GameObject.AddComponent<SphereCollider>().Radius = 0.4f;
        player.Transform.Position = new Vector3(offset, 0.45f, -3f);
        level.AddLootKind(LootItemType.GOLD, coinValue: 60);
        var point = level.AddLootPoint(LootItemType.GOLD, Vector3.Zero);
        Frames.Step();
        // no loot spawner in this level: nothing replaces the item in the player's way
        point.SetNPCValue();
        point.InstantiateItem(level.LootSpawner);

        // the joystick sets the body's velocity in every step
        for (var i = 0; i < 90; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 6f);
            Frames.Step();
        }

        // the gold bars are 0.6 across: beside them, the body is still inside the glow at 1.1 from the centre
        Assert.Equal(picked ? 60 : 0, Currency.Balance(CurrencyType.CASH));
        Assert.True(player.Transform.Position.Z > 1f, "the player runs on through the item's place");
    }
}
