using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>A cash pop-up with a number, shown and hidden by scene wiring and animation events.</summary>
public class Cashup : Component
{
    public static Cashup? Instance;
    public Animator? animator;
    public Text? cashText;
    public GameObject? root;

    static Cashup()
    {
        World.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    public void ActivateCashUp(int cash)
    {
        if (cashText is not null)
        {
            cashText.Value = cash.ToString(CultureInfo.InvariantCulture);
        }
        root?.SetActive(true);
    }

    public void DeactivateCashup() => root?.SetActive(false);
}
