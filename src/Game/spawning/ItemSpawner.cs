using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>A spawn point of people and cycles, dedicated to one category.</summary>
public class ItemSpawner : Component
{
    public bool isOccupied;
    public NPCItemType itemType;
    public Vector3 offsetPos;
    public NPCStruct npcStruct;

    protected override void Start() => SetYPos();

    /// <summary>Takes this point's record from the current world's people.</summary>
    public void SetNPCValue()
    {
        npcStruct = default;
        npcStruct = DataManager.Instance!.GetNPCStructDataBasedonLevelType((int)itemType);
    }

    public void SetYPos() => offsetPos.Y = 2.1f;
}
