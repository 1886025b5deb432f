using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Knows every loot spawn point of the level: scatters loot on its first frame and places one replacement
/// after every pick-up.
/// </summary>
public class LootSpawnManager : SpawnPointList<LootSpawner>
{
    public static LootSpawnManager? Instance;

    static LootSpawnManager()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => Instance = null);
        ReportValues.Register("loot", static () => Exists(Instance) ? LyingLoot() : null);
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        StartRoutine(GenRoutine());
    }

    public void InstantiateItem() => StartRoutine(InstantiateRoutine());

    private IEnumerator GenRoutine() => FillRoutine();

    protected override void Make(LootSpawner point) => point.InstantiateItem(this);

    public IEnumerator InstantiateRoutine()
    {
        // a replacement that finds every point taken waits for a later frame in which one is free again
        while (!HasFreePoint(null))
        {
            yield return null;
        }
        var spawner = DrawFreePoint(null);
        yield return WaitForEndOfFrame.Instance;
        spawner.InstantiateItem(this);
    }

    /// <summary>The loot items that lie uncollected in the level now.</summary>
    public static int LyingLoot()
    {
        var n = 0;
        foreach (var loot in World.Current.FindAll<Loot>())
        {
            if (loot.cashObject is null || loot.cashObject.ActiveSelf)
            {
                n++;
            }
        }
        return n;
    }
}
