using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

/// <summary>
/// The player from its template holding one direction into the town's solid things, built as the level builds
/// them: small props and trunks are gone round, walls met at an angle are slid along, and only a head-on push
/// into the middle of a house wall stops it.
/// </summary>
public class SlidingTests
{
    private const float Speed = 4f;
    private readonly PlayScene _s;
    private readonly LayoutPalette _palette;
    private readonly Transform _town;

    public SlidingTests()
    {
        World.Begin();
        _s = PlayScene.Build(world: 1, fromTemplate: true);
        _palette = LevelLayouts.Load("Level1").Palette;
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        _town = new GameObject("town").Transform;
    }

    private float Radius => _s.Player.GetComponent<CapsuleCollider>()!.Radius;

    public static TheoryData<string, float, float, double> PropsAndAngles()
    {
        var data = new TheoryData<string, float, float, double>();
        string[] small = ["lamp", "bench", "tree", "barrel", "sign", "hydrant", "bollard", "crate", "pumpkin", "rock", "snowman", "haybale", "umbrella"];
        foreach (var kind in small)
        {
            foreach (var angle in new[] { 0f, 30f, 45f, 60f })
            {
                data.Add(kind, angle, 0f, 1.5);
            }
            data.Add(kind, 0f, 0.3f, 1.5);
            data.Add(kind, 45f, -0.3f, 1.5);
        }
        // the bigger ones take longer to walk round, but are walked round all the same
        foreach (var kind in new[] { "fountain", "boat" })
        {
            foreach (var angle in new[] { 0f, 30f, 45f, 60f })
            {
                data.Add(kind, angle, 0f, 2.5);
            }
        }
        return data;
    }

    /// <summary>
    /// The player walks straight at a prop (turned by <paramref name="angle"/>, so its face is met at that angle),
    /// <paramref name="offset"/> off its centre, from half a unit short of it, holding the one direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropsAndAngles))]
    public void Holding_one_direction_into_a_prop_carries_the_player_round_its_nearer_side_and_past_it(string kind, float angle, float offset, double within)
    {
        _town.Rotation = Rotations.FromEuler(0f, angle, 0f);
        if (kind == "tree")
        {
            LevelSceneBuilder.BuildTree(new LayoutTree { Kind = "round", Position = [0f, 0f], Scale = 1.3f }, 0, _town, _palette);
        }
        else
        {
            LevelSceneBuilder.BuildProp(new LayoutProp { Kind = kind, Position = [0f, 0f] }, 0, _town, _palette);
        }
        var (near, far) = DepthOf(_town.GameObject.GetComponentInChildren<BoxCollider>()!);
        _s.Player.SetPlayerPos(new Vector3(offset, 0f, near - Radius - 0.5f));
        _s.Player.GameStartActivation(new PlayerStatsStuct { maxRopes = 1 });
        PlayScene.Run(2);

        _s.Stick(0f, 1f);
        var past = Frames.RunUntil(() => _s.Player.Transform.Position.Z > far + Radius, within, PlayScene.Step);

        var at = _s.Player.Transform.Position;
        Assert.True(past, $"{kind} at {angle}°, {offset} off centre: not past it within {within} s; the player is at {at}");
        if (offset != 0f)
        {
            Assert.True(MathF.Sign(at.X) == MathF.Sign(offset), $"{kind} at {angle}°: gone round the far side ({at.X:0.00})");
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void Along_a_house_wall_met_at_an_angle_the_player_keeps_the_part_of_its_speed_that_runs_along_the_wall(float angle)
    {
        // a long house whose front (facing −z) runs along x at z = 3
        LevelSceneBuilder.BuildBuilding("House", _town, [0f, 5.5f], [30f, 4f, 5f], 0f, "gable", Color.White, Color.White, _palette);
        _s.Player.SetPlayerPos(new Vector3(-8f, 0f, 2f));
        _s.Player.GameStartActivation(new PlayerStatsStuct { maxRopes = 1 });
        PlayScene.Run(2);
        var a = angle * MathF.PI / 180f;
        _s.Stick(MathF.Cos(a), MathF.Sin(a));
        PlayScene.RunSeconds(0.5);
        var from = _s.Player.Transform.Position;

        PlayScene.RunSeconds(1);

        var along = _s.Player.Transform.Position.X - from.X;
        var expected = MathF.Cos(a) * Speed;
        Assert.True(MathF.Abs(along - expected) <= 0.1f * expected, $"{angle}°: {along:0.00} units a second along the wall, {expected:0.00} expected");
        Assert.True(_s.Player.Transform.Position.Z < 3f - Radius + 0.02f, "kept out of the wall");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(4f, false)]
    // the body's middle a tenth of a unit short of the end of the wall: round the corner it goes
    [InlineData(14.9f, true)]
    public void A_head_on_push_into_a_house_wall_stops_the_player_unless_the_end_of_the_wall_is_at_hand(float x, bool gonePast)
    {
        LevelSceneBuilder.BuildBuilding("House", _town, [0f, 5.5f], [30f, 4f, 5f], 0f, "flat", Color.White, Color.White, _palette);
        _s.Player.SetPlayerPos(new Vector3(x, 0f, 1.5f));
        _s.Player.GameStartActivation(new PlayerStatsStuct { maxRopes = 1 });
        PlayScene.Run(2);

        _s.Stick(0f, 1f);
        PlayScene.RunSeconds(0.5);
        var at = _s.Player.Transform.Position;
        PlayScene.RunSeconds(2);
        var then = _s.Player.Transform.Position;

        // the run's figure of standing stuck with the stick held: the whole push, or nothing
        if (gonePast)
        {
            Assert.True(then.Z > 8f + Radius, $"round the end of the wall and on: at {then}");
            Assert.True(PlayCounts.StuckSecondsMax < 0.1f, $"stuck for {PlayCounts.StuckSecondsMax} s");
        }
        else
        {
            Assert.True(Vector3.Distance(at, then) < 0.05f, $"pushed into the middle of the wall it stands: {at} then {then}");
            Assert.Equal(x, then.X, 2);
            Assert.InRange(PlayCounts.StuckSecondsMax, 2f, 2.5f);
        }
    }

    // the nearest and farthest z of a box collider's footprint
    private static (float Near, float Far) DepthOf(BoxCollider box)
    {
        var h = box.Size / 2f;
        var (near, far) = (float.MaxValue, float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var corner = box.Transform.TransformPoint(box.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, 0f, (k & 2) == 0 ? -h.Z : h.Z));
            near = MathF.Min(near, corner.Z);
            far = MathF.Max(far, corner.Z);
        }
        return (near, far);
    }
}
