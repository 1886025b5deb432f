namespace VARN;

/// <summary>The game's currencies.</summary>
public enum CurrencyType
{
    CASH = 0,
    XP = 1,
    LVL = 2,
}
