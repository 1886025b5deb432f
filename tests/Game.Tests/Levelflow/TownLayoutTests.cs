/*
 * Checks the built towns for space: spawn points stand on open ground and in the camera's sight,
 * the way to the warehouse is free, and the view never runs past the fields. Each test boots a
 * stored world and measures the live scene with rays, mesh bounds or collider boxes. Covers and
 * Extent turn meshes into world boxes, and WalkMap turns the scenery's colliders into a grid that
 * can be searched for a path. Objects are found by name, tag or layer, so renaming scenery changes
 * what is checked.
 */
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
            // Starts at height 40, above the buildings, and reaches down to -20, so a roof over
            // the point is hit before the ground.
            Assert.True(Physics.Raycast(new Vector3(at.X, 40f, at.Z), -Vector3.UnitY, out var hit, 60f), $"nothing under {name}");
            // loot scattered on its point lies above the ground: look on below it
            while (hit.Collider.CompareTag("LOOT"))
            {
                // Starts 0.01 below the last hit to get past that surface. The loop ends at the
                // first thing that is not loot, or fails when nothing is left below.
                Assert.True(Physics.Raycast(hit.Point - Vector3.UnitY * 0.01f, -Vector3.UnitY, out hit, 60f), $"nothing under the loot of {name}");
            }
            Assert.True(hit.Collider.Name == "Ground", $"{name} of world {world} at {at} stands on {hit.Collider.Name}");
        }

        // a start inside a building or off the ground would push the player aside or let it fall
        Frames.RunSeconds(2);
        // Read after two seconds of play, when a push or a fall would show. The start is expected
        // at X = 0 on the ground, and Z is left open.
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
        // These volumes must be triggers: a solid collider at the divider would stop the player
        // instead of letting them through.
        Assert.True(divider.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(warehouse.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(gym.GetComponent<BoxCollider>()!.IsTrigger);
        var target = divider.GetComponent<Divider>()!.warehouseTrans!;
        Assert.True(target.IsChildOf(warehouse.Transform.Parent!), "the glide target belongs to the warehouse");
        var volume = warehouse.Transform.Position;
        // Takes the volume's reach from the collider's Size around the object's position, which
        // presumes a box that is neither scaled, turned nor off its centre.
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
        // Stored as a list because it is walked once for each spawn point, and every walk of the
        // iterator would measure all meshes again.
        var covers = Covers().ToList();
        // Guards against an empty pass: if the names no longer matched, there would be few covers
        // and nothing could hide a point.
        Assert.True(covers.Count > 20, $"the town has its buildings and trees ({covers.Count})");

        var points = World.Current.FindAll<ItemSpawner>().Select(s => (What: "person", s.Transform.Position, Height: 1.0f))
            .Concat(World.Current.FindAll<LootSpawner>().Select(s => (What: "loot", s.Transform.Position, Height: 0.4f)));
        // Collects every hidden point first, so one failing run names them all.
        var hidden = new List<string>();
        foreach (var (what, at, height) in points)
        {
            foreach (var (name, min, max) in covers)
            {
                const float margin = 0.5f;
                // Height that the item itself has above the ground shortens the hidden strip. With
                // a reach of 0.5, a top at 5 hides loot of height 0.4 for (5 - 0.4) * 0.5 = 2.3
                // units. Max keeps things lower than the item from shrinking their own footprint.
                var behind = Math.Max(0f, max.Y - height) * reach;
                // Only the +Z side grows by the hidden strip, because the camera looks that way;
                // the other sides get just the margin.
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
        // Takes the town's direct children by the start of their names, with case counting:
        // "umbrella" is lower case, "Building" and "Tree" are not.
        var town = GameObject.Find("Town")!.Transform;
        var roots = town.Children.Select(c => c.GameObject)
            .Where(g => g.Name.StartsWith("Building", StringComparison.Ordinal) || g.Name.StartsWith("Tree", StringComparison.Ordinal)
                || g.Name.StartsWith("umbrella", StringComparison.Ordinal))
            .Concat(GameObject.Find("Houses")!.Transform.Children.Select(c => c.GameObject))
            .Append(GameObject.Find("Warehouse")!)
            .Append(GameObject.Find("Gym")!);
        // Houses of other worlds are switched off and hide nothing, so they are left out.
        foreach (var root in roots.Where(g => g.ActiveInHierarchy))
        {
            // Starts inside out, so the first corner sets both ends. A root without a mesh stays
            // that way, and no point can then lie within it.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                var (lo, hi) = r.Mesh!.Bounds();
                for (var k = 0; k < 8; k++)
                {
                    // Each bit of k chooses low or high on one axis: k = 5 is high X, low Y, high
                    // Z. All eight corners are needed, since in a turned object any of them may
                    // lie outermost.
                    var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
                    var w = r.Transform.TransformPoint(corner);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
            yield return (root.Name, min, max);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_way_from_the_start_to_the_divider_is_open_and_runs_straight_through_the_gate(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();
        var map = new WalkMap();
        var start = PlayerController.Instance!.GetPlayerTrans().Position;
        var divider = GameObject.FindWithTag("DIVIDER")!.Transform.Position;
        var inside = GameObject.FindWithTag("DIVIDER")!.GetComponent<Divider>()!.warehouseTrans!.Position;

        Assert.True(map.Reaches(start, divider), $"world {world}: no way from the start {start} to the divider {divider}");
        // the last stretch, as wide as the player and a person in tow side by side: nothing solid in it, the gate included
        var into = Vector3.Normalize(new Vector3(inside.X - divider.X, 0f, inside.Z - divider.Z));
        // The direction turned by a quarter in the ground plane: straight ahead (0, 0, 1) gives
        // (1, 0, 0).
        var across = new Vector3(into.Z, 0f, -into.X);
        // Runs from 6 units before the divider to half a unit past it. Solids in the map are at
        // least 0.8 wide after widening, so steps of 0.25 and 0.4 cannot miss one in the strip.
        for (var along = -6f; along <= 0.5f; along += 0.25f)
        {
            // Samples reach 0.8 to each side, and the map's widening of 0.4 comes on top, so 1.2
            // units are kept clear on both sides of the line.
            for (var side = -0.8f; side <= 0.8f; side += 0.4f)
            {
                var at = divider + into * along + across * side;
                Assert.False(map.IsBlocked(at), $"world {world}: {map.BlockerAt(at)} stands in the way through the gate at ({at.X}, {at.Z})");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void At_the_four_corners_of_the_town_the_camera_shows_ground_to_its_edges_with_the_player_in_view(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();
        // Fixes a tall 9:16 screen, because the ground in view depends on the aspect ratio.
        Screen.Width = 540;
        Screen.Height = 960;
        var camera = Camera.Main!;
        var player = PlayerController.Instance!;
        var (fieldsLo, fieldsHi) = Extent(GameObject.Find("Outskirts")!);
        var (townLo, townHi) = Extent(GameObject.Find("Ground")!);
        // the camera shows at most a strip of the fields round the town, and the fields reach farther than that
        var lo = townLo - new Vector3(LevelSceneBuilder.ViewMargin + 0.01f);
        // More is allowed ahead than at the sides and behind, since a camera that looks forward
        // and down sees farther in +Z. The extra 0.01 absorbs rounding.
        var hi = townHi + new Vector3(LevelSceneBuilder.ViewMargin + 0.01f, 0f, LevelSceneBuilder.ViewMarginAhead + 0.01f);
        Assert.True(fieldsLo.X < lo.X && fieldsLo.Z < lo.Z && fieldsHi.X > hi.X && fieldsHi.Z > hi.Z, "the fields reach past what the camera shows");

        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Stays 0.6 inside the edges, so the player still stands on the town's ground.
            var corner = new Vector3(sx > 0 ? townHi.X - 0.6f : townLo.X + 0.6f, 0f, sz > 0 ? townHi.Z - 0.6f : townLo.Z + 0.6f);
            player.SetPlayerPos(corner);
            // Gives the camera time to follow the player to the new corner before the view is
            // measured.
            Frames.RunSeconds(2);
            for (var k = 0; k < 4; k++)
            {
                // Bit 0 of k picks left or right and bit 1 picks the lower or upper edge: k = 2 is
                // (0, Height).
                camera.ScreenPointToRay(new Vector2((k & 1) * Screen.Width, (k >> 1) * Screen.Height), out var origin, out var dir);
                // The next line needs this: a level ray would divide by zero, and a rising one
                // would meet the ground plane behind the camera.
                Assert.True(dir.Y < 0f, "every corner of the view looks down at the ground");
                // Follows the ray to the plane Y = 0: from height 10 with dir.Y = -0.5 it takes 20
                // lengths of dir.
                var hit = origin + dir * (-origin.Y / dir.Y);
                Assert.True(hit.X >= lo.X && hit.X <= hi.X && hit.Z >= lo.Z && hit.Z <= hi.Z,
                    $"world {world}, player at ({corner.X}, {corner.Z}): the view's corner {k} falls on ({hit.X}, {hit.Z}), past the town's edge");
            }
            var seen = camera.WorldToScreenPoint(player.GetPlayerTrans().Position);
            // in view, and below the top bar (which covers the top 15 % of the screen)
            Assert.True(seen.X > 0f && seen.X < Screen.Width && seen.Y > 0f && seen.Y < Screen.Height * 0.8f,
                $"world {world}, player at ({corner.X}, {corner.Z}) shows at ({seen.X}, {seen.Y}) of {Screen.Width}x{Screen.Height}");
        }
    }

    /// <summary>
    /// Transforms just two opposite corners, which is enough for ground that is not turned at an
    /// odd angle. Min and Max put the ends in order again if the transform swaps them.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Extent(GameObject go)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        var (lo, hi) = r.Mesh!.Bounds();
        var a = r.Transform.TransformPoint(lo);
        var b = r.Transform.TransformPoint(hi);
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    /// <summary>The town's ground in half-unit cells, those under a solid, unmoving thing (widened by the player's size) blocked.</summary>
    private sealed class WalkMap
    {
        private const float Cell = 0.5f;
        /// <summary>
        /// Each solid grows by this much on all sides, so the walker can be treated as a single
        /// point.
        /// </summary>
        private const float Radius = 0.4f;
        private readonly List<(string Name, Vector2 Min, Vector2 Max)> _solids = new();
        /// <summary>
        /// The grid's low corner as a flat point: its Y holds the world's Z, as it does in the
        /// boxes of _solids.
        /// </summary>
        private readonly Vector2 _min;
        private readonly int _w, _h;

        public WalkMap()
        {
            var (gMin, gMax) = Extent(GameObject.Find("Ground")!);
            _min = new Vector2(gMin.X, gMin.Z);
            // Rounds up so that a partly filled last cell still counts: 45.2 units give 90.4,
            // hence 91 cells.
            _w = (int)MathF.Ceiling((gMax.X - gMin.X) / Cell);
            _h = (int)MathF.Ceiling((gMax.Z - gMin.Z) / Cell);
            foreach (var c in World.Current.FindAll<BoxCollider>())
            {
                // the town's own solid things (loot and people come and go)
                if (c.IsTrigger || c.GameObject.Layer != LevelSceneBuilder.SceneryLayer || !c.IsActiveAndEnabled || c.Name == "Ground")
                {
                    // Triggers are skipped because a walker passes through them, the divider
                    // included. The ground is skipped because its box would block every cell.
                    continue;
                }
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (var k = 0; k < 8; k++)
                {
                    // Offsets of half the size from the centre give the corners: a size of (2, 1,
                    // 4) yields ±1, ±0.5 and ±2. The transform then adds scale and turn.
                    var local = c.Center + new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * c.Size;
                    var w = c.Transform.TransformPoint(local);
                    lo = Vector3.Min(lo, w);
                    hi = Vector3.Max(hi, w);
                }
                // what a walker meets: things from knee height down to the ground, not signs high over the head
                if (hi.Y < 0.25f || lo.Y > 1.8f)
                {
                    // A kerb up to 0.2 is stepped over and a sign from 2 upwards is passed under,
                    // while a box from 0.2 to 2 blocks.
                    continue;
                }
                // Drops the height and keeps an upright box in X and Z, so a turned thing blocks
                // its whole bounding box, more than its real shape.
                _solids.Add((c.Name, new Vector2(lo.X, lo.Z) - new Vector2(Radius), new Vector2(hi.X, hi.Z) + new Vector2(Radius)));
            }
        }

        /// <summary>
        /// Gives the name of the first box that holds the point, or null when it is free. Height is
        /// ignored, and a point exactly on an edge is free.
        /// </summary>
        public string? BlockerAt(Vector3 at)
        {
            foreach (var (name, lo, hi) in _solids)
            {
                if (at.X > lo.X && at.X < hi.X && at.Z > lo.Y && at.Z < hi.Y)
                {
                    return name;
                }
            }
            return null;
        }

        public bool IsBlocked(Vector3 at) => BlockerAt(at) is not null;

        /// <summary>
        /// Breadth-first search over cells in four directions; false means that every cell within
        /// reach was tried. The start cell is not tested for being blocked.
        /// </summary>
        public bool Reaches(Vector3 from, Vector3 to)
        {
            var seen = new bool[_w * _h];
            var open = new Queue<(int X, int Z)>();
            var (sx, sz) = CellOf(from);
            var (tx, tz) = CellOf(to);
            open.Enqueue((sx, sz));
            // Cells lie row by row in one array: with _w = 90, cell (3, 2) has index 2 * 90 + 3 =
            // 183.
            seen[sz * _w + sx] = true;
            while (open.TryDequeue(out var c))
            {
                // A cell next to the target is near enough, diagonals included, so a target whose
                // own cell is blocked can still be reached.
                if (Math.Abs(c.X - tx) <= 1 && Math.Abs(c.Z - tz) <= 1)
                {
                    return true;
                }
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    var (nx, nz) = (c.X + dx, c.Z + dz);
                    if (nx < 0 || nz < 0 || nx >= _w || nz >= _h || seen[nz * _w + nx])
                    {
                        continue;
                    }
                    // Marked before the test for solids, so a blocked cell is looked at once and
                    // not again from its other neighbours.
                    seen[nz * _w + nx] = true;
                    // Tests the middle of the cell: with _min.X = -20 and nx = 3 that is -20 + 3.5
                    // * 0.5 = -18.25.
                    var centre = new Vector3(_min.X + (nx + 0.5f) * Cell, 0f, _min.Y + (nz + 0.5f) * Cell);
                    if (!IsBlocked(centre))
                    {
                        open.Enqueue((nx, nz));
                    }
                }
            }
            return false;
        }

        /// <summary>
        /// Inverse of the centre formula: x = -18.3 from -20 gives 3.4, cut to cell 3. Points off
        /// the ground are clamped to the nearest edge cell, which keeps the array index in range.
        /// </summary>
        private (int, int) CellOf(Vector3 p) =>
            (Math.Clamp((int)((p.X - _min.X) / Cell), 0, _w - 1), Math.Clamp((int)((p.Z - _min.Y) / Cell), 0, _h - 1));
    }
}
