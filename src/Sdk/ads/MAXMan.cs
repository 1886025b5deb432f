/*
 * Sets up the ad formats and gives game code static calls to show them. InitializeSuperEarly
 * creates a controller for each unit with a valid id, wires the helper canvas and reports the
 * module ready; before that the static show calls find no controller and log an error. The
 * controllers call back when an interstitial closes or a reward is earned, and both callbacks push
 * SkipInterstitialUntil forward. MaxInterstitial.ShowAd reads that limit and refuses to show until
 * it has passed. The instance, controllers and limit belong to the current world.
 */
using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>
/// The ad module: one controller per format (interstitial with a skip window, rewarded with a result,
/// banner kept in its wanted state) and a helper canvas with test buttons.
/// </summary>
public class MAXMan : Component, IVeltoInitiatable
{
    public const string ModuleColor = "9a8ffd";

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public MAXMan? instance;
        public MaxInterstitial? interstitial;
        public MaxRewarded? rewarded;
        public MaxBanner? banner;
        /// <summary>
        /// A point on the Time.RealtimeSinceStartup clock, in seconds, not a duration;
        /// interstitials are skipped while it lies ahead.
        /// </summary>
        public float SkipInterstitialUntil;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static MAXMan? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static MAXMan? Instance
    {
        get => Exists(instance) ? instance : null;
        private set => instance = value;
    }

    public LogLevel ActiveLogLevel = LogLevel.None;
    public bool showMaxMediationDebugger;
    public bool enableTestUI = true;
    public bool enableBannerSafeZone;
    /// <summary>
    /// Seconds without interstitials after one has closed.
    /// </summary>
    public float skipTimeBetweenInterstitials = 15f;
    /// <summary>
    /// Seconds without interstitials after a reward has been earned; a rewarded ad closed without a
    /// reward opens no window.
    /// </summary>
    public float skipTimeAfterRV = 15f;
    public IDKeeper interstitialUnitID = new();
    public IDKeeper rewardedAdUnitID = new();
    public IDKeeper bannerAdUnitID = new();
    public GameObject? helperCanvasTemplate;
    public MAXAdsHelperCanvasController? helperCanvas;

    public bool IsReady { get; set; }

    public static MaxInterstitial? interstitial
    {
        get => S.interstitial;
        set => S.interstitial = value;
    }

    public static MaxRewarded? rewarded
    {
        get => S.rewarded;
        set => S.rewarded = value;
    }

    public static MaxBanner? banner
    {
        get => S.banner;
        set => S.banner = value;
    }

    public static float SkipInterstitialUntil
    {
        get => S.SkipInterstitialUntil;
        private set => S.SkipInterstitialUntil = value;
    }

    public const float MediationDebuggerDelay = 5f;
    public string LogColorCode => ModuleColor;

    public static void ShowInterstitial()
    {
        if (interstitial is null)
        {
            Log.Error("interstitial AD not setup!");
            return;
        }
        interstitial.ShowAd();
    }

    public static void ShowRV(Action<bool>? onComplete)
    {
        if (rewarded is null)
        {
            Log.Error("rewarded AD not setup!");
            // The caller is answered even when there is no controller, so game code waiting for
            // the result does not hang.
            onComplete?.Invoke(false);
            return;
        }
        rewarded.ShowAd(onComplete);
    }

    public static void ShowBanner()
    {
        if (banner is null)
        {
            Log.Error("banner AD not setup!");
            return;
        }
        // Only records the wanted state; MaxBanner's routine makes the service follow, which can
        // take about a second.
        banner.SetActive(true);
    }

    public static void HideBanner()
    {
        if (banner is null)
        {
            Log.Error("banner AD not setup!");
            return;
        }
        banner.SetActive(false);
    }

    public static void Set_MinimumInterstitialGap(float value)
    {
        if (Instance is not null)
        {
            // Takes effect when the next window opens; a window already running keeps its end.
            // Without an instance the call does nothing, so call it after initialisation.
            Instance.skipTimeBetweenInterstitials = value;
        }
    }

    public static void Set_InterstitialSkipTimeAfterRV(float value)
    {
        if (Instance is not null)
        {
            Instance.skipTimeAfterRV = value;
        }
    }

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        // Zero lies in the past on the realtime clock, so the first interstitial is not held back.
        SkipInterstitialUntil = 0f;
        if (ActiveLogLevel >= LogLevel.Important)
        {
            StringDebug.Log("Max init", LogColorCode);
        }
        // isValid guards the id! below. A unit without a valid id gets no controller, and its show
        // calls then report that the ad is not set up.
        if (interstitialUnitID.isValid)
        {
            interstitial = new MaxInterstitial(interstitialUnitID.id!, OnInterstitialComplete);
        }
        if (rewardedAdUnitID.isValid)
        {
            rewarded = new MaxRewarded(rewardedAdUnitID.id!, OnRVComplete, false);
        }
        if (bannerAdUnitID.isValid)
        {
            banner = new MaxBanner(bannerAdUnitID.id!, new Color(1f, 1f, 1f, 1f), false);
        }
        if (showMaxMediationDebugger)
        {
            Centralizer.Add_DelayedAct(AdMediationService.ShowMediationDebugger, MediationDebuggerDelay, false);
        }
        // The canvas is optional: without a template the ads work the same, only the test buttons
        // and the safe zone are absent.
        if (helperCanvasTemplate is not null)
        {
            var go = Instantiate(helperCanvasTemplate, Transform);
            helperCanvas = go.GetComponent<MAXAdsHelperCanvasController>();
            if (helperCanvas is not null)
            {
                helperCanvas.testCanvas?.SetActive(enableTestUI);
                helperCanvas.bannerSafeZone?.SetActive(enableBannerSafeZone);
                helperCanvas.showBanner?.OnClick.AddListener(ShowBanner);
                helperCanvas.hideBanner?.OnClick.AddListener(HideBanner);
                helperCanvas.showInterStitial?.OnClick.AddListener(ShowInterstitial);
                helperCanvas.showRV?.OnClick.AddListener(TestRV);
            }
        }
        // Instance is set before the module reports ready, so code run by that callback can
        // already use it; IsReady turns true only after the callback returns.
        Instance = this;
        onModuleReadyToUse(this);
        IsReady = true;
    }

    public void ForceDisableLogs() => ActiveLogLevel = LogLevel.None;

    private void OnInterstitialComplete() => OpenSkipWindow(skipTimeBetweenInterstitials);

    private void OnRVComplete() => OpenSkipWindow(skipTimeAfterRV);

    private static void OpenSkipWindow(float gap) => InterstitialSkipTime_SuggestNewLimit(Time.RealtimeSinceStartup + gap);

    private static void InterstitialSkipTime_SuggestNewLimit(float newTimeLimit)
    {
        // The limit only moves later, so a short window cannot cut a longer one. With a limit of
        // 115, a reward at 105 with a gap of 5 suggests 110 and is ignored; with a gap of 15 it
        // suggests 120 and is taken.
        if (newTimeLimit > SkipInterstitialUntil)
        {
            SkipInterstitialUntil = newTimeLimit;
        }
    }

    private void TestRV()
    {
        ShowRV(result =>
        {
            if (ActiveLogLevel >= LogLevel.Important)
            {
                StringDebug.Log(string.Format(CultureInfo.InvariantCulture, "RV completed with success result: {0}", result), LogColorCode);
            }
        });
    }
}
