using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.App.DevScenes;

/// <summary>
/// Developer scenes that put the SDK's screens up for a look: the consent dialog on its warning page (over
/// the splash), and an interstitial ad as soon as one is loaded.
/// </summary>
internal static class SdkShowcaseScenes
{
    public const string ConsentWarning = "sdk-consent-warning";
    public const string ConsentOptions = "sdk-consent-options";
    public const string Interstitial = "sdk-interstitial";

    public static void BuildConsentWarning(Scene scene)
    {
        VeltoSplashScene.Build(scene);
        new GameObject("ConsentDriver").AddComponent<ConsentWarningDriver>();
    }

    public static void BuildConsentOptions(Scene scene)
    {
        VeltoSplashScene.Build(scene);
        new GameObject("ConsentDriver").AddComponent<ConsentWarningDriver>().stopAtOptions = true;
    }

    public static void BuildInterstitial(Scene scene)
    {
        var canvas = UiParts.Canvas("Backdrop", 0);
        UiParts.Panel(canvas.Transform, "Fill", new Color(0.5f, 0.75f, 0.95f));
        new GameObject("AdDriver").AddComponent<InterstitialDriver>();
    }

    /// <summary>Walks the open consent dialog to its options page, switches ads off and accepts.</summary>
    private sealed class ConsentWarningDriver : Component
    {
        public bool stopAtOptions;
        private bool _done;

        protected override void Update()
        {
            if (_done || !GDPRMan.IsDialogOpen || GDPRMan.gdprCanvas!.proceedButton!.OnClick.CodeListenerCount == 0)
            {
                return;
            }
            var dialog = GDPRMan.gdprCanvas;
            dialog.paranoiaButton!.Press();
            dialog.paranoiaButton.Press();
            dialog.analyticsToggle!.IsOn = true;
            dialog.adsToggle!.IsOn = false;
            if (!stopAtOptions)
            {
                dialog.proceedButton!.Press();
            }
            _done = true;
        }
    }

    /// <summary>Shows an interstitial once the ad module has one loaded.</summary>
    private sealed class InterstitialDriver : Component
    {
        private bool _done;

        protected override void Update()
        {
            if (_done || MAXMan.interstitial is not { } ad || !AdMediationService.IsInterstitialReady(ad.adUnitId))
            {
                return;
            }
            MAXMan.ShowInterstitial();
            _done = true;
        }
    }
}
