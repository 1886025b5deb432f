using Tugtown.Engine;

namespace VARN;

/// <summary>A house that a world shows.</summary>
public struct PlayerHouseStruct
{
    public string name;
    public int currentLevel;
    public GameObject houseObject;
}
