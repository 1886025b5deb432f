namespace Tugtown.Services;

/// <summary>How the ad-mediation stand-in behaves: latencies, fill rate, forced failures, the close countdown.</summary>
public sealed class AdSimulation
{
    /// <summary>
    /// Real seconds from the initialise call to the initialised event. The stand-in answers from this machine, so
    /// its default is short: every module waits for this event, and the first level opens only after them.
    /// </summary>
    public float InitLatency { get; set; } = 0.05f;

    /// <summary>Real seconds from a load request to the loaded or load-failed event.</summary>
    public float LoadLatency { get; set; } = 0.5f;

    /// <summary>Share of load requests that fill, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>The next this many load requests fail whatever the fill rate.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>Real seconds before a full-screen ad can be closed (a rewarded ad grants its reward then).</summary>
    public float CloseAfterSeconds { get; set; } = 3f;

    /// <summary>What the initialised configuration says about the consent dialog.</summary>
    public bool ConsentDialogApplies { get; set; } = true;

    /// <summary>A copy (tests change theirs freely).</summary>
    public AdSimulation Clone() => (AdSimulation)MemberwiseClone();
}
