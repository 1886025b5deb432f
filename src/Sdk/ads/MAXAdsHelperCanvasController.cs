using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>The ad module's helper canvas: the banner safe zone and the test buttons.</summary>
public class MAXAdsHelperCanvasController : Component
{
    public GameObject? bannerSafeZone;
    public GameObject? testCanvas;
    public Button? showBanner;
    public Button? hideBanner;
    public Button? showRV;
    public Button? showInterStitial;
}
