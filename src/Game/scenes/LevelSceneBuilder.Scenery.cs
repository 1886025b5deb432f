/*
 * Builds the visible and solid scenery from layout data. BuildBuilding, BuildTree and BuildProp
 * share one pattern: a root node on the ground point, simple shapes hung under it by a switch on
 * the kind, then a box collider and the scenery layer on the root. The public sets name the kinds
 * a layout may use, and PropSolid gives the solid size of each prop apart from its looks. A new
 * kind therefore has to be entered in its set and in the matching switch, and a new prop in
 * PropSolid as well. Shapes.Add places a part by its centre and Shapes.Block by its underside,
 * which explains the differing heights below.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// what stands in the town: buildings, trees and props, each made from its kind
public static partial class LevelSceneBuilder
{
    // read-only, and named in the order written here (the schema's messages list them so)
    public static readonly IReadOnlySet<string> BuildingStyles = new ReadOnlySet<string>(new HashSet<string> { "flat", "gable", "tower", "dome", "hut", "igloo" });
    /// <summary>
    /// "round" has no case of its own in BuildTree: the default branch draws it.
    /// </summary>
    public static readonly IReadOnlySet<string> TreeKinds = new ReadOnlySet<string>(new HashSet<string> { "round", "pine", "palm", "bare", "cactus" });
    /// <summary>
    /// Each name here has both a case in BuildProp and an entry in PropSolid. A name missing from
    /// the first gives a bare node with no shapes, and one missing from the second a prop that
    /// people walk through.
    /// </summary>
    public static readonly IReadOnlySet<string> PropKinds = new ReadOnlySet<string>(new HashSet<string>
    {
        "lamp", "bench", "fountain", "crate", "rock", "snowman", "sign", "barrel", "hydrant", "umbrella", "boat",
        "lantern", "pumpkin", "neon", "haybale", "bollard",
    });

    /// <summary>
    /// Size is width, height, depth, and the front with the door faces the node's own −z, so
    /// heading turns door, windows and collider together. The walls fill the given size, while
    /// roofs go above the height and may overhang the sides.
    /// </summary>
    internal static GameObject BuildBuilding(string name, Transform parent, float[] position, float[] size, float heading, string style, Color wall, Color roof, LayoutPalette p)
    {
        var go = Shapes.Node(name, parent, Shapes.Ground(position), heading);
        var t = go.Transform;
        var (w, h, d) = (size[0], size[1], size[2]);
        // Mixed from the wall's own colour, 55% of the way to black, so the door stands out on any
        // wall that is not already dark.
        var door = Color.Lerp(wall, Color.Black, 0.55f);
        var glass = Color.FromHex("#bbdefb");
        switch (style)
        {
            case "hut":
                Shapes.Add("Walls", t, ShapeMeshes.Cylinder, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), wall);
                // The cone is 0.8 h high and centred at 1.4 h, so its base sits exactly on the
                // walls: with h = 3 it runs from 3 to 5.4.
                Shapes.Add("Roof", t, ShapeMeshes.Cone, new Vector3(0f, h + h * 0.4f, 0f), new Vector3(w * 1.25f, h * 0.8f, d * 1.25f), roof);
                break;
            case "igloo":
                // A sphere twice as high as the building, centred on the ground: the lower half is
                // buried and the visible half peaks at h.
                Shapes.Add("Dome", t, ShapeMeshes.Sphere, new Vector3(0f, 0f, 0f), new Vector3(w, h * 2f, d), wall);
                Shapes.Add("Entry", t, ShapeMeshes.Box, new Vector3(0f, h * 0.25f, -d / 2f), new Vector3(w * 0.35f, h * 0.5f, d * 0.35f), wall);
                // The entry's front face lies 0.175 d before −d/2; 0.18 d puts the thin door just
                // ahead of it, so that it is not swallowed by the box.
                Shapes.Add("Door", t, ShapeMeshes.Box, new Vector3(0f, h * 0.22f, -d / 2f - d * 0.18f), new Vector3(w * 0.22f, h * 0.4f, 0.05f), door);
                break;
            // The four box-shaped styles share walls, door and windows here, and differ only in
            // the roof chosen by the inner switch.
            default:
                Shapes.Block("Walls", t, Vector3.Zero, new Vector3(w, h, d), wall);
                // The centre is half the door's height in both limits, so the door always stands
                // on the ground: h = 2.5 gives a door 2 high centred at 1. The depth offset is
                // half its thickness, which sets its back flush against the wall.
                Shapes.Add("Door", t, ShapeMeshes.Box, new Vector3(0f, Math.Min(1.1f, h * 0.4f), -d / 2f - 0.03f), new Vector3(Math.Min(1.2f, w * 0.3f), Math.Min(2.2f, h * 0.8f), 0.06f), door);
                // One row of windows for each full 3 units of height, and at least one: 2.5 gives
                // 1, 8 gives 2, 9 gives 3.
                var rows = Math.Max(1, (int)(h / 3f));
                for (var r = 0; r < rows; r++)
                {
                    // Spreads the rows evenly and keeps the top one below the roof line. With h =
                    // 9 and three rows the centres come to about 1.97, 4.78 and 7.59.
                    var y = h * (r + 0.7f) / (rows + 0.2f);
                    if (y < 2.4f && rows == 1)
                    {
                        // Reached only by single-row buildings lower than about 4.1. The window
                        // goes to 0.62 h but no higher than 2.2: h = 3 moves it from 1.75 to 1.86,
                        // h = 4 from 2.33 down to 2.2.
                        y = Math.Min(h * 0.62f, 2.2f);
                    }
                    // The windows' inner edges lie at 0.21 w from the middle and the door reaches
                    // at most 0.15 w, so they cannot overlap at any width. The small depth offset
                    // keeps the glass in front of the wall.
                    Shapes.Add("WindowL", t, ShapeMeshes.Box, new Vector3(-w * 0.3f, y, -d / 2f - 0.03f), new Vector3(w * 0.18f, 0.7f, 0.05f), glass);
                    Shapes.Add("WindowR", t, ShapeMeshes.Box, new Vector3(w * 0.3f, y, -d / 2f - 0.03f), new Vector3(w * 0.18f, 0.7f, 0.05f), glass);
                }
                switch (style)
                {
                    case "gable":
                        // Half as high as the walls and centred at 1.25 h, so its underside meets
                        // their top.
                        Shapes.Add("Roof", t, ShapeMeshes.Roof, new Vector3(0f, h + h * 0.25f, 0f), new Vector3(w * 1.1f, h * 0.5f, d * 1.1f), roof);
                        break;
                    case "tower":
                        // The spire's height follows the width, not the height of the walls, so a
                        // tall narrow tower keeps a roof in proportion to its footprint.
                        Shapes.Add("Roof", t, ShapeMeshes.Cone, new Vector3(0f, h + w * 0.5f, 0f), new Vector3(w * 1.1f, w, d * 1.1f), roof);
                        break;
                    case "dome":
                        // Centred on the top of the walls, so only the upper half shows and rises
                        // 0.4 w above them.
                        Shapes.Add("Roof", t, ShapeMeshes.Sphere, new Vector3(0f, h, 0f), new Vector3(w * 0.8f, w * 0.8f, d * 0.8f), roof);
                        break;
                    default:
                        // Takes "flat", and any style not named above: a slab laid on the walls,
                        // overhanging by 0.15 on each side.
                        Shapes.Block("Roof", t, new Vector3(0f, h, 0f), new Vector3(w + 0.3f, 0.25f, d + 0.3f), roof);
                        break;
                }
                break;
        }
        // One box up to the top of the walls serves all styles, so the corners around a round hut
        // are solid too, while the roof above h is not.
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(w, h, d);
        collider.Center = new Vector3(0f, h / 2f, 0f);
        go.Layer = SceneryLayer;
        return go;
    }

    /// <summary>
    /// The parts are laid out for a tree of scale 1, and the root's scale then sizes them all
    /// together; a change to one part's numbers has to be judged at that scale.
    /// </summary>
    internal static void BuildTree(LayoutTree tree, int index, Transform parent, LayoutPalette p)
    {
        var go = Shapes.Node("Tree" + index, parent, Shapes.Ground(tree.Position));
        go.Transform.LocalScale = new Vector3(tree.Scale);
        var t = go.Transform;
        var trunk = Color.FromHex(p.Trunk);
        // A layout that leaves the leaves number out gets 0. The cactus takes its whole body
        // colour from this, while the other kinds use it for the crown only.
        var leaves = Pick(p.Leaves, tree.Leaves);
        switch (tree.Kind)
        {
            case "pine":
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f), trunk);
                // The parts overlap so that no gap shows: the trunk ends at 1.2 inside the low
                // cone (0.9 to 3.1), and the high cone starts at 2.4 inside that one.
                Shapes.Add("Low", t, ShapeMeshes.Cone, new Vector3(0f, 2.0f, 0f), new Vector3(2.4f, 2.2f, 2.4f), leaves);
                Shapes.Add("High", t, ShapeMeshes.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.7f, 1.8f, 1.7f), leaves);
                break;
            case "palm":
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.3f, 4f, 0.3f), trunk);
                for (var k = 0; k < 5; k++)
                {
                    // Five fronds share the circle, 360 / 5 = 72 degrees apart. The same angle
                    // gives the direction to push a frond outwards and the heading that turns its
                    // long side that way: k = 1 gives a direction of about (0.95, 0, 0.31).
                    var a = 72f * k;
                    var dir = new Vector3(MathF.Sin(a * MathF.PI / 180f), 0f, MathF.Cos(a * MathF.PI / 180f));
                    Shapes.Add("Frond", t, ShapeMeshes.Box, new Vector3(0f, 4f, 0f) + dir * 0.9f, new Vector3(0.5f, 0.08f, 2f), leaves, a);
                }
                // Covers the spot where the fronds' inner ends cross over the trunk.
                Shapes.Add("Top", t, ShapeMeshes.Sphere, new Vector3(0f, 4.05f, 0f), new Vector3(0.6f, 0.5f, 0.6f), leaves);
                break;
            case "bare":
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 0.3f), trunk);
                Shapes.Add("BranchL", t, ShapeMeshes.Box, new Vector3(-0.4f, 2.1f, 0f), new Vector3(0.9f, 0.12f, 0.12f), trunk, 0f);
                Shapes.Add("BranchR", t, ShapeMeshes.Box, new Vector3(0.35f, 2.5f, 0.1f), new Vector3(0.12f, 0.12f, 0.8f), trunk, 30f);
                Shapes.Add("Crown", t, ShapeMeshes.Sphere, new Vector3(0f, 2.9f, 0f), new Vector3(1.6f, 1.1f, 1.6f), leaves);
                break;
            case "cactus":
                Shapes.Add("Stem", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 2.2f, 0.6f), leaves);
                Shapes.Add("ArmL", t, ShapeMeshes.Cylinder, new Vector3(-0.5f, 1.4f, 0f), new Vector3(0.3f, 0.9f, 0.3f), leaves);
                Shapes.Add("ArmR", t, ShapeMeshes.Cylinder, new Vector3(0.5f, 1.7f, 0f), new Vector3(0.3f, 0.8f, 0.3f), leaves);
                break;
            // Draws "round", and likewise any kind without a case above.
            default:
                Shapes.Add("Trunk", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 1.6f, 0.35f), trunk);
                Shapes.Add("Crown", t, ShapeMeshes.Sphere, new Vector3(0f, 2.3f, 0f), new Vector3(2.2f, 2f, 2.2f), leaves);
                break;
        }
        // Only the trunk is solid, with the same box for every kind; the crown is left out, so
        // that people can pass beneath a high one.
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f, 2f, 0.5f);
        collider.Center = new Vector3(0f, 1f, 0f);
        go.Layer = SceneryLayer;
        // a crown low enough to reach a person dragged under it is kept clear of like the trunk
        if (Canopy.LowReach(tree.Kind, tree.Scale) is > 0f and var reach)
        {
            // The pattern names the reach only when it is above 0, so a tree whose crown gives 0
            // or less gets no Canopy at all. The scale is passed in because the reach depends on
            // the size as built.
            go.AddComponent<Canopy>().radius = reach;
        }
    }

    /// <summary>
    /// Looks come from the switch, solidity from PropSolid, and the two are not derived from each
    /// other: resizing a shape here leaves its collider as it was until the entry there is changed
    /// too.
    /// </summary>
    internal static void BuildProp(LayoutProp prop, int index, Transform parent, LayoutPalette p)
    {
        var go = Shapes.Node(prop.Kind + index, parent, Shapes.Ground(prop.Position), prop.Heading);
        var t = go.Transform;
        // A prop without a colour of its own takes the theme's accent; several kinds below ignore
        // it and keep fixed colours.
        var accent = prop.Color is { } c ? Color.FromHex(c) : Color.FromHex(p.Accent);
        var dark = Color.FromHex("#37474f");
        var wood = Color.FromHex("#8d6e63");
        switch (prop.Kind)
        {
            case "lamp":
                Shapes.Add("Pole", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), dark, shadows: false);
                Glow(Shapes.Add("Light", t, ShapeMeshes.Sphere, new Vector3(0f, 3.1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), accent, shadows: false));
                break;
            case "bench":
                Shapes.Block("Seat", t, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.12f, 0.5f), wood);
                // The back stands at +z, so whoever sits on the bench looks towards −z, the side
                // that is also the front of buildings. The legs end at 0.45, where the seat
                // begins.
                Shapes.Block("Back", t, new Vector3(0f, 0.55f, 0.22f), new Vector3(1.8f, 0.5f, 0.08f), wood);
                Shapes.Block("LegL", t, new Vector3(-0.75f, 0f, 0f), new Vector3(0.1f, 0.45f, 0.45f), dark);
                Shapes.Block("LegR", t, new Vector3(0.75f, 0f, 0f), new Vector3(0.1f, 0.45f, 0.45f), dark);
                break;
            case "fountain":
                Shapes.Add("Basin", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.6f, 3f), Color.FromHex("#b0bec5"));
                Shapes.Add("Water", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 0.1f, 2.6f), Color.FromHex("#4fc3f7"));
                Shapes.Add("Column", t, ShapeMeshes.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1.2f, 0.4f), Color.FromHex("#cfd8dc"));
                Glow(Shapes.Add("Spout", t, ShapeMeshes.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Color.FromHex("#b3e5fc")));
                break;
            case "crate":
                // White stands for "no particular colour" here and gives plain wood, whether it
                // came from the prop or from the theme's accent. The barrel follows the same rule.
                Shapes.Block("Box", t, Vector3.Zero, new Vector3(1f, 1f, 1f), accent == Color.White ? wood : accent);
                break;
            case "rock":
                // Sunk into the ground on purpose of shape: centred at 0.25 and 0.8 high, it runs
                // from −0.15 to 0.65, so the ellipsoid does not balance on a point.
                Shapes.Add("Rock", t, ShapeMeshes.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(1.4f, 0.8f, 1.1f), Color.FromHex("#9e9e9e"));
                break;
            case "snowman":
                Shapes.Add("Base", t, ShapeMeshes.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1.1f, 1.1f), Color.White);
                // Each ball sinks into the one below: the base ends at 1.05, the middle starts at
                // 0.85 and ends at 1.65, and the head starts at about 1.58.
                Shapes.Add("Middle", t, ShapeMeshes.Sphere, new Vector3(0f, 1.25f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Color.White);
                Shapes.Add("Head", t, ShapeMeshes.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.55f, 0.55f, 0.55f), Color.White);
                Shapes.Add("Nose", t, ShapeMeshes.Cone, new Vector3(0f, 1.85f, -0.35f), new Vector3(0.1f, 0.3f, 0.1f), Color.FromHex("#ff7043"));
                Shapes.Add("Hat", t, ShapeMeshes.Cylinder, new Vector3(0f, 2.2f, 0f), new Vector3(0.4f, 0.35f, 0.4f), Color.Black);
                break;
            case "sign":
                Shapes.Add("Post", t, ShapeMeshes.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.12f, 2f, 0.12f), dark, shadows: false);
                Shapes.Block("Board", t, new Vector3(0f, 1.7f, 0f), new Vector3(1.4f, 0.7f, 0.08f), accent);
                break;
            case "barrel":
                Shapes.Add("Barrel", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f), accent == Color.White ? wood : accent);
                break;
            case "hydrant":
                Shapes.Add("Body", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.35f, 0.8f, 0.35f), Color.FromHex("#e53935"));
                Shapes.Add("Cap", t, ShapeMeshes.Sphere, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.3f, 0.35f), Color.FromHex("#e53935"));
                break;
            case "umbrella":
                Shapes.Add("Pole", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.08f, 2.4f, 0.08f), Color.White, shadows: false);
                // The shade is 2.6 wide but the solid part only 1, about the table, so people can
                // walk under the rim, which hangs at 2.2.
                Shapes.Add("Shade", t, ShapeMeshes.Cone, new Vector3(0f, 2.5f, 0f), new Vector3(2.6f, 0.6f, 2.6f), accent);
                Shapes.Add("Table", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 0.08f, 1.1f), Color.White);
                break;
            case "boat":
                Shapes.Block("Hull", t, Vector3.Zero, new Vector3(1.6f, 0.6f, 4f), accent);
                // The cabin's underside is the hull's top at 0.6, and its own top at 1.3 matches
                // the height of the solid box.
                Shapes.Block("Cabin", t, new Vector3(0f, 0.6f, 0.4f), new Vector3(1.1f, 0.7f, 1.4f), Color.White);
                break;
            case "lantern":
                Shapes.Add("Cord", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.06f, 3f, 0.06f), dark, shadows: false);
                Glow(Shapes.Add("Lantern", t, ShapeMeshes.Sphere, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 0.8f, 0.6f), accent, shadows: false));
                break;
            case "pumpkin":
                Shapes.Add("Pumpkin", t, ShapeMeshes.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f), Color.FromHex("#fb8c00"));
                Shapes.Add("Stalk", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.1f, 0.2f, 0.1f), Color.FromHex("#33691e"));
                break;
            case "neon":
                Shapes.Add("Pole", t, ShapeMeshes.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 3f, 0.12f), dark, shadows: false);
                var tube = Shapes.Block("Tube", t, new Vector3(0f, 3f, 0f), new Vector3(2f, 0.5f, 0.15f), accent);
                // The tube is a block, made here without a shadows setting, so its shadow is
                // switched off on the renderer afterwards, in line with the other lit parts on
                // poles.
                tube.GetComponent<MeshRenderer>()!.CastShadows = false;
                Glow(tube);
                break;
            case "haybale":
                Shapes.Add("Bale", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#e0c060"));
                break;
            case "bollard":
                Shapes.Add("Bollard", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.9f, 0.3f), accent);
                break;
        }
        // props are solid like houses: nobody walks through a lamp post or a bench, or is dragged through one
        var (size, centreY) = PropSolid(prop.Kind);
        // A zero size is PropSolid's answer for a kind it does not list; such a prop gets neither
        // a collider nor the scenery layer.
        if (size != Vector3.Zero)
        {
            var solid = go.AddComponent<BoxCollider>();
            solid.Size = size;
            // The collider is centred at half its height for every listed kind, so it stands on
            // the ground; a new entry should keep centreY at Size.Y / 2.
            solid.Center = new Vector3(0f, centreY, 0f);
            go.Layer = SceneryLayer;
        }
    }

    /// <summary>How much of each prop is solid: its size and the height of its centre (posts, seats, barrels).</summary>
    public static (Vector3 Size, float CentreY) PropSolid(string kind) => kind switch
    {
        "lamp" or "lantern" or "neon" => (new Vector3(0.3f, 3f, 0.3f), 1.5f),
        "sign" => (new Vector3(0.3f, 2f, 0.3f), 1f),
        "bench" => (new Vector3(1.8f, 0.8f, 0.6f), 0.4f),
        "fountain" => (new Vector3(2.6f, 1.2f, 2.6f), 0.6f),
        "crate" => (new Vector3(1f, 1f, 1f), 0.5f),
        "rock" => (new Vector3(1.2f, 0.7f, 0.9f), 0.35f),
        "snowman" => (new Vector3(0.9f, 2.2f, 0.9f), 1.1f),
        "barrel" => (new Vector3(0.7f, 1f, 0.7f), 0.5f),
        "hydrant" => (new Vector3(0.4f, 0.9f, 0.4f), 0.45f),
        "umbrella" => (new Vector3(1f, 2.4f, 1f), 1.2f),
        "boat" => (new Vector3(1.6f, 1.3f, 4f), 0.65f),
        "pumpkin" => (new Vector3(0.8f, 0.7f, 0.8f), 0.35f),
        "haybale" => (new Vector3(1.1f, 1.2f, 1.1f), 0.6f),
        "bollard" => (new Vector3(0.35f, 0.9f, 0.35f), 0.45f),
        _ => (Vector3.Zero, 0f),
    };

    /// <summary>
    /// Works on a copy of the material, so that other objects drawn with the same one do not light
    /// up as well. The object must already have a renderer with a material, as the shapes passed in
    /// here do; otherwise this throws.
    /// </summary>
    private static void Glow(GameObject go)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        var m = r.Material!.Copy();
        m.Emission = 0.8f;
        r.Material = m;
    }
}
