namespace VARN;

/// <summary>The test currencies of the keyboard test component.</summary>
public enum Coins
{
    Coin0 = 0,
    Coin1 = 1,
}
