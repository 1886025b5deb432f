/*
 * Throws a rope from one person to the player and checks its set-up, path, pins, length and the
 * throws that must do nothing. The constructor builds the scene anew for every case, sets the rope
 * length to 6 and runs one frame before the log is captured. ThrowHook only begins the work; the
 * path, the pins and the lengthening follow over later frames, so the cases step the world before
 * they read the rope. The key, pad and wheel cases first let a second pass, so that the
 * lengthening is over and the rope rests at 6.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Rope;

public class GrapplingHookTests
{
    private readonly PlayScene _s;
    private readonly List<LogEntry> _log;
    private readonly Vehicle _v;
    private readonly GrapplingHook _hook;
    private readonly Rigidbody _npcBody;

    public GrapplingHookTests()
    {
        World.Begin();
        _s = PlayScene.Build();
        _s.Player.Transform.Position = new Vector3(0f, 0f, 3f);
        _v = _s.AddPerson(new Vector3(1f, 0f, 0f));
        _hook = _v.ropeObject!.GetComponent<GrapplingHook>()!;
        // Set before any throw; the key, pad and wheel cases measure their change from this 6.
        _hook.ropeLength = 6f;
        _npcBody = _v.GetComponent<Rigidbody>()!;
        PlayScene.Run(1);
        // Captured last, so that the log holds only what the case itself causes; two cases compare
        // the whole list of messages.
        _log = Log.StartCapture();
    }

    [Fact]
    public void Set_up_gives_the_rope_its_fixed_settings_and_keeps_the_mesh_hidden()
    {
        Assert.Equal(0.5f, _hook.blueprint!.Resolution);
        Assert.Equal(0.5f, _hook.rope!.BendingLimit);
        Assert.Equal(0.1f, _hook.rope.PlasticYield);
        Assert.Equal(new Vector2(1f, 5f), _hook.ropeRenderer!.UvScale);
        Assert.False(_hook.ropeRenderer.NormalizeV);
        Assert.Equal(1f, _hook.ropeRenderer.UvAnchor);
        Assert.Same(_hook.section, _hook.ropeRenderer.Section);
        Assert.Equal(0f, _hook.cursor!.CursorMu);
        Assert.Same(_s.Player.Transform, _hook.playerTrans);
        // Nothing has been thrown here: the settings are in place after the constructor's single
        // frame, while the rope is not yet loaded.
        Assert.False(_hook.rope.IsLoaded);
    }

    [Fact]
    public void The_rope_runs_to_where_the_player_stands_one_frame_after_the_throw()
    {
        _hook.ThrowHook();
        // Both messages come within the call, before any frame is run. "Routine" appears only when
        // the launch ray hits: the last case, whose ray misses, logs "Attach Called" alone.
        Assert.Equal(["Attach Called", "Routine"], _log.Select(e => e.Message));
        // Moved between the throw and the next frame: the path must end at (-2, 0, 4), so an end
        // point taken at the moment of the throw, (0, 0, 3), would fail.
        _s.Player.Transform.Position = new Vector3(-2f, 0f, 4f);
        PlayScene.Run(2);

        var points = _hook.blueprint!.Path.ControlPoints;
        Assert.Equal(["Hook start", "Hook end"], points.Select(p => p.Name));
        // Control points are kept in the hook's own space, so the player's world position is
        // converted before it is compared.
        var end = _hook.Transform.InverseTransformPoint(new Vector3(-2f, 0f, 4f));
        Assert.Equal(Vector3.Zero, points[0].Position);
        Assert.True(Vector3.Distance(end, points[1].Position) < 1e-5f);
        var n = Vector3.Normalize(end);
        // Both points share the one direction n, with the out tangent along it and the in tangent
        // against it, which makes the path a straight line.
        Assert.All(points, p =>
        {
            Assert.True(Vector3.Distance(n, p.OutTangent) < 1e-5f && Vector3.Distance(-n, p.InTangent) < 1e-5f);
            Assert.Equal((Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), Color.White), (p.Normal, p.Mass, p.RotationalMass, p.Thickness, p.Filter, p.Color));
        });
        Assert.True(_hook.rope!.IsLoaded);
        Assert.True(_hook.ropeRenderer!.Renderer.Enabled);
    }

    [Fact]
    public void Both_ends_are_pinned_rigidly_to_the_person_and_the_player()
    {
        Assert.False(_hook.ropeRenderer!.Renderer.Enabled, "hidden until live");
        _hook.ThrowHook();
        PlayScene.Run(3);
        var batch = Assert.Single(_hook.rope!.PinConstraints.Batches);
        Assert.Equal(2, batch.ActiveConstraintCount);
        // The batch names particles by their solver index, so the rope's own first and last are
        // looked up through SolverIndices. Pin 0 is the person's end and pin 1 the player's.
        Assert.Equal(_hook.rope.SolverIndices[0], batch.GetParticle(0));
        Assert.Same(_hook.character, batch.GetCollider(0));
        Assert.Equal(_hook.Transform.LocalPosition, batch.GetOffset(0));
        Assert.Equal(_hook.rope.SolverIndices[^1], batch.GetParticle(1));
        Assert.Same(_s.Player.GetComponent<RopeCollider>(), batch.GetCollider(1));
        Assert.Equal(Vector3.Zero, batch.GetOffset(1));

        // rigid: the ends sit on the hook and on the player however the rope is pulled
        _s.Stick(1f, 0f);
        PlayScene.RunSeconds(1);
        // Taken after the walk, from the particles active at that moment, so that it is the rope's
        // far end.
        var last = _hook.rope.ActiveParticleCount - 1;
        Assert.True(Vector3.Distance(_hook.Transform.Position, _hook.rope.GetParticlePosition(0)) < 0.05f, "start on the hook");
        Assert.True(Vector3.Distance(_s.Player.Transform.Position, _hook.rope.GetParticlePosition(last)) < 0.05f, "end on the player");
        Assert.False(batch.IsBroken(0) || batch.IsBroken(1));
    }

    /// <summary>
    /// Person and player stand √10, about 3.16, apart, so 6 lets the rope out and 1.5 draws it in.
    /// That is why the movement below is compared by absolute value.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(1.5f)]
    public void Lengthening_holds_the_person_still_for_half_a_second_and_ends_exactly_on_the_set_length(float length)
    {
        _hook.ropeLength = length;
        _hook.ThrowHook();
        PlayScene.Run(3);
        Assert.Equal(RigidbodyConstraints.FreezePosition, _npcBody.Constraints);
        var startLength = _hook.rope!.RestLength;
        // Still inside the half second even with the three frames before it. From about 3.16
        // towards 6 the way is 2.84, so more than 0.57 of it must be covered by now.
        PlayScene.RunSeconds(0.24);
        var mid = _hook.rope.RestLength;
        Assert.True(MathF.Abs(mid - startLength) > 0.2f * MathF.Abs(length - startLength), "the length moves during the half second");
        Assert.Equal(RigidbodyConstraints.FreezePosition, _npcBody.Constraints);

        Frames.Step(0.3); // an overshooting frame: t is clamped
        // 0.24 s and 0.3 s make 0.54 s, past the half second; the comparison is exact, so the last
        // step must land on the set length and not beyond it.
        Assert.Equal(length, _hook.rope.RestLength);
        // Only the height stays frozen now, which leaves the person free to be dragged over the
        // ground.
        Assert.Equal(RigidbodyConstraints.FreezePositionY, _npcBody.Constraints);
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == length.ToString());
    }

    [Fact]
    public void A_throw_while_the_rope_is_live_changes_nothing_and_logs_nothing()
    {
        _hook.ThrowHook();
        PlayScene.RunSeconds(1);
        // Counted after a full second, so that the first throw's own messages, the final length
        // among them, are already in.
        var logged = _log.Count;
        var path = _hook.blueprint!.Path.ControlPoints[1].Position;
        _hook.ThrowHook();
        PlayScene.Run(3);
        Assert.Equal(logged, _log.Count);
        Assert.Equal(path, _hook.blueprint.Path.ControlPoints[1].Position);
    }

    /// <summary>
    /// The rate is in units a second and the key is held for two: Q ends at 6 - 4 = 2, E at 6 + 4 =
    /// 10, and the walking keys at 6.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f)]
    [InlineData(Key.S, 0f)]
    [InlineData(Key.UpArrow, 0f)]
    [InlineData(Key.Q, -2f)]
    [InlineData(Key.E, 2f)]
    public void Only_the_rope_keys_change_a_live_rope_walking_keys_leave_it_alone(Key key, float unitsPerSecond)
    {
        _hook.ThrowHook();
        PlayScene.RunSeconds(1);
        Assert.Equal(6f, _hook.rope!.RestLength, 4);
        _s.Joystick.GameObject.SetActive(true);

        // two seconds of the key: 100 frames of 0.02 s
        _s.Input.KeyDown(key);
        PlayScene.Run(100);
        // Read while the key is still down; it shows that a walking key did reach the joystick, so
        // an unchanged rope is not merely a key that went unheard.
        var walk = _s.Joystick.Vertical;
        _s.Input.KeyUp(key);
        PlayScene.Run(1);

        Assert.Equal(6f + unitsPerSecond * 2f, _hook.rope.RestLength, 3);
        Assert.Equal(key is Key.W or Key.UpArrow ? 1f : key is Key.S ? -1f : 0f, walk);
    }

    [Theory]
    [InlineData(GamepadButton.LeftShoulder, -2f)]
    [InlineData(GamepadButton.RightShoulder, 2f)]
    [InlineData(GamepadButton.LeftTrigger, -2f)]
    [InlineData(GamepadButton.RightTrigger, 2f)]
    [InlineData(GamepadButton.A, 0f)]
    public void The_pad_s_shoulders_and_triggers_change_a_live_rope(GamepadButton button, float unitsPerSecond)
    {
        _hook.ThrowHook();
        PlayScene.RunSeconds(1);
        _s.Input.PadDown(button);
        PlayScene.Run(100);
        _s.Input.PadUp(button);
        PlayScene.Run(1);
        Assert.Equal(6f + unitsPerSecond * 2f, _hook.rope!.RestLength, 3);
    }

    [Fact]
    public void Each_notch_of_the_wheel_away_pulls_the_rope_in_and_towards_lets_it_out()
    {
        _hook.ThrowHook();
        PlayScene.RunSeconds(1);
        _s.Input.Scroll(2f);
        PlayScene.Run(2);
        // A notch counts as WheelNotchSeconds of a key held at 2 units a second. Two notches away
        // and then three towards leave one towards, so the second check is again measured from 6.
        Assert.Equal(6f - 2 * GrapplingHook.WheelNotchSeconds * 2f, _hook.rope!.RestLength, 4);
        _s.Input.Scroll(-3f);
        PlayScene.Run(2);
        Assert.Equal(6f + 1 * GrapplingHook.WheelNotchSeconds * 2f, _hook.rope.RestLength, 4);
    }

    [Fact]
    public void Destroying_the_hook_object_destroys_the_blueprint_at_once()
    {
        var blueprint = _hook.blueprint;
        EngineObject.DestroyImmediate(_hook.GameObject);
        // No frame is run after the destruction, so the blueprint has to go within the same call.
        Assert.False(EngineObject.Exists(blueprint));
    }

    [Fact]
    public void A_launch_ray_that_hits_nothing_leaves_the_person_without_a_rope()
    {
        // Without this sphere the launch ray finds nothing on the player. The rope then stays
        // unloaded and the person is never frozen, since no lengthening begins.
        EngineObject.DestroyImmediate(_s.Player.GetComponent<SphereCollider>());
        PlayScene.Run(1);
        _hook.ThrowHook();
        PlayScene.RunSeconds(1);
        Assert.Equal(["Attach Called"], _log.Select(e => e.Message));
        Assert.False(_hook.rope!.IsLoaded);
        Assert.Equal(RigidbodyConstraints.None, _npcBody.Constraints);
    }
}
