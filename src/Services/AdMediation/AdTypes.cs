namespace Tugtown.Services;

/// <summary>Whether the consent dialog applies to this user, as the ad-mediation configuration says.</summary>
public enum ConsentDialogState
{
    /// <summary>Not known.</summary>
    Unknown,
    /// <summary>A consent dialog applies.</summary>
    Applies,
    /// <summary>No consent dialog applies.</summary>
    DoesNotApply,
}

/// <summary>The ad-mediation configuration handed to the initialised event.</summary>
public sealed record SdkConfiguration(ConsentDialogState ConsentDialogState, bool IsSuccessfullyInitialized);

/// <summary>The ad formats of the ad-mediation service.</summary>
public enum AdFormat
{
    /// <summary>Full screen, between moments of play.</summary>
    Interstitial,
    /// <summary>Full screen, watched for a reward.</summary>
    Rewarded,
    /// <summary>A strip at the bottom of the screen.</summary>
    Banner,
}

/// <summary>Where a banner sits.</summary>
public enum BannerPosition
{
    /// <summary>Bottom centre.</summary>
    BottomCenter,
    /// <summary>Top centre.</summary>
    TopCenter,
}

/// <summary>What a unit is doing.</summary>
public enum AdUnitState
{
    /// <summary>Nothing loaded.</summary>
    Idle,
    /// <summary>A load is under way.</summary>
    Loading,
    /// <summary>An ad is loaded.</summary>
    Ready,
    /// <summary>An ad is on screen.</summary>
    Showing,
}

/// <summary>What the service tells about an ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record ErrorInfo(int Code, string Message);

/// <summary>The reward of a rewarded ad.</summary>
public sealed record Reward(string Label, int Amount);
