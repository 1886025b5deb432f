namespace VARN;

/// <summary>
/// A registry of currencies named by the members of <typeparamref name="T"/>: each holds one persistent balance,
/// refuses changes it cannot carry, and tells its listeners after every accepted change.
/// </summary>
public class CurrencyManager<T> where T : struct, Enum
{
    private readonly Dictionary<T, CurrencyNatural> naturals;
    private readonly Dictionary<T, Action?> balanceChangeEvents;

    public CurrencyManager()
    {
        naturals = new Dictionary<T, CurrencyNatural>();
        balanceChangeEvents = new Dictionary<T, Action?>();
    }

    /// <summary>Creates the currency with initial balance <paramref name="ini"/> unless it exists already.</summary>
    public void EnsureInit(T id, int ini)
    {
        if (naturals.ContainsKey(id))
        {
            return;
        }
        balanceChangeEvents.Add(id, null);
        naturals.Add(id, new CurrencyNatural(id, ini, RelayFor(id)));
    }

    // the relay reads the listeners at the moment of each change, so listeners added later are reached;
    // it is made here, not in EnsureInit, so that a call for an existing currency allocates nothing
    private Action RelayFor(T id) => () =>
    {
        if (balanceChangeEvents.TryGetValue(id, out var listeners) && listeners is not null)
        {
            listeners();
        }
    };

    /// <summary>Adds a listener to the currency; the same one added twice runs twice per change.</summary>
    public void AddListner_BalanceChanged(T id, Action onChange)
    {
        EnsureInit(id, 0);
        balanceChangeEvents[id] += onChange;
    }

    /// <summary>Removes the last occurrence of the listener; one that is not there changes nothing.</summary>
    public void RemoveListner_BalanceChanged(T id, Action onChange)
    {
        EnsureInit(id, 0);
        balanceChangeEvents[id] -= onChange;
    }

    /// <summary>
    /// Changes the balance by <paramref name="change"/> and tells the listeners before returning true;
    /// a debit the balance cannot cover, or a credit that would carry it past the largest 32-bit value,
    /// is refused with false and changes nothing.
    /// </summary>
    public bool ChangeBy(T id, int change)
    {
        EnsureInit(id, 0);
        var natural = naturals[id];
        if (!natural.IsChangeValid(change))
        {
            return false;
        }
        natural.ChangeValueBy(change);
        return true;
    }

    /// <summary>The currency's balance (loaded, or written with its initial value, on first use).</summary>
    public int GetBalance(T id)
    {
        EnsureInit(id, 0);
        return naturals[id].balance;
    }

    /// <summary>One currency and its persistent balance.</summary>
    public class CurrencyNatural
    {
        private readonly T id;
        private readonly string idText;
        private readonly string hardDataID;
        private HardData<int>? _balance;
        private readonly Action? onBalanceChanged;
        private readonly int initialValue;

        public CurrencyNatural(T ID, int initValue, Action onChange)
        {
            id = ID;
            idText = ID.ToString();
            hardDataID = "BALANCE_" + typeof(T).Name + "_" + idText;
            initialValue = initValue;
            onBalanceChanged += onChange;
        }

        /// <summary>Which currency.</summary>
        public T Id => id;

        /// <summary>The preference key of the balance.</summary>
        public string HardDataID => hardDataID;

        /// <summary>The balance; setting it writes it through and then tells the listeners.</summary>
        public int balance
        {
            get => Balance().value;
            set
            {
                Balance().value = value;
                onBalanceChanged?.Invoke();
            }
        }

        /// <summary>Whether the balance can take the change: a debit must be covered, a credit must not overflow.</summary>
        public bool IsChangeValid(int value)
        {
            var b = balance;
            return value >= 0 ? b <= int.MaxValue - value : b >= -(long)value;
        }

        public void ChangeValueBy(int value)
        {
            if (IsChangeValid(value))
            {
                balance += value;
            }
        }

        private HardData<int> Balance() => _balance ??= new HardData<int>(hardDataID, initialValue);
    }
}
