/*
 * Loads and shows the interstitials of one ad unit. The constructor subscribes to the service's
 * events and asks for the first ad; a failed load is retried by MaxAdLoader, and a closed or
 * undisplayable ad leads straight to the next load. ShowAd shows an ad only when MAXMan's skip
 * window has passed and one is ready.
 */
using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>The interstitial controller: loads, retries with back-off, and shows outside the skip window.</summary>
public class MaxInterstitial : MaxAdLoader
{
    public Action? onShowComplete;
    public MaxInterstitial(string adUnitId, Action? onShowComplete)
    {
        this.adUnitId = adUnitId;
        this.onShowComplete = onShowComplete;
        var events = AdMediationService.Interstitial;
        // Handlers are attached before the first load is requested, so its outcome cannot be
        // missed.
        events.OnAdLoadedEvent += OnLoaded;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        events.OnAdClickedEvent += OnInterstitialClickedEvent;
        events.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        events.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    public void LoadInterstitial() => AdMediationService.LoadInterstitial(adUnitId);

    protected override void Load() => LoadInterstitial();

    public void ShowAd()
    {
        var remaining = MAXMan.SkipInterstitialUntil - Time.RealtimeSinceStartup;
        // A limit equal to the current time counts as passed. With a limit of 115 at time 100 the
        // request is dropped, not queued, and 15 seconds are logged as remaining.
        if (remaining > 0f)
        {
            var color = MAXMan.Instance?.LogColorCode ?? MAXMan.ModuleColor;
            StringDebug.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial Ad requests will be skipped for the next {0} seconds", remaining), color);
            return;
        }
        // When no ad is ready the request ends here silently, and onShowComplete is not called.
        if (AdMediationService.IsInterstitialReady(adUnitId))
        {
            AdMediationService.ShowInterstitial(adUnitId);
        }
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
        // Runs when the ad closes, not when it opens, so MAXMan's skip window is measured from the
        // end of the ad.
        onShowComplete?.Invoke();
    }

    /// <summary>
    /// An ad that could not be displayed does not call onShowComplete, so it opens no skip window.
    /// </summary>
    private void OnInterstitialAdFailedToDisplayEvent(string id, ErrorInfo error, AdInfo info) => LoadInterstitial();
}
