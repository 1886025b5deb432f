using System.Collections;
using Tugtown.Engine;

namespace VARN;

// Loot pick-up: on the first touch of a body tagged "LOOT" the cash is counted in, the item resets and is
// destroyed a second later, and one replacement is requested elsewhere. A first touch of a person who is not ready yet
// gets the person's "not yet" shake.
public partial class PlayerController
{
    private readonly WaitForSeconds _cashWait = new(0.2f);

    protected override void OnCollisionEnter(Collision collision)
    {
        NoteBlocker(collision);
        TouchStarted(collision.GameObject);
    }

    /// <summary>First touch of another body: loot is collected; a person who is not ready yet shakes.</summary>
    internal void TouchStarted(GameObject other)
    {
        if (other.CompareTag("CYCLE"))
        {
            // no rope yet: the person tells the player to keep charming
            other.GetComponent<Vehicle>()?.NotYet();
            return;
        }
        if (!other.CompareTag("LOOT"))
        {
            return;
        }
        var loot = other.GetComponent<Loot>();
        if (loot is null)
        {
            return;
        }
        if (loot.lootItemType != LootItemType.NONE)
        {
            PlayCounts.CountLootPicked();
            LifetimeStats.CountLootPicked();
        }
        SendLootEvent(loot.lootItemType);
        RaiseLootNotice(loot.lootItemType);
        StartRoutine(CashRoutine(loot.coinValue));
        loot.Reset();
        Destroy(other, 1f);
        Log.Info("LOOT CASH COLLECTED");
        // the replacement lands away from here: not on the point just freed, nor by the player
        LootSpawnManager.Instance?.InstantiateItem(loot.lootSpawner);
    }

    private static void SendLootEvent(LootItemType lootItemType)
    {
        var analytics = GAnalyticsGM.Instance;
        if (!Exists(analytics))
        {
            return;
        }
        var level = LevelManager.Instance?.gameCurrentLevel ?? 0;
        switch (lootItemType)
        {
            case LootItemType.CASH:
                analytics.COLLECT_LOOT_CASHLevel(level);
                break;
            case LootItemType.GOLD:
                analytics.COLLECT_LOOT_GOLDLevel(level);
                break;
            case LootItemType.BAG:
                analytics.COLLECT_LOOT_MONEYBAGLevel(level);
                break;
        }
    }

    private static void RaiseLootNotice(LootItemType lootItemType)
    {
        switch (lootItemType)
        {
            case LootItemType.CASH:
                GameNotices.Raise(GameNotice.LootCash);
                break;
            case LootItemType.GOLD:
                GameNotices.Raise(GameNotice.LootGold);
                break;
            case LootItemType.BAG:
                GameNotices.Raise(GameNotice.LootBag);
                break;
        }
    }

    private IEnumerator CashRoutine(int coinValue)
    {
        Currency.Transaction(CurrencyType.CASH, coinValue);
        PlayCounts.EarnCash(coinValue);
        LifetimeStats.EarnCash(coinValue);
        yield return _cashWait;
    }
}
