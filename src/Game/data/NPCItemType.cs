namespace VARN;

/// <summary>The categories of people and cycles.</summary>
public enum NPCItemType
{
    NONE = 0,
    TWENTY_YEARS = 1,
    THIRTY_YEARS = 2,
    FOURTY_YEARS = 3,
    SHEIKH = 4,
    MOGUL = 5,
}
