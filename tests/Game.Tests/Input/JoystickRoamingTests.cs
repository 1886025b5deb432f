/*
 * Checks how JoystickRoaming turns the stick into the velocity and heading of a rigidbody. The
 * constructor wires a walker, a joystick on a canvas and scripted input together by hand, and the
 * Stick helper sets a direction and runs one step of 0.02 seconds. The stick keeps its last value
 * until it is set again, which several tests rely on.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Input;

public class JoystickRoamingTests
{
    private readonly ScriptedInput _input;
    private readonly JoystickRoaming _roaming;
    private readonly Rigidbody _body;

    public JoystickRoamingTests()
    {
        World.Begin();
        _input = ScriptedInput.Attach();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stick = new GameObject("Joystick", canvas.Transform);
        stick.AddComponent<RectTransform>().Stretch();
        var walker = new GameObject("Walker");
        _body = walker.AddComponent<Rigidbody>();
        // With gravity off, the velocity read after a step comes from the roaming code alone.
        _body.UseGravity = false;
        walker.AddComponent<SphereCollider>();
        _roaming = new GameObject("Roaming").AddComponent<JoystickRoaming>();
        _roaming.dynamicJoystick = stick.AddComponent<DynamicJoystick>();
        _roaming.playerObject = walker;
        _roaming.movementSpeed = 5f;
        _roaming.playerMovement = 12f;
        Frames.Step();
    }

    /// <summary>
    /// Smallest angle between two headings, from 0 to 180, whatever turn they are written in. For
    /// 10 and 350 the difference is 340; 340 + 540 = 880, modulo 360 is 160, minus 180 is -20, so
    /// the result is 20.
    /// </summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(((b - a) % 360f + 540f) % 360f - 180f);

    private void Stick(float x, float y)
    {
        _input.SetStick(new Vector2(x, y));
        Frames.Step(0.02);
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    public void The_body_faces_the_stick_and_takes_speed_times_step_times_multiplier(float x, float y, float heading)
    {
        Stick(x, y);

        // Full deflection gives 5 * 0.02 * 12 = 1.2 units per second; stick Y maps to world Z.
        var expected = new Vector3(x, 0f, y) * (5f * 0.02f * 12f);
        Assert.True(Vector3.Distance(expected, _body.Velocity) < 1e-4f, $"velocity {_body.Velocity}, expected {expected}");
        var actual = Rotations.Heading(_roaming.GetPlayerTrans()!.Forward);
        Assert.True(AngleBetween(heading, actual) < 0.01f, $"heading {actual}, expected {heading}");
    }

    [Fact]
    public void At_rest_the_velocity_is_set_to_zero_every_step_and_the_heading_stays()
    {
        Stick(1f, 0f);
        Stick(0f, 0f);
        // A velocity from elsewhere, vertical part included, must be wiped by the next step even
        // though the stick has not moved.
        _body.Velocity = new Vector3(3f, 2f, 1f);

        Frames.Step(0.02);

        Assert.Equal(Vector3.Zero, _body.Velocity);
        Assert.True(AngleBetween(90f, Rotations.Heading(_roaming.GetPlayerTrans()!.Forward)) < 0.01f);
    }

    [Fact]
    public void A_switched_off_joystick_reads_zero_so_the_body_stops_until_it_is_switched_on()
    {
        Stick(1f, 0f);

        _roaming.DeactivateDynamicJoystick();
        Frames.Step(0.02);
        Assert.False(_roaming.dynamicJoystick!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, _body.Velocity);

        _roaming.ActivateDynamicJoystick();
        Frames.Step(0.02);
        // The stick is still held to the right from the first line, so movement resumes at 1.2
        // without new input.
        Assert.True(_body.Velocity.X > 1f, $"the player runs the way the stick points ({_body.Velocity})");
    }

    [Fact]
    public void The_body_can_be_placed()
    {
        _roaming.SetPlayerPos(new Vector3(4f, 0f, -2f));

        Assert.Equal(new Vector3(4f, 0f, -2f), _roaming.GetPlayerTrans()!.Position);
    }
}
