namespace VARN;

public enum CurrencyType
{
    CASH = 0,
    XP = 1,
    LVL = 2,
}
