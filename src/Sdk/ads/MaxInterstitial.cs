using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>The interstitial controller: loads, retries with back-off, and shows outside the skip window.</summary>
public class MaxInterstitial
{
    public Action? onShowComplete;
    public string adUnitId = "YOUR_AD_UNIT_ID";
    public int retryAttempt;

    public const int MaxBackoffExponent = 6;

    public MaxInterstitial(string adUnitId, Action? onShowComplete)
    {
        this.adUnitId = adUnitId;
        this.onShowComplete = onShowComplete;
        var events = AdMediationService.Interstitial;
        events.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        events.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        events.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        events.OnAdClickedEvent += OnInterstitialClickedEvent;
        events.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        events.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4 … 64.</summary>
    public static float BackoffDelay(int failures) => MathF.Pow(2f, Math.Min(MaxBackoffExponent, failures));

    public void LoadInterstitial() => AdMediationService.LoadInterstitial(adUnitId);

    public void ShowAd()
    {
        var remaining = MAXMan.SkipInterstitialUntil - Time.RealtimeSinceStartup;
        if (remaining > 0f)
        {
            var color = MAXMan.Instance?.LogColorCode ?? MAXMan.ModuleColor;
            StringDebug.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial Ad requests will be skipped for the next {0} seconds", remaining), color);
            return;
        }
        if (AdMediationService.IsInterstitialReady(adUnitId))
        {
            AdMediationService.ShowInterstitial(adUnitId);
        }
    }

    private void OnInterstitialLoadedEvent(string id, AdInfo info) => retryAttempt = 0;

    private void OnInterstitialLoadFailedEvent(string id, ErrorInfo error)
    {
        retryAttempt++;
        Centralizer.Add_DelayedAct(LoadInterstitial, BackoffDelay(retryAttempt), false);
    }

    private void OnInterstitialDisplayedEvent(string id, AdInfo info)
    {
    }

    private void OnInterstitialClickedEvent(string id, AdInfo info)
    {
    }

    private void OnInterstitialHiddenEvent(string id, AdInfo info)
    {
        LoadInterstitial();
        onShowComplete?.Invoke();
    }

    private void OnInterstitialAdFailedToDisplayEvent(string id, ErrorInfo error, AdInfo info) => LoadInterstitial();
}
