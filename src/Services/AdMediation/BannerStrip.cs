/*
 * Builds a unit's banner on its first show and keeps the canvas object in the unit's Strip, which
 * AdMediationService then switches on and off.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The banner strip at the bottom centre of the screen.</summary>
internal static class BannerStrip
{
    public static GameObject For(AdUnit unit)
    {
        if (EngineObject.Exists(unit.Strip))
        {
            return unit.Strip;
        }
        var canvas = UiParts.Canvas("BannerAd", 900, keepAlive: true);
        // Position and background are read only while building, so a change made afterwards leaves
        // an existing strip as it is.
        var top = unit.Position == BannerPosition.TopCenter;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        var strip = UiParts.Rect(canvas.Transform, "Strip").Place(anchor, new Vector2(0.5f, top ? 1f : 0f), new Vector2(1080f, 150f), Vector2.Zero);
        var bg = strip.GameObject.AddComponent<Image>();
        bg.Color = unit.Background;
        UiParts.Label(strip.Transform, "Text", "Ad · your banner here", 44f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 120f), Vector2.Zero, new Color(0.15f, 0.15f, 0.2f));
        unit.Strip = canvas.GameObject;
        return unit.Strip;
    }
}
