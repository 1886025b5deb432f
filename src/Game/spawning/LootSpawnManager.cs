using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Knows every loot spawn point of the level: scatters loot on its first frame and places one replacement
/// after every pick-up.
/// </summary>
public class LootSpawnManager : SpawnPointList<LootSpawner>
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public LootSpawnManager? Instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static LootSpawnManager? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
        // the report counts what the spawner keeps
        ReportValues.Register("loot", static () => Exists(Instance) ? LyingLoot() : null);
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
