/*
 * Pins down the identifiers that GAnalyticsGM sends as design events. The first test calls each
 * listed operation by name with several levels; the other two go through CollectLoot and DragNpc,
 * which choose the identifier from an item or person type. A live component is made for each case,
 * and the journal of the product-analytics service shows what was sent, in order.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

public class DesignEventTests
{
    private readonly GAnalyticsGM _analytics;

    public DesignEventTests()
    {
        World.Begin();
        _analytics = Made.Live<GAnalyticsGM>();
    }

    /// <summary>
    /// Keeps only the NewDesignEvent calls, so other calls to the service do not disturb the
    /// counts.
    /// </summary>
    private static List<JournalEntry> Sent() => EventJournal.Of(ProductAnalyticsService.Name, "NewDesignEvent");

    /// <summary>
    /// Pairs a method name with the identifier it must send, where {0} marks the place of the
    /// level. Using nameof makes a renamed method a compile error here rather than a failed lookup
    /// at run time.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(GAnalyticsGM.COLLECT_LOOT_CASHLevel), "COLLECT_LOOT:CASH_BUNDLE:LEVEL_{0}" },
        { nameof(GAnalyticsGM.COLLECT_LOOT_GOLDLevel), "COLLECT_LOOT:GOLD_BUNDLE:LEVEL_{0}" },
        { nameof(GAnalyticsGM.COLLECT_LOOT_MONEYBAGLevel), "COLLECT_LOOT:MONEY_BAG:LEVEL_{0}" },
        { nameof(GAnalyticsGM.DRAG_NPC20YRLevel), "DRAG_NPC:20YR_OLD:LEVEL_{0}" },
        { nameof(GAnalyticsGM.DRAG_NPC30YRLevel), "DRAG_NPC:30YR_OLD:LEVEL_{0}" },
        { nameof(GAnalyticsGM.DRAG_NPC40YRLevel), "DRAG_NPC:40YR_OLD:LEVEL_{0}" },
        { nameof(GAnalyticsGM.DRAG_NPCSHEIKHRLevel), "DRAG_NPC:SHEIKH:LEVEL_{0}" },
        { nameof(GAnalyticsGM.DRAG_NPCMOGULLevel), "DRAG_NPC:MOGUL:LEVEL_{0}" },
        { nameof(GAnalyticsGM.CLICKNEWMAPLevel), "CLICK:GO_NEW_MAP:MAP_LEVEL_{0}" },
        { nameof(GAnalyticsGM.CLICKATTARCTIONLevel), "CLICK:PLAYER_UPGRADE:ATTRACTION_LEVEL_{0}" },
        { nameof(GAnalyticsGM.CLICKCAPACITYLevel), "CLICK:PLAYER_UPGRADE:CAPACITY_LEVEL_{0}" },
        { nameof(GAnalyticsGM.CLICKSPEEDLevel), "CLICK:PLAYER_UPGRADE:SPEED_LEVEL_{0}" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_one_design_event_without_a_value_whose_identifier_carries_the_level(string operation, string format)
    {
        // The operation is found by reflection, so it must be public, have one overload under that
        // name and take a single int.
        var method = typeof(GAnalyticsGM).GetMethod(operation)!;
        // The values cover an ordinary level, zero, a negative one and a large one. The large one
        // must appear as 1234567, without digit grouping.
        foreach (var level in new[] { 12, 0, -3, 1234567 })
        {
            method.Invoke(_analytics, [level]);
        }

        var sent = Sent();
        Assert.Equal(
            [format.Replace("{0}", "12"), format.Replace("{0}", "0"), format.Replace("{0}", "-3"), format.Replace("{0}", "1234567")],
            sent.Select(e => e.Get("eventId")));
        Assert.All(sent, e => Assert.Null(e.Data["value"]));
    }

    [Theory]
    [InlineData(LootItemType.CASH, "COLLECT_LOOT:CASH_BUNDLE:LEVEL_7")]
    [InlineData(LootItemType.GOLD, "COLLECT_LOOT:GOLD_BUNDLE:LEVEL_7")]
    [InlineData(LootItemType.BAG, "COLLECT_LOOT:MONEY_BAG:LEVEL_7")]
    [InlineData(LootItemType.NONE, null)]
    public void Every_loot_kind_maps_to_its_identifier_and_none_sends_nothing(LootItemType type, string? expected)
    {
        _analytics.CollectLoot(type, 7);

        // A null expectation means an empty journal: NONE must send nothing at all, not an event
        // with an empty identifier.
        Assert.Equal(expected is null ? [] : [expected], Sent().Select(e => e.Get("eventId")));
    }

    [Theory]
    [InlineData(NPCItemType.TWENTY_YEARS, "DRAG_NPC:20YR_OLD:LEVEL_12")]
    [InlineData(NPCItemType.THIRTY_YEARS, "DRAG_NPC:30YR_OLD:LEVEL_12")]
    [InlineData(NPCItemType.FOURTY_YEARS, "DRAG_NPC:40YR_OLD:LEVEL_12")]
    [InlineData(NPCItemType.SHEIKH, "DRAG_NPC:SHEIKH:LEVEL_12")]
    [InlineData(NPCItemType.MOGUL, "DRAG_NPC:MOGUL:LEVEL_12")]
    [InlineData(NPCItemType.NONE, null)]
    public void Every_npc_category_maps_to_its_identifier_and_none_sends_nothing(NPCItemType type, string? expected)
    {
        // The type alone picks the middle part of the identifier, so SHEIKH with level 12 gives
        // DRAG_NPC:SHEIKH:LEVEL_12.
        _analytics.DragNpc(type, 12);

        Assert.Equal(expected is null ? [] : [expected], Sent().Select(e => e.Get("eventId")));
    }
}
