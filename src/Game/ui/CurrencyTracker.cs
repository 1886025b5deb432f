using System.Collections;
using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Shows a balance of the game's registry and rolls its digits towards each new balance over
/// <see cref="timeToAnimate"/> seconds; the last number shown is always the exact balance.
/// </summary>
public class CurrencyTracker : Component
{
    public Text? coinDisplayText;
    public CurrencyType currencyType;
    public float timeToAnimate = 1f;
    public float stepTime = 0.05f;
    private int savedValue;
    private int displayValue;
    public bool pauseExternal;
    private Routine? runningTextRoutine;

    // one delegate for the pair (this tracker, its handler), so removal finds the one that was added
    private Action? onCoinChange;

    /// <summary>The number now shown.</summary>
    public int DisplayValue => displayValue;

    protected override void OnEnable()
    {
        savedValue = Currency.coinMan.GetBalance(currencyType);
        Show(savedValue);
        displayValue = savedValue;
        StopRoll();
        onCoinChange ??= OnCoinChange;
        Currency.coinMan.AddListner_BalanceChanged(currencyType, onCoinChange);
    }

    protected override void OnDisable()
    {
        if (onCoinChange is not null)
        {
            Currency.coinMan.RemoveListner_BalanceChanged(currencyType, onCoinChange);
        }
    }

    private void OnCoinChange()
    {
        savedValue = Currency.coinMan.GetBalance(currencyType);
        StopRoll();
        runningTextRoutine = StartRoutine(TextRoutine());
    }

    private void StopRoll()
    {
        if (runningTextRoutine is not null)
        {
            StopRoutine(runningTextRoutine);
            runningTextRoutine = null;
        }
    }

    private void Show(int number)
    {
        if (coinDisplayText is not null)
        {
            coinDisplayText.Value = number.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator TextRoutine()
    {
        var startTime = Time.RealtimeSinceStartup;
        var stepCount = Mathx.RoundToInt(timeToAnimate / stepTime);
        var wait = new WaitForSeconds(timeToAnimate / stepCount);
        var diff = savedValue - displayValue;
        var initialValue = displayValue;
        for (var i = 0; i < stepCount; i++)
        {
            while (pauseExternal)
            {
                yield return null;
                // the roll resumes where it stopped instead of jumping ahead
                startTime += Time.DeltaTime;
            }
            yield return wait;
            var p = Math.Clamp((Time.RealtimeSinceStartup - startTime) / timeToAnimate, 0f, 1f);
            var shown = displayValue;
            displayValue = initialValue + Mathx.RoundToInt(p * diff);
            Show(displayValue);
            if (displayValue != shown)
            {
                GameNotices.Raise(GameNotice.CounterTick);
            }
        }
        displayValue = savedValue;
        Show(displayValue);
        runningTextRoutine = null;
    }
}
