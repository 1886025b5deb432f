/*
 * Drives the input test scene with scripted touches and reads the outcome from its on-screen text.
 * The constructor loads the scene on a 540 by 960 screen and attaches the script; tests then queue
 * touches on _input and call Play to run them frame by frame. Queued touches have no effect until
 * Play steps the frames.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Input;

public class InputtestSceneTests
{
    private readonly ScriptedInput _input;

    public InputtestSceneTests()
    {
        World.Begin();
        Log.ToConsole = false;
        Log.StartCapture();
        Screen.Width = 540;
        Screen.Height = 960;
        SceneManager.SetBuildList([new SceneEntry(InputtestScene.Name, InputtestScene.Build)]);
        SceneManager.LoadScene(InputtestScene.Name);
        _input = ScriptedInput.Attach();
        Frames.Run(3);
    }

    /// <summary>
    /// Steps until the script is used up, then once more so the scene can react to the last input.
    /// </summary>
    private void Play()
    {
        while (_input.Pending > 0)
        {
            Frames.Step();
        }
        Frames.Step();
    }

    private static string Readout() => World.Current.FindAll<Text>().Single(t => t.Name == "Readout").Value;

    [Fact]
    public void A_swipe_above_the_joystick_shows_on_the_readout_and_stays_there()
    {
        // The finger goes 20 pixels up and then 60 left, so the larger, leftward part decides the
        // swipe.
        _input.Press(new Vector2(100f, 700f)).NextFrame().MoveTo(new Vector2(100f, 720f)).NextFrame().MoveTo(new Vector2(40f, 720f)).Release();
        Play();
        Frames.Run(5);

        Assert.Equal("Swipe: Left\nPicked: nothing", Readout());
    }

    [Fact]
    public void A_drag_in_the_joystick_area_walks_the_body_and_a_second_press_on_the_cube_picks_it()
    {
        var walker = JoystickRoaming.Instance!.GetPlayerTrans()!;
        var start = walker.Position;
        _input.Drag(new Vector2(270f, 150f), new Vector2(270f, 250f), 5).NextFrame();
        // The finger stays down for 30 more frames, giving the walker time to cover more than one
        // unit before the release.
        for (var i = 0; i < 30; i++)
        {
            _input.NextFrame();
        }
        _input.Release();
        Play();
        Assert.True(walker.Position.Z > start.Z + 1f, $"the walker went up the screen: {start} to {walker.Position}");

        var cube = World.Current.FindAll<BoxCollider>().Single(c => c.Name == "Cube").Transform;
        var at = CubePixel(cube.Position);
        _input.Tap(at).NextFrame().Press(at).NextFrame().Release();
        Play();
        Assert.Equal("Swipe: None\nPicked: Cube", Readout());
    }

    // where the cube shows: projected through the scene's camera
    private static Vector2 CubePixel(Vector3 world)
    {
        // Turns the point into camera space, divides by depth and by the half-angle tangent to get
        // a range of -1 to 1, then scales to pixels. A point straight ahead gives (270, 480), the
        // screen centre. The point must lie in front of the camera.
        var cam = Camera.Main!.Transform;
        var local = Vector3.Transform(world - cam.Position, Quaternion.Inverse(cam.Rotation));
        var half = MathF.Tan(Camera.Main.FieldOfView * 0.5f * MathF.PI / 180f);
        var ratio = Screen.Width / (float)Screen.Height;
        return new Vector2((local.X / local.Z / (half * ratio) + 1f) * Screen.Width / 2f, (local.Y / local.Z / half + 1f) * Screen.Height / 2f);
    }
}
