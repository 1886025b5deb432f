using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>
/// Builds the "VeltoSDK" template: the root with <see cref="Velto"/>, then one child per module in start
/// order (consent, ads, AB testing, attribution, social, product analytics, the placeholder module).
/// Identifiers come from the build settings.
/// </summary>
public static class VeltoTemplate
{
    public static readonly string[] ChildNames = ["Consent", "Ads", "ABTesting", "Attribution", "Social", "ProductAnalytics", "Placeholder"];

    public static GameObject Build() => Build(BuildSettings.Current);

    public static GameObject Build(BuildSettings settings)
    {
        var root = GameObject.CreateTemplate(Velto.TemplateName);
        root.AddComponent<Velto>();

        var gdpr = Child(root, 0).AddComponent<GDPRMan>();
        gdpr.gdprDialogTemplate = GDPRDialogTemplate.Build();
        gdpr.partnerLinks = settings.PartnerLinks.ToList();

        var max = Child(root, 1).AddComponent<MAXMan>();
        max.interstitialUnitID = Ids(settings.InterstitialUnit);
        max.rewardedAdUnitID = Ids(settings.RewardedUnit);
        max.bannerAdUnitID = Ids(settings.BannerUnit);
        max.helperCanvasTemplate = MAXHelperCanvasTemplate.Build();
        // the shipped game keeps the test buttons hidden; a tester switches them on in the template
        max.enableTestUI = false;

        var ab = Child(root, 2).AddComponent<ABMan>();
        ab.testPanelTemplate = TestABPanelTemplate.Build();

        var adjust = Child(root, 3).AddComponent<AdjustMan>();
        adjust.appToken = Ids(settings.AttributionAppToken);

        Child(root, 4).AddComponent<FaceBookMan>();

        var ga = Child(root, 5).AddComponent<GameAnalyticsMan>();
        var gaTemplate = GameObject.CreateTemplate("ProductAnalyticsSettings");
        gaTemplate.AddComponent<ProductAnalyticsSettings>();
        ga.gameAnalyticsTemplate = gaTemplate;

        Child(root, 6).AddComponent<FireBaseMan>();
        return root;
    }

    private static GameObject Child(GameObject root, int index) => new(ChildNames[index], root.Transform);

    private static IDKeeper Ids(PlatformIds ids) => new(ids.Android, ids.Ios);
}
