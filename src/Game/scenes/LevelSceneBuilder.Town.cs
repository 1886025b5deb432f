using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// the town: the ground, the fields and hedge round it, the areas, the streets, the houses
public static partial class LevelSceneBuilder
{
    // the ground, the fields round it, the areas, streets, buildings, trees and props
    private static void BuildTown(LevelLayout l)
    {
        var p = l.Palette;
        var town = new GameObject("Town").Transform;
        Solid(Shapes.Block("Ground", town, new Vector3(0f, -0.5f, 0f), new Vector3(l.GroundSize[0], 0.5f, l.GroundSize[1]), Color.FromHex(p.Ground)));
        BuildOutskirts(l, town);
        BuildAreas(l, town);
        BuildStreets(l, town);
        for (var i = 0; i < l.Buildings.Count; i++)
        {
            var b = l.Buildings[i];
            BuildBuilding("Building" + i, town, b.Position, b.Size, b.Heading, b.Style, Pick(p.Walls, b.Wall), Pick(p.Roofs, b.Roof), p);
        }
        for (var i = 0; i < l.Trees.Count; i++)
        {
            BuildTree(l.Trees[i], i, town, p);
        }
        for (var i = 0; i < l.Props.Count; i++)
        {
            BuildProp(l.Props[i], i, town, p);
        }
        if (!p.Shadows)
        {
            foreach (var r in town.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                r.CastShadows = false;
            }
        }
    }

    private static void BuildAreas(LevelLayout l, Transform town)
    {
        for (var i = 0; i < l.Areas.Count; i++)
        {
            var a = l.Areas[i];
            var area = Shapes.Add("Area" + i, town, ShapeMeshes.Box, Shapes.Ground(a.Position, 0.015f), new Vector3(a.Size[0], 0.03f, a.Size[1]), Color.FromHex(a.Color), shadows: false);
            if (a.Blocking)
            {
                var wall = area.AddComponent<BoxCollider>();
                wall.Size = new Vector3(1f, 100f, 1f);
                area.Layer = SceneryLayer;
            }
        }
    }

    // the houses that the house manager opens one world at a time
    private static List<PlayerHouseStruct> BuildHouses(LevelLayout l)
    {
        var p = l.Palette;
        var houses = new GameObject("Houses").Transform;
        var houseList = new List<PlayerHouseStruct>();
        foreach (var h in l.Houses)
        {
            var go = BuildBuilding(h.Name, houses, h.Position, h.Size, h.Heading, h.Style, Pick(p.Walls, h.Wall), Pick(p.Roofs, h.Roof), p);
            houseList.Add(new PlayerHouseStruct { name = h.Name, currentLevel = h.World, houseObject = go });
        }
        return houseList;
    }

    /// <summary>How far the fields around the town reach past its edge (far enough for a window wider than a phone).</summary>
    public const float OutskirtsWidth = 60f;

    /// <summary>The extent (x and z) of the ground as drawn: the town and the fields around it.</summary>
    public static (Vector2 Min, Vector2 Max) OutskirtsExtent(LevelLayout l)
    {
        var half = new Vector2(l.GroundSize[0] / 2f + OutskirtsWidth, l.GroundSize[1] / 2f + OutskirtsWidth);
        return (-half, half);
    }

    // fields around the town, so that the camera near the town's edge looks at land, not at empty sky, and a
    // hedge along the edge that keeps the player (and whoever is in tow) in the town
    private static void BuildOutskirts(LevelLayout l, Transform town)
    {
        var (min, max) = OutskirtsExtent(l);
        var size = max - min;
        var field = Color.Lerp(Color.FromHex(l.Palette.Ground), Color.Black, 0.18f);
        var fields = Shapes.Block("Outskirts", town, new Vector3(0f, -0.52f, 0f), new Vector3(size.X, 0.5f, size.Y), field);
        var fieldRenderer = fields.GetComponent<MeshRenderer>()!;
        fieldRenderer.CastShadows = false;
        // drawn only: nobody walks there (the hedge keeps them in), and the town's ground stays the widest solid
        fieldRenderer.Material = new Material("Outskirts", Color.White) { Texture = Patchwork(field, Color.FromHex(l.Palette.Leaves[0])) };
        var hedge = Color.Lerp(Color.FromHex(l.Palette.Leaves[0]), Color.Black, 0.25f);
        var (gx, gz) = (l.GroundSize[0], l.GroundSize[1]);
        const float thick = 0.8f, high = 1f;
        (string Name, Vector3 At, Vector3 Size)[] sides =
        [
            ("HedgeNorth", new Vector3(0f, 0f, gz / 2f + thick / 2f), new Vector3(gx + 2f * thick, high, thick)),
            ("HedgeSouth", new Vector3(0f, 0f, -gz / 2f - thick / 2f), new Vector3(gx + 2f * thick, high, thick)),
            ("HedgeEast", new Vector3(gx / 2f + thick / 2f, 0f, 0f), new Vector3(thick, high, gz)),
            ("HedgeWest", new Vector3(-gx / 2f - thick / 2f, 0f, 0f), new Vector3(thick, high, gz)),
        ];
        foreach (var (name, at, extent) in sides)
        {
            var side = Shapes.Block(name, town, at, extent, hedge);
            side.GetComponent<MeshRenderer>()!.CastShadows = false;
            Solid(side);
        }
    }

    // fields of a few shades with darker strips between them, one picture over the whole of the outskirts
    private static Texture2D Patchwork(Color field, Color leaves)
    {
        const int cells = 12, cell = 8;
        var texture = new Texture2D(cells * cell, cells * cell);
        Color[] shades = [field, Color.Lerp(field, leaves, 0.3f), Color.Lerp(field, Color.FromHex("#c9b458"), 0.35f), Color.Lerp(field, Color.White, 0.08f)];
        var strip = Color.Lerp(field, Color.Black, 0.2f);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var (cx, cy) = (x / cell, y / cell);
                var edge = x % cell == 0 || y % cell == 0;
                texture.SetPixel(x, y, edge ? strip : shades[(cx * 7 + cy * 13 + cx * cy) % shades.Length]);
            }
        }
        return texture;
    }

    private static Color Pick(List<string> colours, int index) => Color.FromHex(colours[((index % colours.Count) + colours.Count) % colours.Count]);

    private static void BuildStreets(LevelLayout l, Transform town)
    {
        var street = Color.FromHex(l.Palette.Street);
        var line = Color.FromHex(l.Palette.StreetLine);
        for (var i = 0; i < l.Streets.Count; i++)
        {
            var s = l.Streets[i];
            var from = Shapes.Ground(s.From);
            var to = Shapes.Ground(s.To);
            var d = to - from;
            var length = d.Length();
            var heading = Rotations.Heading(d);
            var centre = (from + to) / 2f;
            var go = Shapes.Add("Street" + i, town, ShapeMeshes.Box, centre + new Vector3(0f, 0.02f, 0f), new Vector3(s.Width, 0.04f, length + s.Width), street, heading, shadows: false);
            var dashes = (int)(length / 3f);
            for (var k = 0; k < dashes; k++)
            {
                var at = from + d * ((k + 0.5f) / dashes);
                Shapes.Add("Line", go.Transform.Parent, ShapeMeshes.Box, at + new Vector3(0f, 0.05f, 0f), new Vector3(0.18f, 0.02f, 1.2f), line, heading, shadows: false);
            }
        }
    }

    private static void Solid(GameObject go)
    {
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        go.Layer = SceneryLayer;
    }

    /// <summary>
    /// The layer of the town's solid, unmoving things (ground, walls, trees, props): what a person in tow must
    /// go round. Ray casts with the default layers see it like any other.
    /// </summary>
    public static int SceneryLayer => Layers.NameToLayer("Scenery");
}
