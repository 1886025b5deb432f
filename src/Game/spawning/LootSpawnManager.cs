using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Knows every loot spawn point of the level: scatters loot on its first frame and places one replacement
/// after every pick-up, away from the player: never on the point just freed nor near where the player stands,
/// so that a pick-up is never followed by another under the player's feet.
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

    /// <summary>How near the player a replacement never lands (units, over the ground).</summary>
    public const float AwayFromPlayer = 4f;

    /// <summary>One replacement, at a random free point away from the player.</summary>
    public void InstantiateItem() => InstantiateItem(null);

    /// <summary>
    /// One replacement for the loot picked up at <paramref name="freed"/>: at a random free point other than that
    /// one and at least <see cref="AwayFromPlayer"/> from the player.
    /// </summary>
    public void InstantiateItem(LootSpawner? freed) => StartRoutine(ReplaceRoutine(freed));

    private IEnumerator GenRoutine() => FillRoutine();

    protected override void Make(LootSpawner point) => point.InstantiateItem(this);

    public IEnumerator InstantiateRoutine() => ReplaceRoutine(null);

    private IEnumerator ReplaceRoutine(LootSpawner? freed)
    {
        while (true)
        {
            // with no point that will do (every other one taken, or the free ones all by the player) it waits for a
            // later frame in which one will
            while (!HasPlace(freed))
            {
                yield return null;
            }
            var spawner = DrawPlace(freed);
            yield return WaitForEndOfFrame.Instance;
            // the player may have walked up to it in this frame: then it draws again
            if (Suits(spawner, freed))
            {
                spawner.InstantiateItem(this);
                yield break;
            }
        }
    }

    private bool HasPlace(LootSpawner? freed)
    {
        foreach (var point in spawnerList)
        {
            if (Suits(point, freed))
            {
                return true;
            }
        }
        return false;
    }

    // a point drawn at random among those that suit; call it only while one does
    private LootSpawner DrawPlace(LootSpawner? freed)
    {
        LootSpawner point;
        do
        {
            point = spawnerList[Rng.Range(0, spawnerList.Count)];
        }
        while (!Suits(point, freed));
        return point;
    }

    private static bool Suits(LootSpawner point, LootSpawner? freed)
    {
        if (point.isOccupied || ReferenceEquals(point, freed))
        {
            return false;
        }
        var player = PlayerController.Instance;
        if (!Exists(player))
        {
            return true;
        }
        var p = player.GetPlayerTrans().Position;
        var at = point.Transform.Position;
        return new Vector2(at.X - p.X, at.Z - p.Z).LengthSquared() >= AwayFromPlayer * AwayFromPlayer;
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
