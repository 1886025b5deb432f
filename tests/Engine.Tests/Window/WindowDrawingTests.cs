/*
 * Opens real windows in the test process and checks what they draw, how they are sized and how a
 * missing display is reported. The drawing cases build a scene, run a few frames, save a
 * screenshot to a temporary folder and read single pixels back from the PNG. Window cases hold
 * DisplayLock while the window is open, and the collection keeps them from running beside other
 * tests. Environment variables belong to the whole process, so the cases that change one put it
 * back in a finally block.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Engine.Window;
using EColor = Tugtown.Engine.Color;

namespace Tugtown.Tests.Engine.Window;

/// <summary>
/// Without this collection the cases could run in parallel with others and share the window
/// library's per-process state.
/// </summary>
[Collection(WindowInThisProcess.Name)]
public sealed class WindowDrawingTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so each has its own folder, removed in
    /// Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-window-").FullName;

    public WindowDrawingTests() => World.Begin();

    public void Dispose()
    {
        World.Begin();
        Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void A_scene_and_its_UI_show_in_the_saved_frame()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        // Both sky colours are the same, so a sky pixel has one expected value at any height.
        cam.SkyTop = EColor.FromHex("0000FF");
        cam.SkyHorizon = EColor.FromHex("0000FF");
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        camera.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 20f, 0f);
        // a red box to the right of the view's centre: right must stay right
        Primitives.Create(PrimitiveShape.Cube, "Box", new Material("red", EColor.FromHex("FF2020")), null).Transform.Position = new Vector3(1.5f, 0.5f, 0f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // At 270×480 the canvas scale is min(270 / 1080, 480 / 1440) = 0.25, so this panel covers
        // 100×75 pixels in the top-left corner: (5, 5) is inside, (265, 5) outside.
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(400f, 300f), Vector2.Zero);
        panel.GameObject.AddComponent<Image>().Color = EColor.FromHex("20FF20");
        // In pixels the bar is 200×50, raised 25 from the bottom, which is rows 405..455 of the
        // picture. Row 440 crosses it; half filled, it is white up to x 135.
        var bar = new GameObject("Bar", canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(800f, 200f), new Vector2(0f, 100f));
        var fill = bar.GameObject.AddComponent<Image>();
        fill.Color = EColor.White;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        // The label's box is 150×50 pixels with its centre 125 above the middle, clear of the
        // fixed pixels read below.
        var label = new GameObject("Label", canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), new Vector2(0f, 500f));
        label.GameObject.AddComponent<Text>().Value = "A label that is far too long to fit its box at this size, so it shrinks";

        var shot = Path.Combine(_folder, "frame.png");
        // Usings are disposed in reverse, so the window closes before the display lock is let go.
        using (DisplayLock.Take())
        using (var window = GameWindow.Open(270, 480, "test", FontFolder(), captureFrames: true))
        {
            // Frames have to run while the window is open, and captureFrames has to be on, before
            // a screenshot can be saved.
            Frames.Run(5);
            Assert.True(window.SaveScreenshot(shot));
        }

        // The 1×1 size is only a start: loading the PNG gives the texture the picture's size, as
        // the next check proves.
        var png = new Texture2D(1, 1);
        Assert.True(png.LoadImage(File.ReadAllBytes(shot)));
        Assert.Equal((270, 480), (png.Width, png.Height));
        Assert.True(IsNear(png.GetPixel(5, 5), EColor.FromHex("20FF20")), $"the panel fills the top-left corner: {png.GetPixel(5, 5)}");
        Assert.True(IsNear(png.GetPixel(265, 5), EColor.FromHex("0000FF")), $"the sky shows beside it: {png.GetPixel(265, 5)}");
        // the bar spans x 35..235 at the bottom, filled from the left to its middle
        Assert.True(IsNear(png.GetPixel(80, 440), EColor.White), $"the filled half: {png.GetPixel(80, 440)}");
        Assert.False(IsNear(png.GetPixel(200, 440), EColor.White), "the empty half");
        var (red, redX) = Reddest(png);
        // Light changes the box's shade, so the test asks for clearly dominant red instead of an
        // exact colour.
        Assert.True(red.R > 0.35f && red.G < 0.2f && red.B < 0.2f, $"the lit box shows red: {red}");
        Assert.True(redX > 135, $"the box at +x shows right of the centre (x {redX})");
    }

    [WindowFact]
    public void The_players_gamepad_mappings_are_applied_as_the_window_opens_and_a_bad_line_is_named()
    {
        const string good = "030000005e0400008e02000014010000,Test Pad,a:b0,b:b1,x:b2,y:b3,start:b7,leftshoulder:b4,rightshoulder:b5,";
        var before = Environment.GetEnvironmentVariable(GamepadMappings.Variable);
        Environment.SetEnvironmentVariable(GamepadMappings.Variable, good + "\nnot a mapping\n");
        // Capture starts ahead of the window so that messages logged while it opens are in the
        // list.
        var log = Log.StartCapture();
        try
        {
            using (DisplayLock.Take())
            using (var window = GameWindow.Open(270, 480, "test", FontFolder(), captureFrames: false))
            {
                // The bad line is passed over and does not stop the good one from counting.
                Assert.Equal(1, window.GamepadMappingsApplied);
            }
            Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("line 2: not a mapping", StringComparison.Ordinal));
            Assert.Contains(log, e => e.Message == $"gamepad mappings: 1 from {GamepadMappings.Variable} applied");
        }
        finally
        {
            Environment.SetEnvironmentVariable(GamepadMappings.Variable, before);
        }
    }

    [WindowFact]
    public void Boxes_drawn_together_keep_their_own_colours_and_a_silhouette_shows_only_where_its_object_is_hidden()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.SkyTop = cam.SkyHorizon = EColor.FromHex("000080");
        camera.Transform.Position = new Vector3(0f, 0f, -6f);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 20f, 0f);
        // Each box gets its own material on the same cube shape, so only the colour, place and
        // scale differ between them.
        GameObject Box(string name, string color, Vector3 at, Vector3 size)
        {
            var box = Primitives.Create(PrimitiveShape.Cube, name, new Material(name, EColor.FromHex(color)), null);
            box.Transform.Position = at;
            box.Transform.LocalScale = size;
            return box.GameObject;
        }
        // one mesh, three colours: the same draw call must give each its own
        Box("red", "FF2020", new Vector3(-1f, 1.5f, 0f), Vector3.One);
        Box("green", "20FF20", new Vector3(1f, 1.5f, 0f), Vector3.One);
        // a box in full view with a silhouette shows itself; one behind a wall shows the silhouette over the wall
        Box("shown", "FF20FF", new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.6f, 0.6f)).AddComponent<Silhouette>().Color = EColor.FromHex("FFFF00");
        // The camera looks along +z from z −6, so the wall at z −1 stands in front of the hidden
        // box at z 1.
        Box("wall", "808080", new Vector3(0f, -1.5f, -1f), new Vector3(1.6f, 1.2f, 0.2f));
        Box("hidden", "2020FF", new Vector3(0f, -1.5f, 1f), Vector3.One).AddComponent<Silhouette>().Color = EColor.FromHex("FFFF00");

        var shot = Path.Combine(_folder, "silhouette.png");
        using (DisplayLock.Take())
        using (var window = GameWindow.Open(270, 480, "test", FontFolder(), captureFrames: true))
        {
            Frames.Run(5);
            Assert.True(window.SaveScreenshot(shot));
        }

        var png = new Texture2D(1, 1);
        Assert.True(png.LoadImage(File.ReadAllBytes(shot)));
        // the picture's rows run down the screen: the red box is at the left of the top half, the green at the right
        var red = png.GetPixel(66, 136);
        var green = png.GetPixel(204, 136);
        var shown = png.GetPixel(135, 226);
        var hidden = png.GetPixel(135, 345);
        // This point lies below and to the left of the silhouette, where only the wall is seen.
        var wall = png.GetPixel(90, 400);
        Assert.True(red.R > 0.35f && red.G < 0.2f && red.B < 0.2f, $"the red box: {red}");
        Assert.True(green.G > 0.35f && green.R < 0.2f && green.B < 0.2f, $"the green box: {green}");
        Assert.True(shown.R > 0.35f && shown.B > 0.35f && shown.G < 0.2f, $"the box in view shows its own colour, not its silhouette: {shown}");
        // The silhouette is compared with its exact colour, within a tenth, while the lit boxes
        // are only judged by their dominant channels.
        Assert.True(IsNear(hidden, EColor.FromHex("FFFF00")), $"the hidden box shows as its silhouette over the wall: {hidden}");
        // Near-equal channels mean grey; yellow would fail on blue, and the sky on its lack of
        // red.
        Assert.True(wall.R > 0.25f && MathF.Abs(wall.R - wall.B) < 0.1f && MathF.Abs(wall.R - wall.G) < 0.1f, $"the wall beside the silhouette is grey: {wall}");
        Assert.True(IsNear(png.GetPixel(10, 10), EColor.FromHex("000080")), $"the sky shows where nothing is: {png.GetPixel(10, 10)}");
    }

    /// <summary>
    /// With no size asked, the window is 16:9, or 9:16 on an upright area, within nine tenths of
    /// both sides. 1366×768: 0.9 × 768 gives 691, and 691 × 16 / 9 gives 1228. An asked shape is
    /// kept: 720×1280 shrinks to 691 high and 691 × 720 / 1280 = 388 wide. Fractions are dropped,
    /// and only an asked size that had to shrink counts as reduced.
    /// </summary>
    [Theory]
    // asked size (0: none) on a work area → the window's size, and whether it was reduced
    [InlineData(0, 0, 1366, 768, 1228, 691, false)]
    [InlineData(0, 0, 1280, 800, 1152, 648, false)]
    [InlineData(0, 0, 1920, 1080, 1728, 972, false)]
    [InlineData(0, 0, 2560, 1440, 2304, 1296, false)]
    [InlineData(0, 0, 1080, 1920, 972, 1728, false)]
    [InlineData(0, 0, 1280, 1024, 1152, 648, false)]
    [InlineData(0, 0, 1024, 1024, 920, 518, false)]
    [InlineData(720, 1280, 1366, 768, 388, 691, true)]
    [InlineData(540, 960, 1920, 1200, 540, 960, false)]
    [InlineData(1600, 900, 1366, 768, 1228, 691, true)]
    public void The_window_fits_nine_tenths_of_the_screen_in_the_screen_s_own_shape_or_the_one_asked(int w, int h, int areaW, int areaH, int expectW, int expectH, bool reduced)
    {
        var size = GameWindow.SizeFor(w == 0 ? null : w, h == 0 ? null : h, areaW, areaH);
        Assert.Equal((expectW, expectH, reduced), size);
    }

    /// <summary>
    /// A plain theory rather than a WindowFact, since it needs no display. Null removes the
    /// variable; the other row names a display that should not be reachable.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void Without_a_reachable_display_opening_the_window_is_refused_not_a_crash(string? display)
    {
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            var e = Assert.Throws<WindowUnavailableException>(() => GameWindow.Open(270, 480, "test", FontFolder(), captureFrames: false));
            Assert.Contains("display", e.Message);
        }
        finally
        {
            // Later window cases in this process need the real display again, even if an assertion
            // above failed.
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the root until assets/fonts turns up, so it
    /// works from any build output depth. It looks for the font file itself, so a folder of that
    /// name without it is passed over.
    /// </summary>
    private static string FontFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(fonts, "DejaVuSans.ttf")))
            {
                return fonts;
            }
        }
        throw new DirectoryNotFoundException("assets/fonts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Each colour channel may differ by less than 0.1, about 25 steps of 255; alpha is not
    /// compared.
    /// </summary>
    private static bool IsNear(EColor a, EColor b) => MathF.Abs(a.R - b.R) < 0.1f && MathF.Abs(a.G - b.G) < 0.1f && MathF.Abs(a.B - b.B) < 0.1f;

    /// <summary>
    /// Scores a pixel as R − G − B: pure red gives 1, black 0 and white −1, so bright white does
    /// not win. If nothing scores above 0 the result is black at x −1, which fails the caller's
    /// checks. Every second row and column is enough for a box many pixels wide.
    /// </summary>
    private static (EColor Color, int X) Reddest(Texture2D png)
    {
        var best = EColor.Black;
        var bestX = -1;
        for (var y = 0; y < png.Height; y += 2)
        {
            for (var x = 0; x < png.Width; x += 2)
            {
                var c = png.GetPixel(x, y);
                if (c.R - c.G - c.B > best.R - best.G - best.B)
                {
                    best = c;
                    bestX = x;
                }
            }
        }
        return (best, bestX);
    }
}
