/*
 * Builds the whole demo street in code, with Build as the one entry point, called through the
 * scene list in Boot. Helpers that return nothing place scenery, while Characters and Ui hand back
 * the objects that Build then wires together: the rope needs both characters, and the walker needs
 * the player, the camera and the joystick. The moving parts are the components of DemoBehaviours,
 * and after Build they run on their own. Mat, Shape, Rect, Img and Label are short forms that keep
 * the layout readable.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.App.DevScenes;

/// <summary>
/// A small street to look at the window with: ground, houses, trees and shapes, a lit character made of
/// parts walked by the joystick, a live rope to a second character, effects, and a UI with a level label, a
/// filled bar, a counter, a radial timer and a button.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.SkyTop = Color.FromHex("5DA9F0");
        cam.SkyHorizon = Color.FromHex("D9EEFF");
        // From 13 up and 13.5 back, a pitch of 44 degrees meets the ground close to the origin (13
        // / tan 44° is about 13.5). DemoWalker keeps this distance from the player, so moving the
        // camera here changes the view for the whole walk.
        camera.Transform.Position = new Vector3(0f, 13f, -13.5f);
        camera.Transform.EulerAngles = new Vector3(44f, 0f, 0f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.5f, 0.55f, 0.68f);
        sun.Transform.EulerAngles = new Vector3(55f, 35f, 0f);

        Ground();
        Houses();
        Trees();
        Shapes();
        // Both characters must stand in their places before the rope is tied, since its length
        // comes from where the two bodies are.
        var player = Characters(out var friend);
        Rope(player, friend);
        Effects();
        var joystick = Ui();
        // Added last, once the player, the joystick and the camera all exist. Without a joystick
        // the walker would stand still, and without a camera the view would not follow.
        var walker = player.GameObject.AddComponent<DemoWalker>();
        walker.Joystick = joystick;
        walker.Camera = camera.Transform;
        new GameObject("Demo drive").AddComponent<DemoDrive>().Joystick = joystick;
    }

    /// <summary>
    /// Makes a new material on each call, so the houses can share the name "wall" and still differ
    /// in colour.
    /// </summary>
    private static Material Mat(string name, string hex, bool lit = true) => new(name, Color.FromHex(hex)) { Lit = lit };

    /// <summary>
    /// Position, scale and angles are local: they count from the parent if one is given, otherwise
    /// from the world's origin.
    /// </summary>
    private static MeshRenderer Shape(PrimitiveShape shape, string name, Material m, Vector3 position, Vector3 scale, Vector3 euler = default, Transform? parent = null)
    {
        var r = Primitives.Create(shape, name, m, parent);
        r.Transform.LocalPosition = position;
        r.Transform.LocalScale = scale;
        r.Transform.LocalEulerAngles = euler;
        return r;
    }

    private static void Ground()
    {
        var grass = Shape(PrimitiveShape.Plane, "Ground", Mat("grass", "8BD46E"), Vector3.Zero, new Vector3(60f, 1f, 60f));
        grass.CastShadows = false;
        // The slab is 0.02 thick with its centre at 0.01, so it rests on the ground and its top
        // lies just above the grass. Two faces at the same height would flicker.
        var road = Shape(PrimitiveShape.Cube, "Road", Mat("road", "C9CCD6"), new Vector3(0f, 0.01f, 2f), new Vector3(5f, 0.02f, 60f));
        road.CastShadows = false;
        // Eight stripes, from -8 to 20. Each is 1.6 long, which leaves gaps of 2.4. Their centre
        // at 0.025 puts their tops at 0.035, clear of the road's 0.02.
        for (var z = -8; z <= 20; z += 4)
        {
            Shape(PrimitiveShape.Cube, "Stripe", Mat("stripe", "FFFFFF"), new Vector3(0f, 0.025f, z), new Vector3(0.25f, 0.02f, 1.6f)).CastShadows = false;
        }
    }

    private static void Houses()
    {
        (Vector3 At, string Wall, string Roof)[] houses =
        [
            (new Vector3(-6f, 0f, 6f), "FFD48A", "E5604D"),
            (new Vector3(6.5f, 0f, 7f), "A8D8FF", "4D6BE5"),
            (new Vector3(-6.5f, 0f, 13f), "FFB3C7", "8C4DE5"),
            (new Vector3(6f, 0f, 14f), "FFF1C2", "3FA34D"),
        ];
        foreach (var (at, wall, roof) in houses)
        {
            var house = new GameObject("House");
            house.Transform.Position = at;
            // Parts are placed from the house's foot: a wall 2.4 high needs its centre at 1.2 to
            // stand on the ground. Change one and the other must follow.
            Shape(PrimitiveShape.RoundedCube, "Walls", Mat("wall", wall), new Vector3(0f, 1.2f, 0f), new Vector3(3.2f, 2.4f, 3f), parent: house.Transform);
            Shape(PrimitiveShape.Cone, "Roof", Mat("roof", roof), new Vector3(0f, 3.1f, 0f), new Vector3(4.2f, 1.5f, 4f), new Vector3(0f, 45f, 0f), house.Transform);
            // The walls are 3 deep, so their front is at -1.5. The door, 0.05 thick at -1.51,
            // stands out by 0.035 and is not hidden in the wall. It is on the side that faces the
            // camera.
            Shape(PrimitiveShape.Cube, "Door", Mat("door", "8A5A3C"), new Vector3(0f, 0.6f, -1.51f), new Vector3(0.8f, 1.2f, 0.05f), parent: house.Transform);
        }
    }

    private static void Trees()
    {
        // Each X lies beyond 2.5 to either side, half the road's width, so no trunk stands on the
        // road.
        Vector3[] at = [new(-3.6f, 0f, -2f), new(3.8f, 0f, 0f), new(-3.5f, 0f, 9.5f), new(3.6f, 0f, 11f), new(-9f, 0f, 1f), new(9.5f, 0f, 2f)];
        var i = 0;
        foreach (var p in at)
        {
            var tree = new GameObject("Tree");
            tree.Transform.Position = p;
            Shape(PrimitiveShape.Cylinder, "Trunk", Mat("trunk", "9C6B43"), new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f), parent: tree.Transform);
            // The old value of i is tested and then raised, so trees 0, 2 and 4 get round tops and
            // 1, 3 and 5 pointed ones.
            if (i++ % 2 == 0)
            {
                Shape(PrimitiveShape.Sphere, "Leaves", Mat("leaves", "4DB35C"), new Vector3(0f, 1.6f, 0f), new Vector3(1.6f), parent: tree.Transform);
            }
            else
            {
                Shape(PrimitiveShape.Cone, "Leaves", Mat("pine", "2F9E6A"), new Vector3(0f, 1.7f, 0f), new Vector3(1.5f, 2.2f, 1.5f), parent: tree.Transform);
            }
        }
    }

    private static void Shapes()
    {
        var crate = Shape(PrimitiveShape.RoundedCube, "Crate", Mat("crate", "FFB347"), new Vector3(2.4f, 0.5f, -3.5f), new Vector3(1f));
        crate.GameObject.AddComponent<DemoSpin>().DegreesPerSecond = 45f;
        Shape(PrimitiveShape.Sphere, "Ball", Mat("ball", "FF6F91"), new Vector3(-2.2f, 0.45f, -4f), new Vector3(0.9f));
        Shape(PrimitiveShape.Capsule, "Bollard", Mat("bollard", "FFE066"), new Vector3(2.8f, 0.6f, 3f), new Vector3(0.4f, 0.6f, 0.4f));
        Shape(PrimitiveShape.Cylinder, "Barrel", Mat("barrel", "6FC3DF"), new Vector3(-2.9f, 0.5f, 2.5f), new Vector3(0.8f, 1f, 0.8f));
        // Tipped by 90 degrees so that the flat cylinder stands on its edge. DemoSpin changes only
        // the Y angle and hands X and Z back as it read them.
        var coin = Shape(PrimitiveShape.Cylinder, "Coin", new Material("coin", Color.FromHex("FFD23F")) { Emission = 0.25f }, new Vector3(1.2f, 1f, -5.5f), new Vector3(0.7f, 0.12f, 0.7f), new Vector3(90f, 0f, 0f));
        coin.GameObject.AddComponent<DemoSpin>().DegreesPerSecond = 120f;
    }

    /// <summary>
    /// Returns the player and gives the friend through the out parameter. Callers get transforms
    /// only, and reach the other components through their GameObject.
    /// </summary>
    private static Transform Characters(out Transform friend)
    {
        var look = CharacterLook.Of(Color.FromHex("F2C7A5"), Color.FromHex("3D8BFF"), Color.FromHex("2E3A59"), Color.FromHex("222222"), Color.FromHex("5A3A22"));
        var player = CharacterParts.Build("Player", null, look, 1.3f);
        player.Transform.Position = new Vector3(0f, 0f, -2f);
        AddAnimator(player.GameObject, CharacterPoses.Player);

        var other = CharacterParts.Build("Friend", null, CharacterLook.Of(Color.FromHex("C68E6A"), Color.FromHex("FF7A59"), Color.FromHex("556B2F"), hair: Color.FromHex("1E1E1E")), 1.1f);
        other.Transform.Position = new Vector3(-1.6f, 0f, -5f);
        other.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        AddAnimator(other.GameObject, CharacterPoses.Person);
        friend = other.Transform;
        return player.Transform;
    }

    private static void AddAnimator(GameObject go, AnimatorController controller)
    {
        // An animator already on the object is used again, so there is one for DemoWalker to find
        // with GetComponent in its Start.
        var animator = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        animator.Controller = controller;
    }

    /// <summary>
    /// Hangs the rope on a hook under the friend and ties its far end to the player, so walking
    /// away drags that end along.
    /// </summary>
    private static void Rope(Transform player, Transform friend)
    {
        var a = Body(friend.GameObject, 70f);
        var b = Body(player.GameObject, 80f);
        var hook = new GameObject("Hook", friend);
        // Counted from the friend's feet. DemoRopeTie uses this same value as the pin's offset on
        // the friend's body, so the hook must stay a direct child of the object that collider a
        // sits on.
        hook.Transform.LocalPosition = new Vector3(0.3f, 1f, 0f);
        hook.AddComponent<Tugtown.Engine.Rope>();
        var tube = hook.AddComponent<RopeExtrudedRenderer>();
        tube.Renderer.Material = Mat("rope", "F5E6C8");
        tube.Renderer.CastShadows = false;
        tube.ThicknessScale = 1.5f;
        // The order matters: a is the body that carries the hook, b the one at the far end, and
        // the offset is in b's space.
        hook.AddComponent<DemoRopeTie>().Tie(a, b, new Vector3(0.35f, 1.15f, 0f));
    }

    private static RopeCollider Body(GameObject go, float mass)
    {
        var box = go.AddComponent<BoxCollider>();
        // A box 1.8 high with its centre at 0.9 reaches from the feet to 1.8, because a
        // character's position is at its feet.
        box.Size = new Vector3(0.6f, 1.8f, 0.5f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // Kinematic bodies are moved by their transform and not by forces, so DemoWalker stays in
        // charge of the player and the rope cannot pull either character over.
        rb.IsKinematic = true;
        return go.AddComponent<RopeCollider>();
    }

    /// <summary>
    /// Only the hearts and the coins are kept and given to DemoBursts, which plays them every 0.9
    /// seconds. The sparkles and the glow are created and then left to themselves.
    /// </summary>
    private static void Effects()
    {
        var fountain = new GameObject("Sparkles");
        fountain.Transform.Position = new Vector3(2.3f, 1.8f, -1f);
        ParticlePresets.Sparkles(fountain.Transform);
        var glow = new GameObject("Glow");
        // The same point as the coin in Shapes. Nothing links the two, so move them together.
        glow.Transform.Position = new Vector3(1.2f, 1f, -5.5f);
        ParticlePresets.Glow(glow.Transform);
        var hearts = new GameObject("Hearts");
        // Above the friend's head, again by a copied position: X and Z repeat those set in
        // Characters.
        hearts.Transform.Position = new Vector3(-1.6f, 2.2f, -5f);
        var h = ParticlePresets.Hearts(hearts.Transform);
        var coins = new GameObject("Coins");
        coins.Transform.Position = new Vector3(-3.5f, 2.5f, 3.5f);
        var c = ParticlePresets.CoinBurst(coins.Transform);
        var player = new GameObject("Effect player").AddComponent<DemoBursts>();
        player.Effects = [h, c];
    }

    /// <summary>
    /// Builds the interface and returns the joystick, the one widget that Build has to hand on.
    /// </summary>
    private static DynamicJoystick Ui()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var t = root.Transform;

        // the joystick takes the lower part of the screen; the widgets above it take their own presses
        var stick = DynamicJoystick.Build(t, areaHeight: 0.6f);

        // In these Place calls the first two vectors are the matching points of parent and widget,
        // then come the size and the offset. Here the bar hangs 40 below the top centre, so it
        // ends 190 down, and the widgets that follow start lower than that.
        var bar = Rect("Top bar", t).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1000f, 150f), new Vector2(0f, -40f));
        Img(bar, new Color(0.1f, 0.15f, 0.3f, 0.55f)).CornerRadius = 40f;
        var level = Label(Rect("Level", bar.Transform).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(300f, 110f), new Vector2(40f, 0f)), "Level 1", 64f, TextAlignment.Left);
        level.Bold = true;
        level.Outline = true;
        // The cash label is 300 wide and 30 in from the right, so it begins 330 from the edge,
        // which is where the coin ends. A wider label needs a larger offset here.
        var coin = Rect("Coin", bar.Transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(90f, 90f), new Vector2(-330f, 0f));
        Img(coin, Color.FromHex("FFD23F"), UiSprites.Disc);
        var cash = Label(Rect("Cash", bar.Transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(300f, 100f), new Vector2(-30f, 0f)), "12 450", 60f, TextAlignment.Right);
        cash.Bold = true;
        cash.Outline = true;

        var strength = Rect("Strength", t).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(820f, 70f), new Vector2(60f, -230f));
        // Half the bar's height of 70, which makes its ends fully round.
        Img(strength, new Color(0.1f, 0.12f, 0.25f, 0.7f)).CornerRadius = 35f;
        var fill = Rect("Fill", strength.Transform).Stretch(8f);
        var fillImage = Img(fill, Color.FromHex("FF9F1C"));
        // The outer radius of 35 less the inset of 8, so the fill's corners run parallel to the
        // bar's.
        fillImage.CornerRadius = 27f;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // An opening value that agrees with the label's 65%. DemoFill overwrites both from its
        // first Update on.
        fillImage.FillAmount = 0.65f;
        var label = Label(Rect("Strength label", strength.Transform).Stretch(), "STRENGTH 65%", 40f, TextAlignment.Center);
        label.Bold = true;
        label.Outline = true;
        // Fill and label go in as one pair, so the bar and its figure are set from the same amount
        // in the same frame.
        fill.GameObject.AddComponent<DemoFill>().Target = (fillImage, label);

        var timer = Rect("Timer", t).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-40f, -210f));
        Img(timer, new Color(0f, 0f, 0f, 0.35f), UiSprites.Disc);
        var sweep = Img(Rect("Sweep", timer.Transform).Stretch(10f), Color.FromHex("7BDFF2"), UiSprites.Disc);
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        // Set once and given no component to change it, so the timer shows a fixed sweep.
        sweep.FillAmount = 0.7f;

        // Starts 350 down, below the strength bar, which ends at 300, and the timer, which ends at
        // 320.
        var panel = Rect("Hint panel", t).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(940f, 150f), new Vector2(0f, -350f));
        Img(panel, new Color(1f, 1f, 1f, 0.75f)).CornerRadius = 30f;
        var hint = Label(Rect("Hint", panel.Transform).Stretch(20f),
            "Drag anywhere below to walk, or use the arrow keys. Rope people and bring them home!", 44f, TextAlignment.Center);
        hint.Color = new Color(0.12f, 0.16f, 0.3f);

        // Stands 90 to 240 above the bottom edge, inside the joystick's area, so it has to come
        // after the joystick to get its own presses.
        var buttonRect = Rect("Upgrade", t).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 90f));
        var buttonImage = Img(buttonRect, Color.FromHex("3DDC84"));
        buttonImage.CornerRadius = 50f;
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var buttonLabel = Label(Rect("Label", buttonRect.Transform).Stretch(12f), "UPGRADE", 70f, TextAlignment.Center);
        buttonLabel.Bold = true;
        buttonLabel.Outline = true;
        // The listener captures this variable, so the count lives as long as the button does and
        // starts at 0 again with each Build.
        var presses = 0;
        button.OnClick.AddListener(() =>
        {
            presses++;
            buttonLabel.Value = $"UPGRADED ×{presses}";
        });
        return stick;
    }

    private static RectTransform Rect(string name, Transform parent) => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// With no sprite given the image's Sprite is set to null, and callers shape it by CornerRadius
    /// instead.
    /// </summary>
    private static Image Img(RectTransform rt, Color color, Sprite? sprite = null)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Sets only what each label needs. Bold, outline and colour are left to the caller, which is
    /// why the text is returned.
    /// </summary>
    private static Text Label(RectTransform rt, string value, float size, TextAlignment alignment)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        return text;
    }
}
