/*
 * Exercises a cash counter whose label rolls towards the balance instead of jumping. The
 * constructor stores a balance of 100, puts the label and the tracker on one object and wakes
 * them, so a test begins with 100 shown and nothing rolling. Tests then move the balance through
 * Currency.Transaction and step short frames with Watch, which lists each change of the number
 * with its time. An empty list from Watch therefore means that the label stood still.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Ui;

public class CurrencyTrackerTests
{
    /// <summary>
    /// Frames are much shorter than the counter's steps of about 0.05 s, so a step's time can be
    /// measured to within a frame or so.
    /// </summary>
    private const double Dt = 0.01;
    private readonly CurrencyTracker _tracker;
    private readonly Text _text;

    public CurrencyTrackerTests()
    {
        World.Begin();
        // The balance has to be stored before the tracker wakes, because the first number shown is
        // read from it.
        PlayerPrefs.SetInt("BALANCE_CurrencyType_CASH", 100);
        var go = new GameObject("counter");
        _text = go.AddComponent<Text>();
        _tracker = go.AddComponent<CurrencyTracker>();
        _tracker.coinDisplayText = _text;
        _tracker.currencyType = CurrencyType.CASH;
        // the label was wired after the tracker woke up: wake it again as a scene would have it
        go.SetActive(false);
        go.SetActive(true);
        Frames.Step(Dt);
    }

    /// <summary>
    /// Parsing throws on anything but a whole number, so a malformed label fails the test at the
    /// frame where it appears.
    /// </summary>
    private int Shown => int.Parse(_text.Value);

    /// <summary>Runs frames for <paramref name="seconds"/> and returns each new number shown with the time since the start.</summary>
    private static List<(double T, int Value)> Watch(Func<int> shown, double seconds, Action<double>? atEachFrame = null)
    {
        var start = Time.RealtimeSinceStartupDouble;
        var seen = new List<(double, int)>();
        var last = shown();
        // Rounding keeps a quotient a hair above a whole number from adding a frame.
        for (var i = 0; i < Math.Round(seconds / Dt); i++)
        {
            atEachFrame?.Invoke(Time.RealtimeSinceStartupDouble - start);
            Frames.Step(Dt);
            if (shown() != last)
            {
                last = shown();
                seen.Add((Time.RealtimeSinceStartupDouble - start, last));
            }
        }
        return seen;
    }

    [Fact]
    public void Becoming_active_shows_the_balance_at_once()
    {
        Assert.Equal("100", _text.Value);
        Assert.Empty(Watch(() => Shown, 0.5));
    }

    [Fact]
    public void A_credit_rolls_up_in_steps_of_about_a_twentieth_and_ends_on_the_exact_balance_after_a_second()
    {
        Currency.Transaction(CurrencyType.CASH, 40);
        var seen = Watch(() => Shown, 1.5);

        Assert.Equal(140, seen[^1].Value);
        Assert.InRange(seen[^1].T, 0.95, 1.1);
        // A twentieth of the 40 credited is 2, so the first number after 100 is 102, about 0.05 s
        // in.
        Assert.Equal(102, seen[0].Value);
        Assert.InRange(seen[0].T, 0.045, 0.07);
        Assert.InRange(seen.Count, 17, 21);
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].Value > seen[i - 1].Value, $"the counter went from {seen[i - 1].Value} to {seen[i].Value}");
            Assert.True(seen[i].T - seen[i - 1].T > 0.04, $"two numbers only {seen[i].T - seen[i - 1].T:0.000} s apart");
        }
    }

    [Fact]
    public void A_debit_mid_roll_rolls_on_from_the_number_shown_down_to_the_new_balance()
    {
        Currency.Transaction(CurrencyType.CASH, 40);
        Watch(() => Shown, 0.5);
        var atDebit = Shown;
        // Half a second is half the roll: 100 plus half of 40 is about 120.
        Assert.InRange(atDebit, 115, 125);

        Currency.Transaction(CurrencyType.CASH, -50);
        var seen = Watch(() => Shown, 1.5);

        Assert.Equal(90, seen[^1].Value);
        Assert.InRange(seen[^1].T, 0.95, 1.1);
        var previous = atDebit;
        foreach (var (_, value) in seen)
        {
            Assert.True(value < previous, $"the counter went from {previous} to {value}");
            previous = value;
        }
    }

    [Fact]
    public void A_roll_held_from_outside_stands_still_and_then_takes_its_remaining_share_of_the_second()
    {
        Currency.Transaction(CurrencyType.CASH, 40);
        Watch(() => Shown, 0.5);
        _tracker.pauseExternal = true;
        Watch(() => Shown, 0.1);
        // Read only after 0.1 s of holding, so a step landing just as the hold begins is not
        // mistaken for movement.
        var held = Shown;

        Assert.Empty(Watch(() => Shown, 2.0));
        _tracker.pauseExternal = false;

        var seen = Watch(() => Shown, 1.0);
        Assert.InRange(seen[0].Value, held + 1, held + 4);
        Assert.Equal(140, seen[^1].Value);
        // About half the roll was done before the hold, so about half a second remains; a roll
        // restarted from the beginning would take a full one.
        Assert.InRange(seen[^1].T, 0.35, 0.55);
    }

    [Fact]
    public void An_inactive_tracker_hears_nothing_and_shows_the_balance_of_the_moment_when_back()
    {
        _tracker.GameObject.SetActive(false);
        Currency.Transaction(CurrencyType.CASH, 40);
        Frames.Run(150, Dt);
        Assert.Equal("100", _text.Value);

        Currency.Transaction(CurrencyType.CASH, 5);
        _tracker.GameObject.SetActive(true);
        // No frame runs between waking and this check, so 100 + 40 + 5 must appear at once,
        // without a roll.
        Assert.Equal("145", _text.Value);
        Assert.Empty(Watch(() => Shown, 1.5));

        // Here only the component is switched off while its object stays active; the label must
        // still ignore the credit.
        _tracker.Enabled = false;
        Currency.Transaction(CurrencyType.CASH, 5);
        Assert.Empty(Watch(() => Shown, 1.5));
    }
}
