/*
 * Validates one parsed level layout and reports problems to a DataChecker together with the JSON
 * path of the offending field. Check goes through the fields first, using Vec for number arrays,
 * Colour for hex strings and Attempts for the start counts. Only then does it call Walkable, which
 * indexes into those arrays and asks a TownReach whether the places lie on the ground and can be
 * walked to. That order matters: the walking test relies on lengths and ranges already being
 * right.
 */
using System.Globalization;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The schema of a level layout (assets/levels/LevelN.json; assets/README.md describes every field): the
/// shape that <see cref="LevelLayout"/> gives, the ranges below, and what makes the town playable: every
/// place the game uses lies on the ground, and the player can walk from the start to the divider, the gym's
/// door and every spawn point.
/// </summary>
internal static class LevelLayoutSchema
{
    /// <summary>The largest ground side: the town's map and the bot's grow with its square.</summary>
    public const float MaxGround = 400f;

    /// <summary>
    /// Default bound of Vec in both directions, for coordinates without a tighter range of their
    /// own.
    /// </summary>
    private const float Far = 10000f;

    // how close the player must come to a spawn point: the person standing there is touched from about here
    private const float TouchReach = 1.5f;

    /// <summary>
    /// The world number is used only by the walking test, since which houses stand depends on it.
    /// </summary>
    public static void Check(LevelLayout l, int world, DataChecker c)
    {
        Palette(l.Palette, c);
        // Width and depth, from 1 to 400 each; the town's map is sized from them.
        Vec(c, l.GroundSize, 2, "$.groundSize", 1f, MaxGround);
        // The callback gets an item together with its own path, so a message names the exact
        // entry. An empty list is accepted here, unlike for the spawn points below.
        c.Items(l.Areas, "$.areas", 0, 1000, (a, at) =>
        {
            Vec(c, a.Position, 2, at + ".position");
            // The minimum of 0.001 refuses zero and negative sizes; the other sizes below use the
            // same floor.
            Vec(c, a.Size, 2, at + ".size", 0.001f);
            Colour(c, a.Color, at + ".color");
        });
        c.Items(l.Streets, "$.streets", 0, 1000, (s, at) =>
        {
            Vec(c, s.From, 2, at + ".from");
            Vec(c, s.To, 2, at + ".to");
            c.Range(s.Width, 0.1f, 100f, at + ".width");
        });
        c.Items(l.Houses, "$.houses", 0, 1000, (h, at) =>
        {
            Vec(c, h.Position, 2, at + ".position");
            Vec(c, h.Size, 3, at + ".size", 0.001f);
            c.Range(h.Heading, -360f, 360f, at + ".heading");
            // The permitted names come from the scene builder's own list, so a style added there
            // is accepted here as well; tree and prop kinds work the same way.
            c.OneOf(h.Style, LevelSceneBuilder.BuildingStyles, at + ".style");
            c.Range(h.World, 1, 1000, at + ".world");
            c.Present(h.Name, at + ".name");
        });
        // Checked like houses but without name and world, because these buildings stand in
        // whatever world is played.
        c.Items(l.Buildings, "$.buildings", 0, 1000, (b, at) =>
        {
            Vec(c, b.Position, 2, at + ".position");
            Vec(c, b.Size, 3, at + ".size", 0.001f);
            c.Range(b.Heading, -360f, 360f, at + ".heading");
            c.OneOf(b.Style, LevelSceneBuilder.BuildingStyles, at + ".style");
        });
        c.Items(l.Trees, "$.trees", 0, 1000, (t, at) =>
        {
            Vec(c, t.Position, 2, at + ".position");
            c.Range(t.Scale, 0.1f, 10f, at + ".scale");
            c.OneOf(t.Kind, LevelSceneBuilder.TreeKinds, at + ".kind");
        });
        c.Items(l.Props, "$.props", 0, 1000, (p, at) =>
        {
            Vec(c, p.Position, 2, at + ".position");
            c.Range(p.Heading, -360f, 360f, at + ".heading");
            c.OneOf(p.Kind, LevelSceneBuilder.PropKinds, at + ".kind");
            // The colour of a prop is optional: a missing one passes, a given one must parse.
            if (p.Color is { } colour)
            {
                Colour(c, colour, at + ".color");
            }
        });
        var w = l.Warehouse;
        Vec(c, w.Position, 2, "$.warehouse.position");
        Vec(c, w.Size, 3, "$.warehouse.size", 0.001f);
        Vec(c, w.Divider, 2, "$.warehouse.divider");
        Vec(c, w.DividerSize, 3, "$.warehouse.dividerSize", 0.001f);
        Vec(c, w.Inside, 2, "$.warehouse.inside");
        var g = l.Gym;
        Vec(c, g.Position, 2, "$.gym.position");
        Vec(c, g.Size, 3, "$.gym.size", 0.001f);
        Vec(c, g.Trigger, 2, "$.gym.trigger");
        Vec(c, g.TriggerSize, 3, "$.gym.triggerSize", 0.001f);
        Vec(c, g.GymPos, 2, "$.gym.gymPos");
        Vec(c, g.StandPos, 2, "$.gym.standPos");
        // At least one point is required for people, and likewise for loot.
        c.Items(l.NpcSpawns, "$.npcSpawns", 1, 1000, (s, at) =>
        {
            Vec(c, s.Position, 2, at + ".position");
            // Refuses a category number that the enum does not name.
            c.Defined(s.Category, at + ".category");
        });
        c.Items(l.LootSpawns, "$.lootSpawns", 1, 1000, (s, at) =>
        {
            Vec(c, s.Position, 2, at + ".position");
            c.Defined(s.Kind, at + ".kind");
        });
        // the start-of-level generation keeps drawing until it has made its attempts, so it needs
        // at least as many points as attempts
        var sp = l.Spawning;
        // Counts the points of the list checked just above.
        Attempts(c, sp.NpcSpawnNumber, l.NpcSpawns.Count, "$.spawning.npcSpawnNumber", "people spawn points");
        Attempts(c, sp.LootSpawnNumber, l.LootSpawns.Count, "$.spawning.lootSpawnNumber", "loot spawn points");
        c.Range(sp.NpcMaxSpawnNumber, 0, 1000, "$.spawning.npcMaxSpawnNumber");
        c.Range(sp.LootMaxSpawnNumber, 0, 1000, "$.spawning.lootMaxSpawnNumber");
        Vec(c, l.Player, 2, "$.player");
        Vec(c, l.Camera.Offset, 3, "$.camera.offset");
        Vec(c, l.Camera.GymView, 3, "$.camera.gymView");
        Vec(c, l.Camera.LevelCompletionView, 3, "$.camera.levelCompletionView");
        c.Range(l.Camera.FieldOfView, 10f, 120f, "$.camera.fieldOfView");
        // Has to stay last: it reads array elements by index without testing their length.
        Walkable(l, world, c);
    }

    /// <summary>
    /// Tests the ground first, then the start, then the routes, so a misplaced point is reported as
    /// off the ground rather than as unreachable.
    /// </summary>
    private static void Walkable(LevelLayout l, int world, DataChecker c)
    {
        var town = new TownReach(l, world);
        // Invariant culture keeps the decimal point in messages the same on machines with other
        // regional settings.
        var ground = string.Create(CultureInfo.InvariantCulture, $"{l.GroundSize[0]} × {l.GroundSize[1]}");
        // Shared by the fixed places and both spawn lists; the message shows the point and the
        // ground's dimensions.
        void OnGround(float[] p, string at)
        {
            if (!town.OnGround(p))
            {
                c.Fail(at, string.Create(CultureInfo.InvariantCulture, $"({p[0]}, {p[1]}) is off the ground ({ground} around the centre)"));
            }
        }
        OnGround(l.Player, "$.player");
        OnGround(l.Warehouse.Position, "$.warehouse.position");
        OnGround(l.Warehouse.Divider, "$.warehouse.divider");
        OnGround(l.Warehouse.Inside, "$.warehouse.inside");
        OnGround(l.Gym.Position, "$.gym.position");
        OnGround(l.Gym.Trigger, "$.gym.trigger");
        OnGround(l.Gym.GymPos, "$.gym.gymPos");
        OnGround(l.Gym.StandPos, "$.gym.standPos");
        for (var i = 0; i < l.NpcSpawns.Count; i++)
        {
            OnGround(l.NpcSpawns[i].Position, $"$.npcSpawns[{i}].position");
        }
        for (var i = 0; i < l.LootSpawns.Count; i++)
        {
            OnGround(l.LootSpawns[i].Position, $"$.lootSpawns[{i}].position");
        }
        // Comes before the Reaches calls, which take no start of their own and depend on the walk
        // begun here.
        if (!town.WalkFrom(l.Player))
        {
            c.Fail("$.player", "the player starts inside something solid (a building, a wall or water)");
        }
        const string cut = "cannot be reached from the player's start (buildings, walls or water are in the way)";
        // Elements 0 and 2 of the size are the volume's extent on the ground; the height in
        // element 1 plays no part in reaching it.
        if (!town.Reaches(TownReach.At(l.Warehouse.Divider), new Vector2(l.Warehouse.DividerSize[0], l.Warehouse.DividerSize[2]), 0.5f))
        {
            c.Fail("$.warehouse.divider", "the divider " + cut);
        }
        // The gym is tested at its trigger volume, because that is what the player must walk into,
        // not at the building's centre.
        if (!town.Reaches(TownReach.At(l.Gym.Trigger), new Vector2(l.Gym.TriggerSize[0], l.Gym.TriggerSize[2]), 0.5f))
        {
            c.Fail("$.gym.trigger", "the gym's door " + cut);
        }
        for (var i = 0; i < l.NpcSpawns.Count; i++)
        {
            // A spawn point need not be stepped on: getting within 1.5 units is enough, so one
            // right beside a wall can still pass.
            if (!town.Reaches(l.NpcSpawns[i].Position, TouchReach))
            {
                c.Fail($"$.npcSpawns[{i}].position", "the spawn point " + cut);
            }
        }
        for (var i = 0; i < l.LootSpawns.Count; i++)
        {
            if (!town.Reaches(l.LootSpawns[i].Position, TouchReach))
            {
                c.Fail($"$.lootSpawns[{i}].position", "the spawn point " + cut);
            }
        }
    }

    /// <summary>
    /// Accepts counts from 0 up to the number of points. With 5 people points, 5 attempts pass,
    /// while 6 fail with "6 start attempts for 5 people spawn points".
    /// </summary>
    private static void Attempts(DataChecker c, int attempts, int points, string at, string what)
    {
        if (attempts < 0 || attempts > points)
        {
            c.Fail(at, string.Create(CultureInfo.InvariantCulture, $"{attempts} start attempts for {points} {what}"));
        }
    }

    private static void Palette(LayoutPalette p, DataChecker c)
    {
        Colour(c, p.Ground, "$.palette.ground");
        Colour(c, p.Street, "$.palette.street");
        Colour(c, p.StreetLine, "$.palette.streetLine");
        Colour(c, p.SkyTop, "$.palette.skyTop");
        Colour(c, p.SkyHorizon, "$.palette.skyHorizon");
        Colour(c, p.Light, "$.palette.light");
        Colour(c, p.Ambient, "$.palette.ambient");
        Colour(c, p.Trunk, "$.palette.trunk");
        Colour(c, p.Warehouse, "$.palette.warehouse");
        Colour(c, p.WarehouseRoof, "$.palette.warehouseRoof");
        Colour(c, p.Divider, "$.palette.divider");
        Colour(c, p.Gym, "$.palette.gym");
        Colour(c, p.GymRoof, "$.palette.gymRoof");
        Colour(c, p.Accent, "$.palette.accent");
        c.Range(p.LightIntensity, 0f, 10f, "$.palette.lightIntensity");
        Vec(c, p.LightEuler, 3, "$.palette.lightEuler");
        // Walls, roofs and leaves need at least one colour, because houses, buildings and trees
        // choose theirs from these lists by number.
        c.Items(p.Walls, "$.palette.walls", 1, 100, (s, at) => Colour(c, s, at));
        c.Items(p.Roofs, "$.palette.roofs", 1, 100, (s, at) => Colour(c, s, at));
        c.Items(p.Leaves, "$.palette.leaves", 1, 100, (s, at) => Colour(c, s, at));
    }

    /// <summary>
    /// Tries the engine's own parser and throws its result away, so a colour that passes here is
    /// one the scene can parse too. Only a FormatException becomes a layout failure; its message is
    /// kept and the path added.
    /// </summary>
    private static void Colour(DataChecker c, string? text, string at)
    {
        try
        {
            Color.FromHex(text ?? "");
        }
        catch (FormatException e)
        {
            c.Fail(at, e.Message);
        }
    }

    /// <summary>
    /// Checks the length first, then the value of the numbers. For a ground size of one number it
    /// reports "expected 2 numbers, found 1", and for null "found none".
    /// </summary>
    private static void Vec(DataChecker c, float[]? v, int length, string at, float min = -Far, float max = Far)
    {
        if (v is null || v.Length != length)
        {
            // Must not return: the loop below would otherwise run over a null array.
            c.Fail(at, string.Create(CultureInfo.InvariantCulture, $"expected {length} numbers, found {(v is null ? "none" : v.Length.ToString(CultureInfo.InvariantCulture))}"));
        }
        foreach (var x in v)
        {
            // The path names the array and not the element, so a range failure points to the field
            // as a whole.
            c.Range(x, min, max, at);
        }
    }
}
