/*
 * Follows a report from the player's touch to the product-analytics journal. Each case builds a
 * small play scene, runs it briefly, places one person or one piece of loot and calls the player's
 * touch method directly. The identifier that arrives must combine the object's type with the level
 * counter, and type NONE must send nothing.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

/// <summary>What the player's contacts report to the product-analytics service (the level counter is 12).</summary>
public class PlayerReportTests
{
    private readonly PlayScene _s;

    public PlayerReportTests()
    {
        World.Begin();
        Log.ToConsole = false;
        Log.StartCapture();
        // The scene is built for world 2 while the identifiers below end in 12, so reporting the
        // world number instead of the level counter would fail.
        _s = PlayScene.Build(world: 2, maxRopes: 9);
        _s.Player.ActivateDynamicJoystick();
        PlayScene.Run(1);
    }

    /// <summary>
    /// Returns the identifiers in sending order, so a duplicate report makes the comparison fail
    /// too.
    /// </summary>
    private static List<string> Sent() => EventJournal.Of(ProductAnalyticsService.Name, "NewDesignEvent").Select(e => e.Get("eventId")).ToList();

    [Theory]
    [InlineData(NPCItemType.SHEIKH, "DRAG_NPC:SHEIKH:LEVEL_12")]
    [InlineData(NPCItemType.TWENTY_YEARS, "DRAG_NPC:20YR_OLD:LEVEL_12")]
    [InlineData(NPCItemType.THIRTY_YEARS, "DRAG_NPC:30YR_OLD:LEVEL_12")]
    [InlineData(NPCItemType.FOURTY_YEARS, "DRAG_NPC:40YR_OLD:LEVEL_12")]
    [InlineData(NPCItemType.MOGUL, "DRAG_NPC:MOGUL:LEVEL_12")]
    [InlineData(NPCItemType.NONE, null)]
    public void Roping_a_person_sends_its_category_with_the_level_counter(NPCItemType type, string? expected)
    {
        var person = _s.AddPerson(new Vector3(0f, 0f, 40f), type);
        // The touch is sent straight away, so the person is marked ready by hand.
        person.isReadyToAttach = true;

        _s.Player.TouchContinued(person.GameObject);

        // The rope must count even for NONE. That proves the touch took effect and that the empty
        // journal comes from the type, not from a person who was never roped.
        Assert.Equal(1, _s.Player.attachedRopeCounter);
        Assert.Equal(expected is null ? [] : [expected], Sent());
    }

    [Theory]
    [InlineData(LootItemType.CASH, "COLLECT_LOOT:CASH_BUNDLE:LEVEL_12")]
    [InlineData(LootItemType.GOLD, "COLLECT_LOOT:GOLD_BUNDLE:LEVEL_12")]
    [InlineData(LootItemType.BAG, "COLLECT_LOOT:MONEY_BAG:LEVEL_12")]
    [InlineData(LootItemType.NONE, null)]
    public void Picking_up_loot_sends_its_kind_with_the_level_counter(LootItemType type, string? expected)
    {
        // The object is built to look like scene loot, with the LOOT tag, a collider and its type,
        // before the player touches it.
        var go = new GameObject("loot") { Tag = "LOOT" };
        go.AddComponent<BoxCollider>();
        var loot = go.AddComponent<Loot>();
        loot.lootItemType = type;
        loot.coinValue = 5;

        _s.Player.TouchStarted(go);

        // For NONE the expected list is empty; GOLD must give exactly one entry,
        // COLLECT_LOOT:GOLD_BUNDLE:LEVEL_12.
        Assert.Equal(expected is null ? [] : [expected], Sent());
    }
}
