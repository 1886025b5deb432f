using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// the two halls, put up by one step from their plans (HallPlan) and furnished each its own way: the warehouse with
// its sign, its divider and gate and its coin burst, the gym with its dumbbell and its door mat
public static partial class LevelSceneBuilder
{
    private static (Divider Divider, ParticleSystem CoinBurst) BuildWarehouse(LayoutWarehouse w, LayoutPalette p)
    {
        var hall = HallPlan.Warehouse(w, p);
        var t = BuildHall(hall);
        var (sx, sy, sz) = (w.Size[0], w.Size[1], w.Size[2]);
        Shapes.Block("Sign", t, new Vector3(0f, sy * 0.72f, -sz / 2f - 0.05f), new Vector3(hall.Door * 0.8f, 0.8f, 0.1f), Color.FromHex(p.Divider));
        for (var k = -1; k <= 1; k += 2)
        {
            Shapes.Block("Crate", t, new Vector3(k * (sx / 2f - 1.4f), 0f, sz / 2f - 1.4f), new Vector3(1.6f, 1.6f, 1.6f), Color.FromHex("#a1887f"));
        }

        var inside = Shapes.Node("WarehouseInside", t, Shapes.Ground(w.Inside) - t.Position);
        var volume = Shapes.Node("WarehouseVolume", t, Shapes.Ground(w.Inside) - t.Position + new Vector3(0f, 1.5f, 0f));
        volume.Tag = "WAREHOUSE";
        var volumeCollider = volume.AddComponent<BoxCollider>();
        volumeCollider.IsTrigger = true;
        volumeCollider.Size = new Vector3(Math.Max(1f, hall.Door - 0.5f), 3f, Math.Max(1f, sz * 0.5f));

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
        var t = BuildHall(HallPlan.Gym(g, p));
        var (sx, sy, sz) = (g.Size[0], g.Size[1], g.Size[2]);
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

    // the shell that every hall has: its solid walls round the door, the lintel over the door, the floor, and the
    // roof standing on the walls
    private static Transform BuildHall(HallPlan h)
    {
        var t = Shapes.Node(h.Name, null, Shapes.Ground(h.Position)).Transform;
        var (sx, sy, sz) = (h.Size[0], h.Size[1], h.Size[2]);
        foreach (var (name, at, size) in h.Walls())
        {
            Solid(Shapes.Block(name, t, at, size, h.WallColour));
        }
        Shapes.Block("Lintel", t, new Vector3(0f, sy * h.LintelFrom, -sz / 2f + h.Wall / 2f), new Vector3(h.Door, sy * h.LintelHeight, h.Wall), h.WallColour);
        Shapes.Block("Floor", t, Vector3.Zero, new Vector3(sx - 0.2f, 0.06f, sz - 0.2f), h.FloorColour);
        Shapes.Add("Roof", t, h.RoofMesh, new Vector3(0f, sy + h.RoofSize.Y / 2f, 0f), h.RoofSize, h.RoofColour);
        return t;
    }
}
