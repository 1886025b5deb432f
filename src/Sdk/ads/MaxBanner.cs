/*
 * Keeps the service's banner in line with the state the game asked for. SetActive only stores the
 * wish; the endless routine started by the constructor compares it with sdkThinksEnabled, the last
 * state sent to the service, and calls show or hide. Centralizer.Instance must therefore exist
 * before a banner is built, as it runs the routine.
 */
using System.Collections;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>The banner controller: a watchdog routine keeps the service's banner in the wanted state.</summary>
public class MaxBanner
{
    public bool log;
    public Color bgColor;
    private bool enabledSetByDeveloper;
    /// <summary>
    /// Starts false like the wanted state, so the routine begins by enforcing the hidden state and
    /// shows nothing until SetActive(true).
    /// </summary>
    public bool sdkThinksEnabled;
    public string adUnitId = "YOUR_AD_UNIT_ID";

    public MaxBanner(string adUnitId, Color backgroundColor, bool log)
    {
        this.adUnitId = adUnitId;
        bgColor = backgroundColor;
        this.log = log;
        AdMediationService.CreateBanner(adUnitId, BannerPosition.BottomCenter);
        AdMediationService.SetBannerBackgroundColor(adUnitId, bgColor);
        Centralizer.Instance.StartRoutine(ControlBannerRoutine());
    }

    public bool bannerShouldBeEnabled => enabledSetByDeveloper;

    public void SetActive(bool enable) => enabledSetByDeveloper = enable;

    private IEnumerator ControlBannerRoutine()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            if (bannerShouldBeEnabled != sdkThinksEnabled)
            {
                sdkThinksEnabled = bannerShouldBeEnabled;
                if (sdkThinksEnabled)
                {
                    Log("<color='magenta'>Banner enabled</color>");
                    AdMediationService.ShowBanner(adUnitId);
                }
                else
                {
                    Log("<color='magenta'>Banner disabled</color>");
                    AdMediationService.HideBanner(adUnitId);
                }
                // After a switch the next check comes a second later, so quick on-off toggles
                // within that second collapse into the last one.
                yield return wait;
            }
            else if (!bannerShouldBeEnabled)
            {
                Log("<color='magenta'>Banner disable enforced</color>");
                AdMediationService.HideBanner(adUnitId);
                yield return wait;
            }
            else
            {
                // While the banner is shown as wanted nothing is sent, and checking again without
                // the one-second wait lets a hide request act quickly.
                yield return null;
            }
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
