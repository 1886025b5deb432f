/*
 * Checks which object a press selects in InputController.selectedTrans, with scripted input played
 * against a small scene of box colliders. xUnit makes a new instance for each test, so the
 * constructor builds the scene afresh every time. A test turns a world point into a pixel, queues
 * a tap there and a press elsewhere, and steps frames until the queue is empty. The press stays
 * down after a pick, so a second pick needs a release first.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Input;

public class PickTests
{
    private readonly ScriptedInput _input;
    private readonly InputController _controller;
    private readonly GameObject _cube;
    private readonly GameObject _sphere;

    public PickTests()
    {
        World.Begin();
        Log.ToConsole = false;
        Log.StartCapture();
        Screen.Width = 540;
        Screen.Height = 960;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        _cube = Solid("Cube", "Cube", new Vector3(0f, 0f, 10f));
        _sphere = Solid("Sphere", "Spehre", new Vector3(3f, 0f, 10f));
        Solid("Plain", "Untagged", new Vector3(-3f, 0f, 10f));
        var end = Solid("Blocked", "Cube", new Vector3(0f, -2f, 10f));
        end.Layer = Layers.NameToLayer("PuzzleEnd");
        // Shares the view ray of "Blocked": -2 / 10 and -2.8 / 14 are both -0.2, so one pixel
        // covers both and the layer alone decides which is picked.
        Solid("Behind", "Spehre", new Vector3(0f, -2.8f, 14f));
        _input = ScriptedInput.Attach();
        _controller = new GameObject("InputController").AddComponent<InputController>();
        _controller.mainCamera = camera;
        Frames.Run(2);
    }

    private static GameObject Solid(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        return go;
    }

    // the screen point of a world point in front of the camera at the origin looking along +z
    private static Vector2 Pixel(Vector3 world)
    {
        // Half of a 60 degree vertical view. With 540x960, (3, 0, 10) gives 0.3 / (0.577 * 0.5625)
        // = 0.92, so x is about 519 and y is 480, still on screen.
        var half = MathF.Tan(30f * MathF.PI / 180f);
        var ratio = Screen.Width / (float)Screen.Height;
        return new Vector2((world.X / world.Z / (half * ratio) + 1f) * Screen.Width / 2f, (world.Y / world.Z / half + 1f) * Screen.Height / 2f);
    }

    private void Play()
    {
        while (_input.Pending > 0)
        {
            Frames.Step();
        }
    }

    // the pick goes through the point the mouse last held, so a tap there comes first
    private Transform? PickAt(Vector3 world)
    {
        _input.Tap(Pixel(world));
        _input.NextFrame().Press(new Vector2(5f, 5f));
        Play();
        return _controller.selectedTrans;
    }

    [Fact]
    public void A_touch_picks_the_tagged_cube_or_sphere_under_the_last_held_mouse_point()
    {
        Assert.Same(_cube.Transform, PickAt(new Vector3(0f, 0f, 10f)));
        // Ends the press that PickAt left down, so that the next one counts as new.
        _input.Release();
        Play();
        Assert.Same(_sphere.Transform, PickAt(new Vector3(3f, 0f, 10f)));
    }

    [Fact]
    public void Untagged_objects_and_the_puzzle_end_layer_are_not_picked()
    {
        Assert.Null(PickAt(new Vector3(-3f, 0f, 10f)));
        _input.Release();
        Play();
        var behind = PickAt(new Vector3(0f, -2f, 10f));
        Assert.Equal("Behind", behind?.GameObject.Name);
    }

    [Fact]
    public void A_recognised_swipe_lets_go_of_the_picked_object()
    {
        Assert.Same(_cube.Transform, PickAt(new Vector3(0f, 0f, 10f)));

        // The release comes 100 pixels above the last held point, which makes it an upward swipe.
        _input.MoveTo(new Vector2(5f, 200f)).NextFrame().MoveTo(new Vector2(5f, 300f)).Release();
        Play();

        Assert.Null(_controller.selectedTrans);
    }
}
