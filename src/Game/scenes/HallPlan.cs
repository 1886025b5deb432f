using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The shell of one of the town's two halls, the warehouse and the gym: where it stands, its size (width, height,
/// depth), the door in the middle of its front (the side facing −z) and how thick its walls are, the lintel over the
/// door (from this share of the height, this share high: it reaches the roof), the colours of its walls and floor,
/// and the roof that stands on the walls. The level builder puts every hall up by the same step and then furnishes
/// each its own way; the layout's check of where the player can walk (<see cref="TownReach"/>) reads the same walls.
/// </summary>
internal sealed record HallPlan(
    string Name,
    float[] Position,
    float[] Size,
    float Door,
    float Wall,
    float LintelFrom,
    float LintelHeight,
    Color WallColour,
    Color FloorColour,
    Mesh RoofMesh,
    Vector3 RoofSize,
    Color RoofColour)
{
    /// <summary>The warehouse: its door as wide as the divider before it (within reason), a pitched roof over the eaves.</summary>
    public static HallPlan Warehouse(LayoutWarehouse w, LayoutPalette p)
    {
        var wall = Color.FromHex(p.Warehouse);
        return new HallPlan("Warehouse", w.Position, w.Size,
            Door: Math.Min(w.Size[0] * 0.45f, Math.Max(3f, w.DividerSize[0])),
            Wall: 0.4f,
            LintelFrom: 0.65f,
            LintelHeight: 0.35f,
            WallColour: wall,
            FloorColour: Color.Lerp(wall, Color.Black, 0.5f),
            RoofMesh: ShapeMeshes.Roof,
            RoofSize: new Vector3(w.Size[0] * 1.08f, w.Size[1] * 0.4f, w.Size[2] * 1.08f),
            RoofColour: Color.FromHex(p.WarehouseRoof));
    }

    /// <summary>The gym: a door of two fifths of its width, a flat roof a little wider than the walls.</summary>
    public static HallPlan Gym(LayoutGym g, LayoutPalette p) => new("Gym", g.Position, g.Size,
        Door: g.Size[0] * 0.4f,
        Wall: 0.35f,
        LintelFrom: 0.7f,
        LintelHeight: 0.3f,
        WallColour: Color.FromHex(p.Gym),
        FloorColour: Color.FromHex("#455a64"),
        RoofMesh: ShapeMeshes.Box,
        RoofSize: new Vector3(g.Size[0] + 0.4f, 0.3f, g.Size[2] + 0.4f),
        RoofColour: Color.FromHex(p.GymRoof));

    /// <summary>The solid walls, the door left open in the front: each wall's ground point and size in the hall's own space.</summary>
    public (string Name, Vector3 At, Vector3 Size)[] Walls()
    {
        var (sx, sy, sz) = (Size[0], Size[1], Size[2]);
        var (door, thick) = (Door, Wall);
        var side = (sx - door) / 2f;
        return
        [
            ("BackWall", new Vector3(0f, 0f, sz / 2f - thick / 2f), new Vector3(sx, sy, thick)),
            ("LeftWall", new Vector3(-sx / 2f + thick / 2f, 0f, 0f), new Vector3(thick, sy, sz)),
            ("RightWall", new Vector3(sx / 2f - thick / 2f, 0f, 0f), new Vector3(thick, sy, sz)),
            ("FrontLeft", new Vector3(-(door + side) / 2f, 0f, -sz / 2f + thick / 2f), new Vector3(side, sy, thick)),
            ("FrontRight", new Vector3((door + side) / 2f, 0f, -sz / 2f + thick / 2f), new Vector3(side, sy, thick)),
        ];
    }
}
