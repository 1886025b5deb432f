/*
 * Checks how a canvas and the rects below it turn anchors, pivots, sizes and scale into positions
 * in canvas units. Each case sets a screen size, directly or through UiScene, builds a small tree
 * of RectTransforms and compares the computed rect with one worked out by hand. Screen is static
 * state shared by the cases, so the size has to be set before a rect is read. Coordinates grow
 * right and up from the canvas's lower-left corner.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.UI;

public class RectLayoutTests
{
    public RectLayoutTests() => World.Begin();

    /// <summary>
    /// Match 0 scales by width and match 1 by height, against a 1080×1920 reference. For 960×540
    /// with match 1 the scale is 540 / 1920 = 0.28125, so the width is 960 / 0.28125 = 3413.333
    /// units.
    /// </summary>
    [Theory]
    // screen, match → canvas size in canvas units
    [InlineData(1080, 1920, 0.5f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1080, 0f, 1080f, 1080f)]
    [InlineData(1080, 1080, 1f, 1920f, 1920f)]
    [InlineData(960, 540, 1f, 3413.333f, 1920f)]
    public void The_canvas_scales_the_reference_to_the_screen(int w, int h, float match, float cw, float ch)
    {
        var ui = new UiScene(w, h, match);
        var rect = ui.Canvas.CanvasRect;
        Assert.Equal(cw, rect.Size.X, 1);
        Assert.Equal(ch, rect.Size.Y, 1);
        var child = ui.Rect("full").Stretch();
        Assert.Equal(rect, child.GetRect());
    }

    /// <summary>
    /// The min corner is anchor × canvas + position − pivot × size. Third row: 1080 − 10 − 200 =
    /// 870 and 1920 − 20 − 100 = 1800.
    /// </summary>
    [Theory]
    // anchor, pivot, size, position → min corner (canvas 1080×1920)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 440f, 910f)]
    [InlineData(0f, 0f, 0f, 0f, 200f, 100f, 10f, 20f, 10f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 870f, 1800f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 200f, 100f, 0f, -50f, 440f, 1770f)]
    public void A_point_anchored_rect_sits_by_its_pivot(float ax, float ay, float px, float py, float w, float h, float x, float y, float minX, float minY)
    {
        var ui = new UiScene(540, 960);
        var rt = ui.Rect("r").Place(new Vector2(ax, ay), new Vector2(px, py), new Vector2(w, h), new Vector2(x, y));
        var r = rt.GetRect();
        Assert.Equal(new Vector2(minX, minY), r.Min);
        Assert.Equal(new Vector2(w, h), r.Size);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_a_canvas_without_a_rect_still_lays_out()
    {
        Screen.Width = 1080;
        Screen.Height = 1080;
        // Built without UiScene, which would put a RectTransform on the root; here the canvas
        // itself has to serve as the parent rect.
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().MatchWidthOrHeight = 0f;
        var panel = new GameObject("panel", root.Transform).AddComponent<RectTransform>();
        panel.AnchorMin = new Vector2(0f, 0.5f);
        panel.AnchorMax = new Vector2(1f, 1f);
        // With spread anchors SizeDelta is added to the anchored span: 1080 − 100 = 980 wide,
        // centred, so it starts at x 50. The height is the upper half, 540.
        panel.SizeDelta = new Vector2(-100f, 0f);
        var inner = new GameObject("inner", panel.Transform).AddComponent<RectTransform>().Stretch(10f);

        Assert.Equal(new UiRect(new Vector2(50f, 540f), new Vector2(980f, 540f)), panel.GetRect());
        Assert.Equal(new UiRect(new Vector2(60f, 550f), new Vector2(960f, 520f)), inner.GetRect());
    }

    [Fact]
    public void Local_scale_shrinks_a_rect_and_its_children_about_the_pivot()
    {
        var ui = new UiScene(1080, 1920);
        var panel = ui.Rect("panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);
        var child = ui.Rect("child", panel.Transform).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(100f, 100f), Vector2.Zero);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // Unscaled, the panel spans 340..740 by 760..1160; halved about its centre (540, 960) it
        // starts at (440, 860). The child keeps to the panel's scaled top-right corner (640,
        // 1060), so its 50 units start at (590, 1010).
        Assert.Equal(new UiRect(new Vector2(440f, 860f), new Vector2(200f, 200f)), panel.GetCanvasRect());
        Assert.Equal(new UiRect(new Vector2(590f, 1010f), new Vector2(50f, 50f)), child.GetCanvasRect());
        // GetRect leaves scale out, only GetCanvasRect applies it.
        Assert.Equal(new Vector2(100f, 100f), child.GetRect().Size);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1440, times the UI scale. 1366×768 is
    /// bound by height (768 / 1440 = 0.53333), 400×1000 by width (400 / 1080 = 0.37037).
    /// </summary>
    [Theory]
    // screen, UI scale -> pixels per canvas unit
    [InlineData(1366, 768, 1f, 0.53333f)]
    [InlineData(1228, 691, 1f, 0.47986f)]
    [InlineData(1228, 691, 1.5f, 0.71979f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(540, 960, 2f, 1f)]
    [InlineData(400, 1000, 1f, 0.37037f)]
    public void By_default_the_reference_width_and_at_least_1440_units_of_height_fit_times_the_UI_scale(int w, int h, float uiScale, float scale)
    {
        Screen.Width = w;
        Screen.Height = h;
        Screen.UiScale = uiScale;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var rect = canvas.CanvasRect;
        Assert.True(rect.Size.X * uiScale >= 1080f - 0.5f && rect.Size.Y * uiScale >= Canvas.DefaultFitHeight - 0.5f, $"the canvas is {rect.Size} units on a {w}x{h} screen");
    }
}
