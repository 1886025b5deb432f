using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>A cash pop-up with a number, shown and hidden by scene wiring and animation events.</summary>
public class Cashup : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public Cashup? Instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static Cashup? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    public Animator? animator;
    public Text? cashText;
    public GameObject? root;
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
