namespace Tugtown.Services;

/// <summary>The events of one full-screen format; each carries the ad unit id first.</summary>
public sealed class FullScreenAdEvents
{
    /// <summary>An ad was loaded.</summary>
    public event Action<string, AdInfo>? OnAdLoadedEvent;

    /// <summary>A load failed.</summary>
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;

    /// <summary>The ad is on screen.</summary>
    public event Action<string, AdInfo>? OnAdDisplayedEvent;

    /// <summary>The player tapped the ad.</summary>
    public event Action<string, AdInfo>? OnAdClickedEvent;

    /// <summary>The ad was closed.</summary>
    public event Action<string, AdInfo>? OnAdHiddenEvent;

    /// <summary>The ad could not be shown.</summary>
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;

    /// <summary>The ad earned revenue.</summary>
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>A rewarded ad granted its reward.</summary>
    public event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;

    internal void RaiseLoaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);

    internal void RaiseLoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);

    internal void RaiseDisplayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);

    internal void RaiseClicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);

    internal void RaiseHidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);

    internal void RaiseDisplayFailed(string id, ErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);

    internal void RaiseRevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);

    internal void RaiseReward(string id, Reward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);

    internal void Clear()
    {
        OnAdLoadedEvent = null;
        OnAdLoadFailedEvent = null;
        OnAdDisplayedEvent = null;
        OnAdClickedEvent = null;
        OnAdHiddenEvent = null;
        OnAdDisplayFailedEvent = null;
        OnAdRevenuePaidEvent = null;
        OnAdReceivedRewardEvent = null;
    }
}
