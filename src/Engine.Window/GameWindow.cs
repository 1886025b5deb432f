using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tugtown.Engine.Window;

/// <summary>
/// The desktop window: opens a resizable window, feeds the window's input to the engine, and draws each
/// frame at step 8 (the camera's view, then the UI canvases). With <c>captureFrames</c> every frame is drawn
/// into an off-screen picture first, so that the last one can be saved as PNG.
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

    private GameWindow(int width, int height, string title, string fontFolder, bool captureFrames, bool hidden = false)
    {
        _capture = captureFrames;
        CheckCanOpen(fontFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the fonts' glyphs are rasterised while the display and GL come up (each takes a good part of the time
        // before the first frame); only their upload waits for the window
        var fonts = Task.Run(() => UiRenderer.RasterizeFonts(fontFolder));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (hidden ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(width, height, title);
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
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    /// <summary>
    /// Opens the window and plugs it into the current world: its input device, its drawing at step 8, and
    /// links handed to the desktop. Throws <see cref="WindowUnavailableException"/> where no window can open.
    /// </summary>
    public static GameWindow Open(int width, int height, string title, string fontFolder, bool captureFrames)
    {
        var w = new GameWindow(width, height, title, fontFolder, captureFrames);
        w.Install();
        return w;
    }

    /// <summary>
    /// Opens the window hidden and not yet plugged into the world, so that start-up work can go on beside it on
    /// another thread; <see cref="Show"/> then plugs it in and shows it. Throws as <see cref="Open"/> does.
    /// </summary>
    public static GameWindow OpenHidden(int width, int height, string title, string fontFolder, bool captureFrames) =>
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

    /// <summary>Plugs the window into the current world (after a world reset, call again).</summary>
    public void Install()
    {
        InputSystem.Current.AddDevice(_input);
        World.Current.Systems.Add(this);
        Application.IsHeadless = false;
        Application.UrlOpener = DesktopLinks.Opener();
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
