/*
 * Runs one rewarded ad unit from load to answer. The constructor subscribes to the mediation
 * events and requests the first ad, so the object is live once built. ShowAd either refuses at
 * once with false or stores the callback and raises requestPending; the reward, hidden or
 * display-failed event then settles the request through Answer. The first of these to arrive
 * decides the result, because requestPending is checked before answering and lowered afterwards.
 */
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>The rewarded controller: loads with back-off and answers each accepted show request exactly once.</summary>
public class MaxRewarded : MaxAdLoader
{
    public bool log;
    public Action? seenRVSuccessfully;
    public Action<bool>? requestedActionOnComplete;
    public bool requestPending;

    public MaxRewarded(string adUnitId, Action? seenRVSuccessfully, bool log)
    {
        // The fields come before the subscriptions and the load, since LoadRewardedAd and the
        // handlers read them.
        this.adUnitId = adUnitId;
        this.seenRVSuccessfully = seenRVSuccessfully;
        this.log = log;
        var events = AdMediationService.Rewarded;
        events.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        events.OnAdClickedEvent += OnRewardedAdClickedEvent;
        events.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        events.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        events.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        events.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        Log("AD load requested");
        AdMediationService.LoadRewardedAd(adUnitId);
    }

    protected override void Load() => LoadRewardedAd();

    public void ShowAd(Action<bool>? onComplete)
    {
        string outcome;
        // Tested first, so a second call cannot overwrite the callback still waiting in
        // requestedActionOnComplete.
        if (requestPending)
        {
            outcome = "<color=#ff00ff>Previous request pending...</color>";
        }
        else if (AdMediationService.IsRewardedAdReady(adUnitId))
        {
            // Callback and flag are in place before the show call, so an event raised during that
            // call already finds a request to answer.
            requestedActionOnComplete = onComplete;
            requestPending = true;
            AdMediationService.ShowRewardedAd(adUnitId);
            return;
        }
        else
        {
            outcome = "<color=#ff00ff>Ad not ready...</color>";
        }
        Log(outcome);
        onComplete?.Invoke(false);
    }

    private void OnRewardedAdLoadedEvent(string id, AdInfo info)
    {
        Log("AD loaded");
        OnLoaded(id, info);
    }

    protected override void LoadFailing(int attempt) => Log(string.Format("Ad failed to display... attempt {0}", attempt));

    private void OnRewardedAdDisplayedEvent(string id, AdInfo info)
    {
    }

    private void OnRewardedAdClickedEvent(string id, AdInfo info)
    {
    }

    private void OnRewardedAdRevenuePaidEvent(string id, AdInfo info)
    {
    }

    private void OnRewardedAdReceivedRewardEvent(string id, Reward reward, AdInfo info)
    {
        Log("<color=#ff55ff>Ad successful...</color>");
        // A reward with no pending request is just logged. Once true has been given here, the
        // later hidden event finds the flag lowered and adds no false.
        if (requestPending)
        {
            seenRVSuccessfully?.Invoke();
            Answer(true);
        }
    }

    private void OnRewardedAdHiddenEvent(string id, AdInfo info)
    {
        // The next ad is requested before the answer, so a throwing callback cannot prevent the
        // load.
        LoadRewardedAd();
        Log("<color=#ff00ff>Ad closed by user...</color>");
        AnswerFalse();
    }

    private void OnRewardedAdFailedToDisplayEvent(string id, ErrorInfo error, AdInfo info)
    {
        LoadRewardedAd();
        Log("<color=#ff00ff>Ad failed to display...</color>");
        AnswerFalse();
    }

    private void AnswerFalse()
    {
        if (requestPending)
        {
            Answer(false);
        }
    }

    // the request stays pending while its caller hears the answer, so a request made from inside the answer is
    // refused as pending; it ends even if the caller's answer throws
    private void Answer(bool result)
    {
        try
        {
            // The delegate stays stored afterwards; requestPending alone decides whether it may be
            // called, and the next accepted request replaces it.
            requestedActionOnComplete?.Invoke(result);
        }
        finally
        {
            requestPending = false;
        }
    }

    private void Log(string line)
    {
        if (log)
        {
            StringDebug.Log(line);
        }
    }
}
