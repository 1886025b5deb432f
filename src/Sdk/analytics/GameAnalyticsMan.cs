/*
 * Starts product analytics through GACore after a short delay and, when testing, sends a design
 * event every 2 s. InitializeSuperEarly creates the settings object first, so it exists when the
 * delayed step reaches the service. IsReady is set from GACore's callback, which on the asking
 * platform waits for the tracking answer; the heartbeat polls that flag.
 */
using System.Collections;
using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Creates the product-analytics settings object and, 0.1 s later, initialises the service through <see cref="GACore"/>.</summary>
public class GameAnalyticsMan : Component, IVeltoInitiatable
{
    public bool enableModuleLogs = true;

    public bool IsReady { get; set; }

    public GameObject? gameAnalyticsTemplate;
    public bool enableTestAnalytics;

    private static readonly WaitForSeconds heartbeatWait = new(2f);

    public string LogColorCode => "8CD14F";

    protected override void Start()
    {
        StartRoutine(Heartbeat());
    }

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        if (gameAnalyticsTemplate is not null)
        {
            Instantiate(gameAnalyticsTemplate);
        }
        Centralizer.Add_DelayedAct(() =>
        {
            // Copied before Init because GACore logs with its own settings. The values are read
            // when the delay ends, so a ForceDisableLogs call made within the 0.1 s still reaches
            // GACore.
            GACore.enableModuleLogs = enableModuleLogs;
            GACore.LogColorCode = LogColorCode;
            GACore.Init(() =>
            {
                onModuleReadyToUse(this);
                IsReady = true;
            });
        }, 0.1f, false);
    }

    public void ForceDisableLogs() => enableModuleLogs = false;

    private IEnumerator Heartbeat()
    {
        var i = 0;
        yield return null;
        while (enableTestAnalytics)
        {
            if (IsReady)
            {
                // The number is the seconds since the first event, in steps of 2: the third event
                // is testevent:timepassed:4.
                ProductAnalyticsService.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "testevent:timepassed:{0}", i));
                i += 2;
                if (enableModuleLogs)
                {
                    StringDebug.Log("GA log sent", LogColorCode);
                }
                yield return heartbeatWait;
            }
            else
            {
                // Not ready yet: look again next frame without advancing the count.
                yield return null;
            }
        }
    }
}
