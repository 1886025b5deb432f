namespace Tugtown.Services;

/// <summary>
/// assets/settings/build.json as it is written (assets/README.md describes it; <see cref="BuildSettingsSchema"/>
/// checks it). The texts that an environment variable may replace are optional here: the schema asks for
/// them when no variable gives them.
/// </summary>
internal sealed class BuildSettingsFile
{
    public string? DisplayName { get; init; }
    public string? SdkKey { get; init; }
    public required AdUnitsEntry AdUnits { get; init; }
    public required AttributionEntry Attribution { get; init; }
    public required List<string> PartnerLinks { get; init; }
    public string? ShareLink { get; init; }
    public required SocialAccountEntry SocialTestAccount { get; init; }
    public AdMediationEntry? AdMediation { get; init; }

    /// <summary>One value per platform.</summary>
    internal sealed class PlatformEntry
    {
        public string? Android { get; init; }
        public string? Ios { get; init; }
    }

    internal sealed class AdUnitsEntry
    {
        public required PlatformEntry Interstitial { get; init; }
        public required PlatformEntry Rewarded { get; init; }
        public required PlatformEntry Banner { get; init; }
    }

    internal sealed class AttributionEntry
    {
        public required PlatformEntry AppToken { get; init; }
        public required PlatformEntry TestAppToken { get; init; }
        public required PlatformEntry TestEventToken { get; init; }
        public string? ReferenceAppIdentifier { get; init; }
    }

    internal sealed class SocialAccountEntry
    {
        public required string UserId { get; init; }
        public required string Name { get; init; }
        public required string Email { get; init; }
        public required List<string> Permissions { get; init; }
    }

    /// <summary>The ad-mediation stand-in's behaviour; what is left out keeps its default.</summary>
    internal sealed class AdMediationEntry
    {
        public float? InitLatencySeconds { get; init; }
        public float? LoadLatencySeconds { get; init; }
        public float? FillRate { get; init; }
        public int? FailNextLoads { get; init; }
        public float? CloseAfterSeconds { get; init; }
        public bool? ConsentDialogApplies { get; init; }
    }
}
