using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A keyboard test of the currency registry on its own test currencies: up and down arrows credit and
/// debit 25 of <see cref="Coins.Coin0"/>, right and left arrows credit and debit 10 of <see cref="Coins.Coin1"/>.
/// </summary>
#pragma warning disable CS8981 // the component's given name is lower case
public class cointest : Component
#pragma warning restore CS8981
{
    public Text? t1;
    public Text? t2;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public CurrencyManager<Coins>? curencyMan;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static CurrencyManager<Coins>? curencyMan
    {
        get => S.curencyMan;
        set => S.curencyMan = value;
    }

    private static CurrencyManager<Coins> Man => curencyMan ??= new CurrencyManager<Coins>();

    protected override void Start()
    {
        Man.ChangeBy(Coins.Coin0, 25);
        Man.AddListner_BalanceChanged(Coins.Coin0, () => Show(t1, Coins.Coin0));
        Man.AddListner_BalanceChanged(Coins.Coin1, () => Show(t2, Coins.Coin1));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.UpArrow))
        {
            Man.ChangeBy(Coins.Coin0, 25);
        }
        if (Input.GetKeyDown(Key.DownArrow))
        {
            Man.ChangeBy(Coins.Coin0, -25);
        }
        if (Input.GetKeyDown(Key.LeftArrow))
        {
            Man.ChangeBy(Coins.Coin1, -10);
        }
        if (Input.GetKeyDown(Key.RightArrow))
        {
            Man.ChangeBy(Coins.Coin1, 10);
        }
    }

    private static void Show(Text? label, Coins coin)
    {
        if (Exists(label))
        {
            label.Value = Man.GetBalance(coin).ToString(CultureInfo.InvariantCulture);
        }
    }
}
