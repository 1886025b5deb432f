using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tugtown.Engine.Window;

/// <summary>
/// The desktop window: opens a resizable window that fits the screen, feeds the window's input to the engine,
/// and draws each frame at step 8 (the camera's view, then the UI canvases). F11 or Alt+Enter switches between
/// the window and the whole screen. With <c>captureFrames</c> every frame is drawn into an off-screen picture
/// first, so that the last one can be saved as PNG.
/// </summary>
public sealed class GameWindow : IFrameDrawer, IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly WindowInput _input = new();
    private readonly bool _capture;
    private RenderTexture2D _target;
    private bool _open;
    private bool _drewFrame;
    private bool _fullScreen;

    /// <summary>The shape of the window when no size is asked for: a phone held upright.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The share of the screen's work area that the window may take.</summary>
    public const float ScreenShare = 0.9f;

    private GameWindow(int? width, int? height, string title, string fontFolder, bool captureFrames, bool hidden = false)
    {
        _capture = captureFrames;
        CheckCanOpen(fontFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the fonts' glyphs are rasterised while the display and GL come up (each takes a good part of the time
        // before the first frame); only their upload waits for the window
        var fonts = Task.Run(() => UiRenderer.RasterizeFonts(fontFolder));
        // opened hidden in any case: the screen's size is known only once the window layer runs, and the window
        // is sized and centred before it shows
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width ?? 540, height ?? 960, title);
        if (!Raylib.IsWindowReady())
        {
            fonts.ContinueWith(static t => { if (t.IsCompletedSuccessfully) { UiFont.Free(t.Result.Regular); UiFont.Free(t.Result.Bold); } }, TaskScheduler.Default);
            throw new WindowUnavailableException("the window could not be opened (no display or no OpenGL 3.3)");
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        try
        {
            _gpu.Load();
            _scene = new SceneRenderer(_gpu);
            _scene.Load();
            _ui = new UiRenderer(_gpu, fonts.GetAwaiter().GetResult());
        }
        catch
        {
            Raylib.CloseWindow();
            _open = false;
            throw;
        }
        FitToScreen(width, height);
        if (!hidden)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    /// <summary>
    /// The window's size on a screen whose work area is <paramref name="areaWidth"/> × <paramref name="areaHeight"/>:
    /// with no size asked, the largest upright 9:16 size within <see cref="ScreenShare"/> of the area; an asked
    /// size that does not fit there is scaled down, keeping its shape. The flag tells whether it was reduced.
    /// </summary>
    public static (int Width, int Height, bool Reduced) SizeFor(int? width, int? height, int areaWidth, int areaHeight)
    {
        var maxW = Math.Max(64, (int)(areaWidth * ScreenShare));
        var maxH = Math.Max(64, (int)(areaHeight * ScreenShare));
        if (width is not { } w || height is not { } h)
        {
            var fitH = Math.Min(maxH, (int)(maxW / PortraitAspect));
            return ((int)(fitH * PortraitAspect), fitH, false);
        }
        if (w <= maxW && h <= maxH)
        {
            return (w, h, false);
        }
        var scale = Math.Min(maxW / (float)w, maxH / (float)h);
        return (Math.Max(64, (int)(w * scale)), Math.Max(64, (int)(h * scale)), true);
    }

    private static void FitToScreen(int? width, int? height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var area = GlfwInside.WorkArea(monitor);
        if (area is null)
        {
            var at = Raylib.GetMonitorPosition(monitor);
            area = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        var (x, y, areaW, areaH) = area.Value;
        if (areaW <= 0 || areaH <= 0)
        {
            return;
        }
        var (w, h, reduced) = SizeFor(width, height, areaW, areaH);
        if (reduced)
        {
            Log.Warning($"window: {width}x{height} does not fit the screen's {areaW}x{areaH}; it opens at {w}x{h}");
        }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x + (areaW - w) / 2, y + (areaH - h) / 2);
    }

    /// <summary>
    /// Opens the window and plugs it into the current world: its input device, its drawing at step 8, and
    /// links handed to the desktop. With no size (null) it takes the largest upright 9:16 size that fits the
    /// screen (see <see cref="SizeFor"/>). Throws <see cref="WindowUnavailableException"/> where no window can open.
    /// </summary>
    public static GameWindow Open(int? width, int? height, string title, string fontFolder, bool captureFrames)
    {
        var w = new GameWindow(width, height, title, fontFolder, captureFrames);
        w.Install();
        return w;
    }

    /// <summary>
    /// Opens the window hidden and not yet plugged into the world, so that start-up work can go on beside it on
    /// another thread; <see cref="Show"/> then plugs it in and shows it. Throws as <see cref="Open"/> does.
    /// </summary>
    public static GameWindow OpenHidden(int? width, int? height, string title, string fontFolder, bool captureFrames) =>
        new(width, height, title, fontFolder, captureFrames, hidden: true);

    /// <summary>Shows a window opened by <see cref="OpenHidden"/> and plugs it into the current world.</summary>
    public void Show()
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Install();
    }

    /// <summary>
    /// Checks, without opening anything, that a window can open here: throws <see cref="FileNotFoundException"/>
    /// when the fonts are missing and <see cref="WindowUnavailableException"/> when there is no display.
    /// </summary>
    public static void CheckCanOpen(string fontFolder)
    {
        if (!File.Exists(Path.Combine(fontFolder, "DejaVuSans.ttf")) || !File.Exists(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")))
        {
            throw new FileNotFoundException($"the fonts DejaVuSans.ttf and DejaVuSans-Bold.ttf are not in {fontFolder}");
        }
        if (DisplayProbe.Problem() is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }
    }

    /// <summary>Plugs the window into the current world (a fresh start within the run makes a new one: call again).</summary>
    public void Install()
    {
        InputSystem.Current.AddDevice(_input);
        World.Current.Systems.Add(this);
        Application.IsHeadless = false;
        Application.UrlOpener = OperatingSystem.IsWindows() ? WindowsShellLinks.Opener() : DesktopLinks.Opener();
    }

    /// <summary>Frames drawn since the window opened.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>True once the player has closed the window.</summary>
    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    /// <summary>Height of the ground that shadows fall on.</summary>
    public float ShadowPlaneY
    {
        get => _scene.ShadowPlaneY;
        set => _scene.ShadowPlaneY = value;
    }

    /// <summary>True when clicks reach the game as events, so that one pressed and released between two frames counts.</summary>
    public bool ClicksAsEvents => _input.ClicksAsEvents;

    /// <inheritdoc />
    public void Draw()
    {
        if (!_open)
        {
            return;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            return;
        }
        if (Screen.FullScreen != _fullScreen)
        {
            // borderless over the whole monitor: no change of video mode, so leaving it is quick and safe
            _fullScreen = Screen.FullScreen;
            Raylib.ToggleBorderlessWindowed();
        }
        Screen.Width = width;
        Screen.Height = height;
        _gpu.BeginFrame();
        if (_capture)
        {
            if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
            {
                if (_target.Id != 0)
                {
                    Raylib.UnloadRenderTexture(_target);
                }
                _target = Raylib.LoadRenderTexture(width, height);
            }
            Raylib.BeginTextureMode(_target);
            DrawFrame(width, height);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RColor.White);
            Raylib.EndDrawing();
        }
        else
        {
            Raylib.BeginDrawing();
            DrawFrame(width, height);
            Raylib.EndDrawing();
        }
        _drewFrame = true;
        FramesDrawn++;
    }

    private void DrawFrame(int width, int height)
    {
        Raylib.ClearBackground(RColor.SkyBlue);
        _scene.Draw(width, height);
        _ui.Draw();
    }

    /// <summary>Saves the last drawn frame as PNG (the window must have been opened to capture frames).</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_capture || !_drewFrame || _target.Id == 0)
        {
            Log.Warning($"screenshot {path}: no frame was drawn");
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Log.Error($"screenshot {full} could not be written");
        }
        return ok;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        World.Current.Systems.Remove(this);
        InputSystem.Current.RemoveDevice(_input);
        _input.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        Raylib.CloseWindow();
        _open = false;
    }
}
