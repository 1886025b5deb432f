using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// What the two spawn managers share: the level's spawn points of one kind, the counts, the random draw of a
/// free point and the level's opening fill.
/// </summary>
public abstract class SpawnPointList<TPoint> : Component where TPoint : SpawnPoint
{
    public List<TPoint> spawnerList = new();
    public int spawnNumber;
    public int currentSpawnNumber;
    public int maxSpawnNumber;

    public void IncreaseCurrentSpawn()
    {
        if (currentSpawnNumber < maxSpawnNumber)
        {
            currentSpawnNumber++;
        }
    }

    /// <summary>Makes this point's thing (the point tells this manager what it made).</summary>
    protected abstract void Make(TPoint point);

    /// <summary>The opening fill is over; <paramref name="made"/> points were filled by it.</summary>
    protected virtual void Filled(int made)
    {
    }

    /// <summary>
    /// The level's opening fill: every point reads its record, then free points are drawn at random, one
    /// made at the end of a frame, until <see cref="spawnNumber"/> attempts were made or no point is free.
    /// </summary>
    protected IEnumerator FillRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var spawner in spawnerList)
        {
            spawner.SetNPCValue();
        }
        yield return WaitForEndOfFrame.Instance;

        var attempts = 0;
        var made = 0;
        do
        {
            // with every point taken no draw can succeed: the generation is over
            if (!HasFreePoint(null))
            {
                break;
            }
            var spawner = spawnerList[Rng.Range(0, spawnerList.Count)];
            if (!spawner.isOccupied)
            {
                yield return WaitForEndOfFrame.Instance;
                Make(spawner);
                attempts++;
                made += spawner.isOccupied ? 1 : 0;
            }
        }
        while (attempts < spawnNumber);
        Filled(made);
    }

    /// <summary>A free point drawn at random, other than <paramref name="avoid"/>; call it only while <see cref="HasFreePoint"/> is true.</summary>
    protected TPoint DrawFreePoint(TPoint? avoid)
    {
        TPoint spawner;
        do
        {
            spawner = spawnerList[Rng.Range(0, spawnerList.Count)];
        }
        while (spawner.isOccupied || ReferenceEquals(spawner, avoid));
        return spawner;
    }

    /// <summary>True when a point other than <paramref name="except"/> is free.</summary>
    protected bool HasFreePoint(TPoint? except)
    {
        foreach (var spawner in spawnerList)
        {
            if (!spawner.isOccupied && !ReferenceEquals(spawner, except))
            {
                return true;
            }
        }
        return false;
    }
}
