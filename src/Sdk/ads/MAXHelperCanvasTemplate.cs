/*
 * Builds in code the ad module's overlay as a template, and stores its pieces in the fields of a
 * MAXAdsHelperCanvasController. The banner strip and the test column are separate children of the
 * canvas, so either can be shown or hidden without the other. The buttons get no click handlers
 * here.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Builds the ad module's helper canvas: a banner safe zone and a column of test buttons.</summary>
public static class MAXHelperCanvasTemplate
{
    public const int SortOrder = 400;

    public static GameObject Build()
    {
        var go = GameObject.CreateTemplate("MAXHelperCanvas");
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = go.AddComponent<MAXAdsHelperCanvasController>();
        var t = go.Transform;
        var zone = UiParts.Rect(t, "BannerSafeZone").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1080f, 160f), Vector2.Zero);
        zone.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        c.bannerSafeZone = zone.GameObject;
        // Anchored to the middle of the right edge, 20 units in. The buttons below step down by
        // 140 and are 110 tall, leaving gaps of 30; a fifth at -620 would fall outside the 560
        // height.
        var test = UiParts.Rect(t, "TestButtons").Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(300f, 560f), new Vector2(-20f, 0f));
        c.testCanvas = test.GameObject;
        var purple = Color.FromHex(MAXMan.ModuleColor);
        c.showBanner = UiParts.Button(test.Transform, "ShowBanner", "Show banner", new Vector2(0.5f, 1f), new Vector2(280f, 110f), new Vector2(0f, -60f), purple, 44f);
        c.hideBanner = UiParts.Button(test.Transform, "HideBanner", "Hide banner", new Vector2(0.5f, 1f), new Vector2(280f, 110f), new Vector2(0f, -200f), purple, 44f);
        c.showRV = UiParts.Button(test.Transform, "ShowRV", "Show rewarded", new Vector2(0.5f, 1f), new Vector2(280f, 110f), new Vector2(0f, -340f), purple, 44f);
        c.showInterStitial = UiParts.Button(test.Transform, "ShowInterstitial", "Show interstitial", new Vector2(0.5f, 1f), new Vector2(280f, 110f), new Vector2(0f, -480f), purple, 44f);
        return go;
    }
}
