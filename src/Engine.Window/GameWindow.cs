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
    private bool _vsync = true;
    private int _refreshReadAt = int.MinValue;

    /// <summary>The share of the screen's work area that the window may take.</summary>
    public const float ScreenShare = 0.9f;

    /// <summary>The window's class on X (WM_CLASS), which the menu entry names as its StartupWMClass.</summary>
    public const string WindowClass = "tugtown";

    private GameWindow(int? width, int? height, string title, string fontFolder, bool captureFrames, bool hidden = false)
    {
        _capture = captureFrames;
        CheckCanOpen(fontFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the fonts' glyphs are rasterised while the display and GL come up (each takes a good part of the time
        // before the first frame); only their upload waits for the window
        var fonts = World.Current.Run(() => UiRenderer.RasterizeFonts(fontFolder));
        // opened hidden in any case: the screen's size is known only once the window layer runs, and the window
        // is sized and centred before it shows
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // the display may refuse between the check above and here; raylib would go on after that and crash
        if ((OperatingSystem.IsWindows() ? WindowsDesktopProbe.Problem() : GlfwInside.StartWindowLayer()) is { } refused)
        {
            fonts.ContinueWith(static t => { if (t.IsCompletedSuccessfully) { UiFont.Free(t.Result.Regular); UiFont.Free(t.Result.Bold); } }, TaskScheduler.Default);
            throw new WindowUnavailableException($"no display: {refused}");
        }
        Raylib.InitWindow(width ?? 540, height ?? 960, title);
        if (!Raylib.IsWindowReady())
        {
            fonts.ContinueWith(static t => { if (t.IsCompletedSuccessfully) { UiFont.Free(t.Result.Regular); UiFont.Free(t.Result.Bold); } }, TaskScheduler.Default);
            throw new WindowUnavailableException("the window could not be opened (no display or no OpenGL 3.3)");
        }
        _open = true;
        ApplyGamepadMappings();
        Raylib.SetExitKey(KeyboardKey.Null);
        // the run loop holds the frame rate itself (FramePacer), feeding the sound while it waits: raylib must not wait too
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
        // while still hidden: the desktop reads both when the window first shows
        WindowIdentity.SetClass(WindowClass);
        WindowIdentity.SetIcons(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(fontFolder))!, "icons"));
        if (!hidden)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        ReadRefreshRate();
        Log.Info(Screen.RefreshRate > 0
            ? $"window: {Screen.Width}x{Screen.Height}, the display refreshes {Screen.RefreshRate} times a second"
            : $"window: {Screen.Width}x{Screen.Height}, the display's refresh rate is not known: {FramePacer.UnknownRefreshRate} frames a second at most");
    }

    /// <summary>
    /// The window's size on a screen whose work area is <paramref name="areaWidth"/> × <paramref name="areaHeight"/>:
    /// with no size asked, the largest size of the screen's own kind within <see cref="ScreenShare"/> of the area
    /// (16:9 on a screen at least as wide as tall, an upright 9:16 on a taller one); an asked size that does not
    /// fit there is scaled down, keeping its shape. The flag tells whether it was reduced.
    /// </summary>
    public static (int Width, int Height, bool Reduced) SizeFor(int? width, int? height, int areaWidth, int areaHeight)
    {
        var maxW = Math.Max(64, (int)(areaWidth * ScreenShare));
        var maxH = Math.Max(64, (int)(areaHeight * ScreenShare));
        if (width is not { } w || height is not { } h)
        {
            // in whole pixels: 16 × 9 sides, the long one from the short one
            if (areaWidth >= areaHeight)
            {
                var fitH = Math.Min(maxH, maxW * 9 / 16);
                return (fitH * 16 / 9, fitH, false);
            }
            var fitW = Math.Min(maxW, maxH * 9 / 16);
            return (fitW, fitW * 16 / 9, false);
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
    /// links handed to the desktop. With no size (null) it takes the largest size of the screen's own shape
    /// that fits it (see <see cref="SizeFor"/>). Throws <see cref="WindowUnavailableException"/> where no window can open.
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

    /// <summary>True while the window has the keyboard's focus.</summary>
    public bool IsFocused => _open && Raylib.IsWindowFocused();

    /// <summary>True while the window is minimised or hidden.</summary>
    public bool IsMinimised => _open && (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());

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
        if (Screen.VSync != _vsync)
        {
            _vsync = Screen.VSync;
            if (_vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        // the window may have moved to another monitor: its rate is read again now and then (it asks the display server)
        if (FramesDrawn - _refreshReadAt >= 120)
        {
            ReadRefreshRate();
        }
        // the game's idea of the screen's size comes with the frame's input (the window's own, or a replay's)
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

    /// <summary>Mappings of the player's gamepads applied at the start (from <see cref="GamepadMappings.Variable"/>), or 0.</summary>
    public int GamepadMappingsApplied { get; private set; }

    // a pad that the window layer's own list does not know works once the player's mapping for it is applied
    private void ApplyGamepadMappings()
    {
        var reading = GamepadMappings.Read(Environment.GetEnvironmentVariable(GamepadMappings.Variable));
        foreach (var problem in reading.Problems)
        {
            Log.Warning($"gamepad mappings: {problem}");
        }
        if (reading.Count == 0)
        {
            return;
        }
        if (Raylib.SetGamepadMappings(reading.Text) == 0)
        {
            Log.Warning($"gamepad mappings: the {reading.Count} of {reading.Source} were refused");
            return;
        }
        GamepadMappingsApplied = reading.Count;
        Log.Info($"gamepad mappings: {reading.Count} from {reading.Source} applied");
    }

    private void ReadRefreshRate()
    {
        _refreshReadAt = FramesDrawn;
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Screen.RefreshRate = rate is > 0 and < 1000 ? rate : 0;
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
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        // written here rather than by the library, whose writer does not see a write that fails (a full disk)
        string? why = png is null ? "the picture could not be made" : null;
        if (png is not null)
        {
            try
            {
                File.WriteAllBytes(full, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
            }
        }
        if (why is not null)
        {
            Log.Error($"screenshot {full} could not be written ({why})");
        }
        return why is null;
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
        {
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (data is null || size <= 0)
        {
            return null;
        }
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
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
