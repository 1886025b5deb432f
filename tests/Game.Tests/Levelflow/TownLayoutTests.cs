using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Levelflow;

/// <summary>The towns as built: the places where people, loot and the player appear are open ground.</summary>
public class TownLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Spawn_points_and_the_players_start_stand_on_open_ground_and_the_player_stays_there(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();
        var points = World.Current.FindAll<ItemSpawner>().Select(s => (s.Name, s.Transform.Position))
            .Concat(World.Current.FindAll<LootSpawner>().Select(s => (s.Name, s.Transform.Position)));

        foreach (var (name, at) in points)
        {
            Assert.True(Physics.Raycast(new Vector3(at.X, 40f, at.Z), -Vector3.UnitY, out var hit, 60f), $"nothing under {name}");
            // loot scattered on its point lies above the ground: look on below it
            while (hit.Collider.CompareTag("LOOT"))
            {
                Assert.True(Physics.Raycast(hit.Point - Vector3.UnitY * 0.01f, -Vector3.UnitY, out hit, 60f), $"nothing under the loot of {name}");
            }
            Assert.True(hit.Collider.Name == "Ground", $"{name} of world {world} at {at} stands on {hit.Collider.Name}");
        }

        // a start inside a building or off the ground would push the player aside or let it fall
        Frames.RunSeconds(2);
        var body = PlayerController.Instance!.playerObject!.Transform.Position;
        Assert.InRange(body.Y, -0.1f, 0.1f);
        Assert.InRange(body.X, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_warehouse_divider_and_gym_carry_their_tags_and_the_glide_target_lies_inside_the_warehouse(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();

        var divider = GameObject.FindWithTag("DIVIDER")!;
        var warehouse = GameObject.FindWithTag("WAREHOUSE")!;
        var gym = GameObject.FindWithTag("GYM")!;
        Assert.True(divider.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(warehouse.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(gym.GetComponent<BoxCollider>()!.IsTrigger);
        var target = divider.GetComponent<Divider>()!.warehouseTrans!;
        Assert.True(target.IsChildOf(warehouse.Transform.Parent!), "the glide target belongs to the warehouse");
        var volume = warehouse.Transform.Position;
        var half = warehouse.GetComponent<BoxCollider>()!.Size / 2f;
        Assert.InRange(target.Position.X, volume.X - half.X, volume.X + half.X);
        Assert.InRange(target.Position.Z, volume.Z - half.Z, volume.Z + half.Z);
        Assert.True(target.Position.Z > divider.Transform.Position.Z, "people glide on past the divider into the warehouse");
        var view = GameObject.Find("LevelCompletionView")!.Transform;
        Assert.Same(view, Gameplay.Instance!.cameraFollow!.levelComCamTrans);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void No_spawn_point_lies_under_a_roof_or_a_tree_top_as_the_camera_sees_the_town(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();
        var camera = Gameplay.Instance!.cameraFollow!;
        // the follow camera looks north and down: a thing of height h hides the ground behind it out to h × this
        var reach = -camera.offset.Z / camera.offset.Y;
        var covers = Covers().ToList();
        Assert.True(covers.Count > 20, $"the town has its buildings and trees ({covers.Count})");

        var points = World.Current.FindAll<ItemSpawner>().Select(s => (What: "person", s.Transform.Position, Height: 1.0f))
            .Concat(World.Current.FindAll<LootSpawner>().Select(s => (What: "loot", s.Transform.Position, Height: 0.4f)));
        var hidden = new List<string>();
        foreach (var (what, at, height) in points)
        {
            foreach (var (name, min, max) in covers)
            {
                const float margin = 0.5f;
                var behind = Math.Max(0f, max.Y - height) * reach;
                if (at.X > min.X - margin && at.X < max.X + margin && at.Z > min.Z - margin && at.Z < max.Z + margin + behind)
                {
                    hidden.Add($"{what} at ({at.X}, {at.Z}) under {name}");
                }
            }
        }
        Assert.True(hidden.Count == 0, $"world {world}: " + string.Join("; ", hidden));
    }

    // what stands over the ground: buildings and houses with their roofs, the warehouse, the gym, trees and sunshades
    private static IEnumerable<(string Name, Vector3 Min, Vector3 Max)> Covers()
    {
        var town = GameObject.Find("Town")!.Transform;
        var roots = town.Children.Select(c => c.GameObject)
            .Where(g => g.Name.StartsWith("Building", StringComparison.Ordinal) || g.Name.StartsWith("Tree", StringComparison.Ordinal)
                || g.Name.StartsWith("umbrella", StringComparison.Ordinal))
            .Concat(GameObject.Find("Houses")!.Transform.Children.Select(c => c.GameObject))
            .Append(GameObject.Find("Warehouse")!)
            .Append(GameObject.Find("Gym")!);
        foreach (var root in roots.Where(g => g.ActiveInHierarchy))
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                var (lo, hi) = r.Mesh!.Bounds();
                for (var k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
                    var w = r.Transform.TransformPoint(corner);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
            yield return (root.Name, min, max);
        }
    }
}
