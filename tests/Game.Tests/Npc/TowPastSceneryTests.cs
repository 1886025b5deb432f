using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Npc;

/// <summary>
/// A limp person in tow, dragged by the player from its template past the town's trees and a house as the level
/// builds them: the person is led round the trunk, under no low crown and not through the house, and ends up
/// behind the player, not caught on anything.
/// </summary>
public class TowPastSceneryTests
{
    private readonly PlayScene _s;
    private readonly Transform _town;
    private readonly LayoutPalette _palette;

    public TowPastSceneryTests()
    {
        World.Begin();
        _s = PlayScene.Build(world: 1, maxRopes: 1, fromTemplate: true);
        _palette = LevelLayouts.Load("Level1").Palette;
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Layer = LevelSceneBuilder.SceneryLayer;
        _town = new GameObject("town").Transform;
    }

    public static TheoryData<string, float, float, bool> TreesAndWays()
    {
        var data = new TheoryData<string, float, float, bool>();
        // small trees hang their crowns lowest
        foreach (var (kind, scale) in new[] { ("round", 0.8f), ("pine", 0.85f), ("pine", 1.3f), ("cactus", 1f) })
        {
            // the player passes beside the trunk, under the crown's edge; passed closer still (the player brushing
            // the trunk), the rope can pull the body in under a wide crown before it is led round
            foreach (var offset in new[] { -0.8f, 1.2f })
            {
                data.Add(kind, scale, offset, false);
            }
            data.Add(kind, scale, -0.8f, true);
            data.Add(kind, scale, 0f, true);
        }
        return data;
    }

    /// <summary>
    /// The player walks north past a tree <paramref name="offset"/> off its trunk with a person in tow, and
    /// (<paramref name="round"/>) then turns east, south and west round it, so that the person is dragged back
    /// past the tree on its other side.
    /// </summary>
    [Theory]
    [MemberData(nameof(TreesAndWays))]
    public void A_person_in_tow_goes_round_a_trees_trunk_and_low_crown_and_is_not_caught(string kind, float scale, float offset, bool round)
    {
        LevelSceneBuilder.BuildTree(new LayoutTree { Kind = kind, Position = [0f, 6f], Scale = scale }, 0, _town, _palette);
        var trunk = _town.GameObject.GetComponentInChildren<BoxCollider>()!;
        var crown = _town.GameObject.GetComponentInChildren<Canopy>();
        var person = Towed(new Vector3(offset, 0f, 0f));
        var body = person.Transform;
        var parts = person.GetComponentsInChildren<Rigidbody>(true);

        var closestToCrown = float.MaxValue;
        var closestToTrunk = float.MaxValue;
        for (var step = 0; step < 300; step++)
        {
            _s.Stick(0f, 1f);
            if (round)
            {
                _s.Stick(step < 80 ? 0f : step < 130 ? 1f : step < 200 ? 0f : -1f, step < 80 ? 1f : step < 130 ? 0f : step < 200 ? -1f : 0f);
            }
            PlayScene.Run(1);
            closestToTrunk = MathF.Min(closestToTrunk, Outside(trunk, body.Position));
            if (crown is not null)
            {
                var flat = new Vector2(body.Position.X, body.Position.Z - 6f).Length();
                closestToCrown = MathF.Min(closestToCrown, flat - crown.radius);
            }
        }
        _s.Stick(0f, 0f);
        PlayScene.RunSeconds(1);

        Assert.True(closestToTrunk > 0f, $"the person's body went {-closestToTrunk:0.00} into the trunk");
        Assert.True(crown is null || closestToCrown > 0f, $"the person's body went {-closestToCrown:0.00} under the low crown");
        foreach (var part in parts)
        {
            Assert.True(Outside(trunk, part.Transform.Position) > -0.05f, $"{part.GameObject.Name} ends up in the trunk at {part.Transform.Position}");
        }
        var gap = Vector3.Distance(body.Position, _s.Player.Transform.Position);
        Assert.True(gap < 3.2f, $"the person is caught {gap:0.0} behind the player (at {body.Position}, the player at {_s.Player.Transform.Position})");
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(2f)]
    public void A_person_in_tow_is_led_round_the_corner_of_a_house_not_through_it(float side)
    {
        // a house whose south-west or south-east corner the player walks round, close by
        var house = LevelSceneBuilder.BuildBuilding("House", _town, [side * 3f, 8f], [5.5f, 4f, 5f], 0f, "gable", Color.White, Color.White, _palette);
        var walls = house.GetComponent<BoxCollider>()!;
        var person = Towed(new Vector3(-side * 0.2f, 0f, 0f));
        var body = person.Transform;

        var closest = float.MaxValue;
        for (var step = 0; step < 320; step++)
        {
            // north beside the house, then round its far corner and back along its side
            _s.Stick(step < 150 ? 0f : side, step < 150 ? 1f : 0f);
            PlayScene.Run(1);
            closest = MathF.Min(closest, Outside(walls, body.Position));
        }

        Assert.True(closest > 0f, $"the person's body went {-closest:0.00} into the house");
        Assert.True(Vector3.Distance(body.Position, _s.Player.Transform.Position) < 3.2f, "the person follows the player");
    }

    // a roped person from the template, limp and pulled after the player, who stands at the given point: the
    // player roped them walking south into them, so they lie behind the player's way north
    private Vehicle Towed(Vector3 at)
    {
        var root = EngineObject.Instantiate(Resources.Load<GameObject>("NPC_ThirtyYears")!);
        var person = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
        root.Transform.Position = new Vector3(at.X, NpcTemplates.SpawnHeight, at.Z - 1.5f);
        person.SetSpawner(new GameObject("spawn point").AddComponent<ItemSpawner>());
        _s.Spawns.vehicles.Add(person);
        _s.Player.SetPlayerPos(at);
        _s.Player.GameStartActivation(new PlayerStatsStuct { maxRopes = 1 });
        PlayScene.Run(2);
        person.isReadyToAttach = true;
        _s.Stick(0f, -1f);
        Assert.True(Frames.RunUntil(() => person.isAlreadyCollided, 2, PlayScene.Step), "roped");
        _s.Stick(0f, 0f);
        Assert.True(Frames.RunUntil(() => person.followTarget!.isFollow, 3, PlayScene.Step), "limp and pulled");
        return person;
    }

    // how far outside a box collider's footprint a point lies (negative: inside), over the ground
    private static float Outside(BoxCollider box, Vector3 p)
    {
        var local = box.Transform.InverseTransformPoint(p) - box.Center;
        var s = box.Transform.LossyScale;
        var h = box.Size / 2f;
        var dx = (MathF.Abs(local.X) - h.X) * MathF.Abs(s.X);
        var dz = (MathF.Abs(local.Z) - h.Z) * MathF.Abs(s.Z);
        return MathF.Max(dx, dz);
    }
}
