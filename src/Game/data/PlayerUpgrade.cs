namespace VARN;

/// <summary>The gym's upgrade stations.</summary>
public enum PlayerUpgrade
{
    NONE = 0,
    ATTRACTION = 1,
    MOVEMENT_SPEED = 2,
    CAPACITY = 3,
}
