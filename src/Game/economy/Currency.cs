using Tugtown.Engine;

namespace VARN;

/// <summary>The game's balances: read one, or change one by an amount.</summary>
public static class Currency
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public CurrencyManager<CurrencyType>? _coinMan;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static CurrencyManager<CurrencyType>? _coinMan
    {
        get => S._coinMan;
        set => S._coinMan = value;
    }

    /// <summary>The game's registry, made on first use with a level balance of 1.</summary>
    public static CurrencyManager<CurrencyType> coinMan
    {
        get
        {
            if (_coinMan is null)
            {
                _coinMan = new CurrencyManager<CurrencyType>();
                _coinMan.EnsureInit(CurrencyType.LVL, 1);
            }
            return _coinMan;
        }
    }

    public static int Balance(CurrencyType type) => coinMan.GetBalance(type);

    /// <summary>Credits (positive) or debits (negative); a change the balance cannot take is dropped silently.</summary>
    public static void Transaction(CurrencyType type, int value) => coinMan.ChangeBy(type, value);
}
