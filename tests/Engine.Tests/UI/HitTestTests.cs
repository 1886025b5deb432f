/*
 * Checks which object a screen pixel hits, given canvas scale, local scale, drawing order, sort
 * order and active state. Tests lay out widgets in canvas units, turn a canvas point into a pixel
 * with UiScene.Pixel, and hand that to UiRaycaster. Raycast gives the object that was hit, while
 * IsOverUi only tells whether there was one. Most tests use a 1080×1920 screen, where the scale is
 * 1 and pixels equal canvas units.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.UI;

public class HitTestTests
{
    public HitTestTests() => World.Begin();

    /// <summary>
    /// The rows cover both the reference shape and screens where width alone (match 0) or height
    /// alone (match 1) sets the scale. At 1280×720 with match 1 the scale is 0.375 and the canvas
    /// is about 3413 units wide.
    /// </summary>
    [Theory]
    // screen size and match: the same anchored button is found at its scaled place
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(720, 1600, 0f)]
    [InlineData(1280, 720, 1f)]
    public void A_press_finds_an_anchored_button_through_the_canvas_scale(int w, int h, float match)
    {
        var ui = new UiScene(w, h, match);
        var b = ui.Button("corner", new Vector2(1f, 0f), new Vector2(200f, 120f), new Vector2(-150f, 100f));
        var rect = b.GetComponent<RectTransform>()!.GetCanvasRect();
        var canvasWidth = ui.Canvas.CanvasRect.Size.X;

        // The centre lies 150 units in from the right edge and the half width is 100, so the left
        // edge is 250 units in: 830 on a canvas 1080 wide.
        Assert.Equal(canvasWidth - 250f, rect.Min.X, 2);
        Assert.True(UiRaycaster.Raycast(ui.Pixel(rect.Center), out var hit));
        Assert.Same(b.GameObject, hit.Target);
        Assert.False(UiRaycaster.IsOverUi(ui.Pixel(rect.Min - new Vector2(5f, 5f))), "just outside the corner misses");
        Assert.True(UiRaycaster.IsOverUi(ui.Pixel(rect.Max - new Vector2(2f, 2f))), "just inside the far corner hits");
    }

    /// <summary>
    /// At a quarter scale the 800-unit panel shows as 200 units, from 440 to 640 across. The second
    /// point, x = 690, is outside that but within the unscaled 140 to 940.
    /// </summary>
    [Fact]
    public void A_scaled_panel_is_hit_where_it_shows_not_where_it_would_be_unscaled()
    {
        var ui = new UiScene(1080, 1920);
        var panel = ui.Rect("panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800f, 800f), Vector2.Zero);
        panel.GameObject.AddComponent<Image>();
        panel.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);

        Assert.True(UiRaycaster.IsOverUi(ui.Pixel(new Vector2(540f, 960f))));
        Assert.False(UiRaycaster.IsOverUi(ui.Pixel(new Vector2(540f + 150f, 960f))), "inside the unscaled rect, outside the shown one");
    }

    /// <summary>
    /// Both buttons cover the same square, so only order can decide. On one canvas the later
    /// sibling wins; between canvases the higher SortOrder wins, even over creation order, as the
    /// change to -1 shows.
    /// </summary>
    [Fact]
    public void The_topmost_target_wins_by_sibling_order_and_by_canvas_sort_order()
    {
        var ui = new UiScene(1080, 1920);
        var under = ui.Button("under", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        var over = ui.Button("over", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        UiRaycaster.Raycast(ui.Pixel(new Vector2(540f, 960f)), out var hit);
        Assert.Same(over.GameObject, hit.Target);

        var topRoot = new GameObject("Top canvas");
        var top = topRoot.AddComponent<Canvas>();
        top.SortOrder = 5;
        var cover = new GameObject("cover", topRoot.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        // A fully transparent image still catches presses: the image's own colour does not count,
        // unlike the alpha of a canvas group.
        cover.AddComponent<Image>().Color = Color.Clear;
        UiRaycaster.Raycast(ui.Pixel(new Vector2(540f, 960f)), out hit);
        Assert.Same(cover, hit.Target);

        top.SortOrder = -1;
        UiRaycaster.Raycast(ui.Pixel(new Vector2(540f, 960f)), out hit);
        Assert.Same(over.GameObject, hit.Target);
        Assert.NotNull(under);
    }

    [Fact]
    public void A_canvas_inside_another_takes_presses_by_its_own_sort_order()
    {
        var ui = new UiScene(1080, 1920);
        var high = ui.Button("high", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        // later in the outer canvas's child order, but on a canvas sorted below it
        var inner = new GameObject("Inner canvas", ui.Root.Transform);
        inner.AddComponent<Canvas>().SortOrder = -5;
        var low = ui.Button("low", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero, inner.Transform);

        UiRaycaster.Raycast(ui.Pixel(new Vector2(540f, 960f)), out var hit);
        Assert.Same(high.GameObject, hit.Target);
        // With the upper button gone the same pixel reaches the inner canvas, which proves that
        // "low" was there to be hit and had only lost by sort order.
        high.GameObject.SetActive(false);
        UiRaycaster.Raycast(ui.Pixel(new Vector2(540f, 960f)), out hit);
        Assert.Same(low.GameObject, hit.Target);
    }

    /// <summary>
    /// The label is drawn last and covers the screen, yet the panel is hit, because a Text is not a
    /// raycast target by default. Removing layers one at a time then shows what lies beneath.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_graphics_that_are_not_raycast_targets_are_looked_through()
    {
        var ui = new UiScene(1080, 1920);
        var under = ui.Button("under", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        var panel = ui.Rect("panel").Stretch();
        panel.GameObject.AddComponent<Image>();
        var label = ui.Rect("label").Stretch().GameObject.AddComponent<Text>();
        // Worked out before the root is switched off, so the last check uses the same pixel as the
        // others.
        var centre = ui.Pixel(new Vector2(540f, 960f));

        UiRaycaster.Raycast(centre, out var hit);
        Assert.Same(panel.GameObject, hit.Target);

        panel.GameObject.SetActive(false);
        UiRaycaster.Raycast(centre, out hit);
        Assert.Same(under.GameObject, hit.Target);
        Assert.False(label.RaycastTarget);

        ui.Root.SetActive(false);
        Assert.False(UiRaycaster.IsOverUi(centre), "a switched-off canvas takes no press");
    }
}
