/*
 * Lays out the splash canvas in code and ends by attaching a VeltoSplash that holds the bar's fill
 * image. Velto.WaitForReady later finds that component through VeltoSplash.Instance and moves the
 * bar with SetProgress.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Builds the first scene of the build: the game's name and the SDK's progress bar.</summary>
public static class VeltoSplashScene
{
    public const string SceneName = "Splash";

    public static void Build(Scene scene)
    {
        var canvas = UiParts.Canvas("SplashCanvas", 0);
        var t = canvas.Transform;
        UiParts.Panel(t, "Background", new Color(0.98f, 0.77f, 0.26f));
        UiParts.Panel(t, "Band", new Color(1f, 0.85f, 0.4f), 140f);
        var name = UiParts.Label(t, "GameName", BuildSettings.Current.DisplayName, 150f, new Vector2(0.5f, 0.62f), new Vector2(1000f, 260f), Vector2.Zero, new Color(0.25f, 0.12f, 0.05f));
        name.Bold = true;
        name.Outline = true;
        UiParts.Label(t, "Loading", "Loading...", 44f, new Vector2(0.5f, 0.25f), new Vector2(800f, 80f), new Vector2(0f, 70f), new Color(0.35f, 0.2f, 0.08f));
        var frame = UiParts.Box(t, "BarFrame", new Color(0.3f, 0.16f, 0.06f), new Vector2(0.5f, 0.25f), new Vector2(760f, 64f), Vector2.Zero);
        // Half of the frame's height of 64, which makes its ends fully round.
        frame.CornerRadius = 32f;
        var fill = UiParts.Panel(frame.Transform, "BarFill", new Color(0.35f, 0.85f, 0.4f), 8f);
        // The filled type makes FillAmount, the value SetProgress writes, decide how much of the
        // bar shows; it starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = 24f;
        var splash = canvas.GameObject.AddComponent<VeltoSplash>();
        // Without this link SetProgress does nothing, and the bar would stay empty while start-up
        // went on.
        splash.progressImage = fill;
    }
}
