/*
 * Checks in a real window that pausing freezes game time and physics but not drawing. The test
 * loads scene 0, starts the game and drops a ball, then compares clock, ball position and drawn
 * frames across 90 paused frames; after resuming, clock and ball must move on. The world and the
 * log's console switch are static state, so the constructor and Dispose reset them around the
 * test.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Engine.Window;
using Tugtown.Tests.EndToEnd.Autoplay;
using VARN;

namespace Tugtown.Tests.EndToEnd.Sound;

/// <summary>The first world in the window, paused: the game stands still while the window goes on drawing.</summary>
[Collection(WindowInThisProcess.Name)]
public sealed class PausedWindowTests : IDisposable
{
    public PausedWindowTests()
    {
        World.Begin();
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        World.Begin();
        Log.ToConsole = true;
    }

    [DisplayFact]
    public void A_paused_game_advances_no_game_time_and_no_physics_while_its_window_keeps_drawing()
    {
        // Declared before the window, so it is released only after the window has been disposed.
        using var display = OneWindowAtATime.Take();
        PlayerPrefs.SetInt("tut_show", 1);
        GameScenes.Install();
        GameSound.Install();
        using var window = GameWindow.Open(270, 480, "paused", Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), captureFrames: false);
        SceneManager.LoadScene(0);
        Frames.RunSeconds(0.5);
        UIManager.Instance!.OnGameStartEvent.Invoke();
        Frames.RunSeconds(1);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0f, 40f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        // The ball is already falling when the pause comes, so an unchanged position shows that
        // physics stopped, not that the ball was at rest.
        Frames.RunSeconds(0.2);

        // the HUD button's work (the keys are tested headless; here the window's focus may come and go, which pauses too)
        PauseMenu.Instance!.Pause();
        Frames.Run(2);
        Assert.True(PauseMenu.IsPaused);
        var (now, fell, drawn) = (Time.Now, ball.Transform.Position, window.FramesDrawn);
        Frames.Run(90);
        Assert.Equal(now, Time.Now);
        Assert.Equal(fell, ball.Transform.Position);
        // One draw per frame: the 90 frames run while paused must add exactly 90.
        Assert.Equal(drawn + 90, window.FramesDrawn);
        Assert.True(PauseMenu.Instance!.panel!.ActiveInHierarchy);

        PauseMenu.Instance.Resume();
        Frames.Run(30);
        Assert.False(PauseMenu.IsPaused);
        Assert.True(Time.Now > now, $"game time runs again after the pause ({Time.Now} after {now})");
        Assert.True(ball.Transform.Position.Y < fell.Y, $"the ball falls again after the pause ({ball.Transform.Position.Y} after {fell.Y})");
    }
}
