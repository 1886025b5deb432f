using Tugtown.Services;

namespace VeltoSDK;

/// <summary>
/// What the interstitial and the rewarded controllers share: their ad unit, and the load that is tried again
/// after a failure, later each time (2, 4 … 64 s of game time), until one succeeds.
/// </summary>
public abstract class MaxAdLoader
{
    public string adUnitId = "YOUR_AD_UNIT_ID";
    public int retryAttempt;

    public const int MaxBackoffExponent = 6;

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4 … 64.</summary>
    public static float BackoffDelay(int failures) => MathF.Pow(2f, Math.Min(MaxBackoffExponent, failures));

    /// <summary>Asks the mediation for the next ad of this unit.</summary>
    protected abstract void Load();

    /// <summary>A load failed for the <paramref name="attempt"/>-th time in a row; the next is asked for after the back-off.</summary>
    protected virtual void LoadFailing(int attempt)
    {
    }

    protected void OnLoaded(string id, AdInfo info) => retryAttempt = 0;

    protected void OnLoadFailed(string id, ErrorInfo error)
    {
        retryAttempt++;
        LoadFailing(retryAttempt);
        Centralizer.Add_DelayedAct(Load, BackoffDelay(retryAttempt), false);
    }
}
