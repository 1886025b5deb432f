using Tugtown.Engine;

namespace VARN;

/// <summary>The game's balances.</summary>
public static class Currency
{
    private static readonly Dictionary<CurrencyType, int> _balances = new();

    static Currency()
    {
        World.OnReset(static () => _balances.Clear());
    }

    public static int Balance(CurrencyType type) => _balances.TryGetValue(type, out var b) ? b : 0;

    public static void Transaction(CurrencyType type, int value)
    {
        var b = Balance(type);
        if (value < 0 && b < -value)
        {
            return;
        }
        _balances[type] = b + value;
    }
}
