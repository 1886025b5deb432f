/*
 * Drives the cointest scene with scripted keys and checks stored balances and labels. The
 * constructor registers the scene before loading it by name, attaches the input, and runs one
 * frame so the first credit has happened. Press then feeds keys in while the tests read the
 * results.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Ui;

public class CointestTests
{
    private readonly ScriptedInput _input;
    private readonly cointest _test;

    public CointestTests()
    {
        World.Begin();
        SceneManager.SetBuildList([new SceneEntry(CointestScene.Name, CointestScene.Build)]);
        SceneManager.LoadScene(CointestScene.Name);
        _input = ScriptedInput.Attach();
        Frames.Step();
        _test = World.Current.FindFirst<cointest>()!;
    }

    private void Press(Key key)
    {
        // Down and up are both entered before a frame runs, and this must still count as one
        // press.
        _input.KeyDown(key).KeyUp(key);
        Frames.Run(3);
    }

    [Fact]
    public void The_first_frame_credits_25_to_the_first_coin_before_anyone_listens()
    {
        // The default of -1 tells a missing balance from a stored 0.
        Assert.Equal(25, PlayerPrefs.GetInt("BALANCE_Coins_Coin0", -1));
        Assert.Equal("Coin0", _test.t1!.Value);
        Assert.Equal("Coin1", _test.t2!.Value);
    }

    /// <summary>
    /// The first coin starts at 25 and moves by 25. A refused debit leaves the label alone, so
    /// LeftArrow alone still shows Coin1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.UpArrow }, "50", "Coin1")]
    [InlineData(new[] { Key.DownArrow }, "0", "Coin1")]
    [InlineData(new[] { Key.DownArrow, Key.DownArrow }, "0", "Coin1")]
    [InlineData(new[] { Key.RightArrow, Key.RightArrow, Key.LeftArrow }, "Coin0", "10")]
    [InlineData(new[] { Key.LeftArrow }, "Coin0", "Coin1")]
    public void Arrow_keys_credit_and_debit_the_test_coins_and_a_refused_debit_shows_nothing_new(Key[] keys, string t1, string t2)
    {
        foreach (var key in keys)
        {
            Press(key);
        }
        Assert.Equal((t1, t2), (_test.t1!.Value, _test.t2!.Value));
    }

    [Fact]
    public void A_held_key_counts_once_and_the_game_s_own_cash_is_untouched()
    {
        _input.KeyDown(Key.UpArrow);
        Frames.Run(30);
        _input.KeyUp(Key.UpArrow);
        Frames.Run(2);
        // Thirty held frames add 25 just once.
        Assert.Equal(50, PlayerPrefs.GetInt("BALANCE_Coins_Coin0"));
        Assert.Equal(0, Currency.Balance(CurrencyType.CASH));
    }

    [Fact]
    public void The_scene_s_counter_follows_the_game_s_cash()
    {
        var tracker = World.Current.FindFirst<CurrencyTracker>()!;
        Currency.Transaction(CurrencyType.CASH, 30);
        Frames.RunSeconds(1.2);
        Assert.Equal("30", tracker.coinDisplayText!.Value);
        Assert.Equal(9001, Time.TargetFrameRate);
    }
}
