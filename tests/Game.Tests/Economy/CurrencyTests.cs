/*
 * Checks how currency balances are kept, changed, announced and stored, both through the static
 * Currency class and through CurrencyManager used directly with an enumeration. The constructor
 * starts a fresh world and captures the log, so a test begins without stored balances and can
 * assert that nothing was logged. Many tests look at a balance twice, once through the currency
 * code and once through its PlayerPrefs key, because the manager holds its own value once it has
 * read one. The last test moves balances from one run to the next through a store file.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Economy;

public class CurrencyTests
{
    /// <summary>
    /// The key is the prefix BALANCE, the enumeration's name and the member's name, joined by
    /// underscores. Changing either name would cut existing stores off from their balances.
    /// </summary>
    private const string CashKey = "BALANCE_CurrencyType_CASH";
    private readonly List<LogEntry> _log;

    public CurrencyTests()
    {
        World.Begin();
        _log = Log.StartCapture();
    }

    /// <summary>
    /// The fallback of -1 tells a stored 0 from a missing key. XP has not been asked for, so it has
    /// no key yet.
    /// </summary>
    [Fact]
    public void A_first_run_starts_cash_at_zero_and_the_level_at_one_and_writes_both()
    {
        Assert.Equal(0, Currency.Balance(CurrencyType.CASH));
        Assert.Equal(0, PlayerPrefs.GetInt(CashKey, -1));
        Assert.Equal(1, Currency.Balance(CurrencyType.LVL));
        Assert.Equal(1, PlayerPrefs.GetInt("BALANCE_CurrencyType_LVL", -1));
        Assert.False(PlayerPrefs.HasKey("BALANCE_CurrencyType_XP"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Balances_live_under_one_key_per_enumeration_and_member()
    {
        var coins = new CurrencyManager<Coins>();
        Currency.Balance(CurrencyType.CASH);
        Currency.Balance(CurrencyType.XP);
        Currency.Balance(CurrencyType.LVL);
        coins.GetBalance(Coins.Coin0);
        coins.GetBalance(Coins.Coin1);
        // A value without a named member is stored under its number, which gives the key ending in
        // 7.
        Currency.Balance((CurrencyType)7);

        Assert.Equal(
            ["BALANCE_Coins_Coin0", "BALANCE_Coins_Coin1", "BALANCE_CurrencyType_7", CashKey, "BALANCE_CurrencyType_LVL", "BALANCE_CurrencyType_XP"],
            PlayerPrefs.Store.All().Select(p => p.Key).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A change is accepted when the result lies between 0 and int.MaxValue, both included. From
    /// 30, a change of -30 gives 0 and passes, while -31 would give -1 and is refused. From
    /// int.MaxValue - 5, adding 5 just fits and adding 6 would overflow. A change of 0 counts as
    /// accepted, so it is written and announced too.
    /// </summary>
    [Theory]
    [InlineData(30, -30, true, 0)]
    [InlineData(30, -31, false, 30)]
    [InlineData(30, 0, true, 30)]
    [InlineData(30, 12, true, 42)]
    [InlineData(0, -1, false, 0)]
    [InlineData(5, int.MinValue, false, 5)]
    [InlineData(int.MaxValue - 5, 5, true, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 6, false, int.MaxValue - 5)]
    [InlineData(int.MaxValue, 1, false, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, false, int.MaxValue)]
    [InlineData(int.MaxValue, 0, true, int.MaxValue)]
    public void A_change_the_balance_cannot_take_is_refused_unwritten_and_untold(int start, int change, bool accepted, int after)
    {
        PlayerPrefs.SetInt(CashKey, start);
        var man = new CurrencyManager<CurrencyType>();
        var told = new List<int>();
        man.AddListner_BalanceChanged(CurrencyType.CASH, () => told.Add(man.GetBalance(CurrencyType.CASH)));
        // This read also makes the manager take up the stored start value, so the number put into
        // the store next does not affect its balance.
        Assert.Equal(start, man.GetBalance(CurrencyType.CASH));
        // a value only a write by the currency would replace
        PlayerPrefs.SetInt(CashKey, -12345);

        Assert.Equal(accepted, man.ChangeBy(CurrencyType.CASH, change));

        Assert.Equal(after, man.GetBalance(CurrencyType.CASH));
        Assert.Equal(accepted ? after : -12345, PlayerPrefs.GetInt(CashKey));
        // An accepted change calls the listener once, and the listener already sees the new
        // balance.
        Assert.Equal(accepted ? [after] : [], told);
    }

    /// <summary>
    /// The debit of 21 from 20 is dropped whole, leaving 20 for the debit of 5 and so 15. Cutting
    /// it down to what was there would have left 0.
    /// </summary>
    [Fact]
    public void Transaction_drops_a_refused_debit_silently()
    {
        Currency.Transaction(CurrencyType.CASH, 20);
        Currency.Transaction(CurrencyType.CASH, -21);
        Currency.Transaction(CurrencyType.CASH, -5);
        Assert.Equal(15, Currency.Balance(CurrencyType.CASH));
        Assert.Empty(_log);
    }

    [Fact]
    public void Listeners_run_in_the_order_added_once_per_occurrence_and_removal_takes_the_last()
    {
        var man = new CurrencyManager<Coins>();
        var calls = new List<string>();
        // The delegates are kept in variables so that removal is given the same ones that were
        // added.
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        Action c = () => calls.Add("c");
        man.AddListner_BalanceChanged(Coins.Coin0, a);
        man.AddListner_BalanceChanged(Coins.Coin0, b);
        man.AddListner_BalanceChanged(Coins.Coin0, a);
        man.AddListner_BalanceChanged(Coins.Coin1, c);

        man.ChangeBy(Coins.Coin0, 1);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        man.RemoveListner_BalanceChanged(Coins.Coin0, b);
        // This listener was added for Coin1 only, so removing it from Coin0 changes nothing and
        // raises no error.
        man.RemoveListner_BalanceChanged(Coins.Coin0, c);
        man.ChangeBy(Coins.Coin0, 1);
        Assert.Equal(["a", "a"], calls);

        calls.Clear();
        // Takes away one of the two remaining entries, so a listener added twice has to be removed
        // twice.
        man.RemoveListner_BalanceChanged(Coins.Coin0, a);
        man.ChangeBy(Coins.Coin0, 1);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void A_listener_added_before_the_balance_was_ever_read_hears_the_first_change_with_the_new_balance()
    {
        PlayerPrefs.SetInt(CashKey, 40);
        var seen = new List<int>();
        // Adding a listener must not initialise the balance over the stored 40; the change of 2
        // then starts from 40 and gives 42.
        Currency.coinMan.AddListner_BalanceChanged(CurrencyType.CASH, () => seen.Add(Currency.Balance(CurrencyType.CASH)));
        Assert.Equal(40, PlayerPrefs.GetInt(CashKey));
        Currency.Transaction(CurrencyType.CASH, 2);
        Assert.Equal([42], seen);
    }

    /// <summary>
    /// The second call for Coin0 finds 50 in place and ignores 70. For Coin1 the stored 3 wins,
    /// although this manager has not read it before.
    /// </summary>
    [Fact]
    public void The_first_initial_balance_applies_only_without_a_stored_one()
    {
        var man = new CurrencyManager<Coins>();
        man.EnsureInit(Coins.Coin0, 50);
        man.EnsureInit(Coins.Coin0, 70);
        Assert.Equal(50, man.GetBalance(Coins.Coin0));

        PlayerPrefs.SetInt("BALANCE_Coins_Coin1", 3);
        man.EnsureInit(Coins.Coin1, 50);
        Assert.Equal(3, man.GetBalance(Coins.Coin1));
    }

    [Fact]
    public void Balances_written_by_one_run_are_read_by_the_next_through_the_store_file()
    {
        var dir = Directory.CreateTempSubdirectory("tugtown-currency-");
        try
        {
            var file = Path.Combine(dir.FullName, "prefs.db");
            // the world's store from here: the next store in use or the world's end closes it
#pragma warning disable CA2000
            PlayerPrefs.Use(PreferenceStore.Open(file));
#pragma warning restore CA2000
            Currency.Transaction(CurrencyType.CASH, 25);
            Currency.Transaction(CurrencyType.CASH, 10);
            var coins = new CurrencyManager<Coins>();
            coins.ChangeBy(Coins.Coin1, 4);

            // A world without the file starts again from 0, which shows that the 35 read later
            // comes from the file and not from memory.
            World.Begin();
            Assert.Equal(0, Currency.Balance(CurrencyType.CASH));

            World.Begin();
            // the world's store from here: the next store in use or the world's end closes it
#pragma warning disable CA2000
            PlayerPrefs.Use(PreferenceStore.Open(file));
#pragma warning restore CA2000
            Assert.Equal(35, Currency.Balance(CurrencyType.CASH));
            Assert.Equal(4, new CurrencyManager<Coins>().GetBalance(Coins.Coin1));
            Assert.Equal(1, Currency.Balance(CurrencyType.LVL));
            // Ends the world that uses the file, which closes the store before the folder is
            // deleted; an open file can block the deletion on some systems.
            World.Begin();
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
