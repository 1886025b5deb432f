using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// the warehouse with its divider and gate, and the gym with its door mat
public static partial class LevelSceneBuilder
{
    private static (Divider Divider, ParticleSystem CoinBurst) BuildWarehouse(LayoutWarehouse w, LayoutPalette p)
    {
        var go = Shapes.Node("Warehouse", null, Shapes.Ground(w.Position));
        var t = go.Transform;
        var wall = Color.FromHex(p.Warehouse);
        var roof = Color.FromHex(p.WarehouseRoof);
        var (sx, sy, sz) = (w.Size[0], w.Size[1], w.Size[2]);
        const float thick = WarehouseWall;
        var door = WarehouseDoor(w);
        foreach (var (name, at, size) in Walls(w.Size, door, thick))
        {
            Solid(Shapes.Block(name, t, at, size, wall));
        }
        Shapes.Block("Lintel", t, new Vector3(0f, sy * 0.65f, -sz / 2f + thick / 2f), new Vector3(door, sy * 0.35f, thick), wall);
        Shapes.Block("Floor", t, new Vector3(0f, 0f, 0f), new Vector3(sx - 0.2f, 0.06f, sz - 0.2f), Color.Lerp(wall, Color.Black, 0.5f));
        Shapes.Add("Roof", t, ShapeMeshes.Roof, new Vector3(0f, sy + sy * 0.2f, 0f), new Vector3(sx * 1.08f, sy * 0.4f, sz * 1.08f), roof);
        Shapes.Block("Sign", t, new Vector3(0f, sy * 0.72f, -sz / 2f - 0.05f), new Vector3(door * 0.8f, 0.8f, 0.1f), Color.FromHex(p.Divider));
        for (var k = -1; k <= 1; k += 2)
        {
            Shapes.Block("Crate", t, new Vector3(k * (sx / 2f - 1.4f), 0f, sz / 2f - 1.4f), new Vector3(1.6f, 1.6f, 1.6f), Color.FromHex("#a1887f"));
        }

        var inside = Shapes.Node("WarehouseInside", t, Shapes.Ground(w.Inside) - t.Position);
        var volume = Shapes.Node("WarehouseVolume", t, Shapes.Ground(w.Inside) - t.Position + new Vector3(0f, 1.5f, 0f));
        volume.Tag = "WAREHOUSE";
        var volumeCollider = volume.AddComponent<BoxCollider>();
        volumeCollider.IsTrigger = true;
        volumeCollider.Size = new Vector3(Math.Max(1f, door - 0.5f), 3f, Math.Max(1f, sz * 0.5f));

        var dividerGo = Shapes.Node("Divider", null, Shapes.Ground(w.Divider) + new Vector3(0f, w.DividerSize[1] / 2f, 0f));
        dividerGo.Tag = "DIVIDER";
        var dividerCollider = dividerGo.AddComponent<BoxCollider>();
        dividerCollider.IsTrigger = true;
        dividerCollider.Size = Shapes.V3(w.DividerSize);
        var divider = dividerGo.AddComponent<Divider>();
        divider.warehouseTrans = inside.Transform;
        var stripe = Color.FromHex(p.Divider);
        var half = w.DividerSize[0] / 2f;
        // the gate is a way through: its posts stand outside the divider's width, it has no collider, and its
        // bar swings up as the player comes near
        var gate = Shapes.Node("Gate", null, Shapes.Ground(w.Divider));
        Shapes.Block("PostL", gate.Transform, new Vector3(-half - 0.2f, 0f, 0f), new Vector3(0.3f, 1.4f, 0.3f), Color.FromHex("#212121"));
        Shapes.Block("PostR", gate.Transform, new Vector3(half + 0.2f, 0f, 0f), new Vector3(0.3f, 1.4f, 0.3f), Color.FromHex("#212121"));
        Shapes.Block("Line", gate.Transform, new Vector3(0f, 0f, 0f), new Vector3(w.DividerSize[0], 0.03f, 0.5f), stripe);
        // the bar turns about the left post
        var bar = Shapes.Node("Bar", gate.Transform, new Vector3(-half - 0.2f, 1.29f, 0f)).Transform;
        var stripes = Math.Max(2, (int)(w.DividerSize[0] / 0.8f));
        for (var k = 0; k < stripes; k++)
        {
            var x = 0.2f + (k + 0.5f) * (w.DividerSize[0] / stripes);
            Shapes.Add("Stripe", bar, ShapeMeshes.Box, new Vector3(x, 0f, 0f), new Vector3(w.DividerSize[0] / stripes, 0.18f, 0.12f), k % 2 == 0 ? stripe : Color.FromHex("#212121"));
        }
        gate.AddComponent<GateBarrier>().bar = bar;

        var burst = ParticlePresets.CoinBurst(t);
        burst.Transform.LocalPosition = new Vector3(0f, sy + 1f, -sz / 2f);
        // seen from the street the warehouse's roof is far off: bigger coins, and more of them
        burst.Burst = 30;
        burst.SizeMin = 0.55f;
        burst.SizeMax = 0.75f;
        return (divider, burst);
    }

    private static (Transform GymPos, Transform StandPos, Transform Entrance) BuildGym(LayoutGym g, LayoutPalette p)
    {
        var go = Shapes.Node("Gym", null, Shapes.Ground(g.Position));
        var t = go.Transform;
        var wall = Color.FromHex(p.Gym);
        var (sx, sy, sz) = (g.Size[0], g.Size[1], g.Size[2]);
        const float thick = GymWall;
        var door = GymDoor(g);
        foreach (var (name, at, size) in Walls(g.Size, door, thick))
        {
            Solid(Shapes.Block(name, t, at, size, wall));
        }
        Shapes.Block("Lintel", t, new Vector3(0f, sy * 0.7f, -sz / 2f + thick / 2f), new Vector3(door, sy * 0.3f, thick), wall);
        Shapes.Block("Floor", t, Vector3.Zero, new Vector3(sx - 0.2f, 0.06f, sz - 0.2f), Color.FromHex("#455a64"));
        Shapes.Block("Roof", t, new Vector3(0f, sy, 0f), new Vector3(sx + 0.4f, 0.3f, sz + 0.4f), Color.FromHex(p.GymRoof));
        var dumbbell = Shapes.Node("Dumbbell", t, new Vector3(0f, sy + 0.9f, -sz / 2f + 0.3f));
        Shapes.Add("Bar", dumbbell.Transform, ShapeMeshes.Box, Vector3.Zero, new Vector3(2.4f, 0.2f, 0.2f), Color.FromHex("#eceff1"));
        Shapes.Add("WeightL", dumbbell.Transform, ShapeMeshes.Cylinder, new Vector3(-1.2f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#212121"));
        Shapes.Add("WeightR", dumbbell.Transform, ShapeMeshes.Cylinder, new Vector3(1.2f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#212121"));
        Shapes.Block("Bench", t, new Vector3(0f, 0f, sz * 0.15f), new Vector3(0.8f, 0.5f, 2f), Color.FromHex("#212121"));
        Shapes.Block("Rack", t, new Vector3(-sx * 0.3f, 0f, sz * 0.3f), new Vector3(0.3f, 2f, 1.2f), Color.FromHex("#90a4ae"));

        var trigger = Shapes.Node("GymTrigger", null, Shapes.Ground(g.Trigger) + new Vector3(0f, g.TriggerSize[1] / 2f, 0f));
        trigger.Tag = "GYM";
        var collider = trigger.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = Shapes.V3(g.TriggerSize);
        Shapes.Add("Mat", trigger.Transform, ShapeMeshes.Box, new Vector3(0f, -g.TriggerSize[1] / 2f + 0.03f, 0f), new Vector3(g.TriggerSize[0], 0.04f, g.TriggerSize[2]), Color.FromHex(p.Accent), shadows: false);
        var gymPos = Shapes.Node("GymPos", null, Shapes.Ground(g.GymPos));
        var standPos = Shapes.Node("GymStandPos", null, Shapes.Ground(g.StandPos));
        return (gymPos.Transform, standPos.Transform, trigger.Transform);
    }

    internal const float WarehouseWall = 0.4f;

    internal const float GymWall = 0.35f;

    internal static float WarehouseDoor(LayoutWarehouse w) => Math.Min(w.Size[0] * 0.45f, Math.Max(3f, w.DividerSize[0]));

    internal static float GymDoor(LayoutGym g) => g.Size[0] * 0.4f;

    /// <summary>
    /// The solid walls of a building with a door in the middle of its front (the side facing −z): each wall's
    /// ground point and size in the building's own space. The warehouse and the gym are built from these, and
    /// the layout's check of where the player can walk reads them too.
    /// </summary>
    internal static (string Name, Vector3 At, Vector3 Size)[] Walls(float[] buildingSize, float door, float thick)
    {
        var (sx, sy, sz) = (buildingSize[0], buildingSize[1], buildingSize[2]);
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
