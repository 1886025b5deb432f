/*
 * Puts a whole small scene together in code: Build makes the world objects first, then the canvas
 * with its controls, and last the components that refer to both. Joystick and Label hang their
 * elements under the canvas and hand back the component that Build has to wire. Once the scene
 * runs, JoystickRoaming holds the stick and the walker, InputController holds the camera, and the
 * nested Readout turns the controller's state into text.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The developer scene of the stand-alone input components: a walker on a lawn driven by the joystick in the
/// lower part of the screen, a cube and a sphere to pick, and a read-out of the last swipe and the picked object.
/// </summary>
public static class InputtestScene
{
    /// <summary>The scene's name in the build list.</summary>
    public const string Name = "inputtest";

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        // From 14 up and tilted 55 degrees, the line of sight meets the ground 14 / tan 55° ≈ 9.8
        // ahead; starting at z = −10 it lands almost on the origin, where the walker starts.
        camera.Transform.Position = new Vector3(0f, 14f, -10f);
        camera.Transform.Rotation = Rotations.FromEuler(55f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>();

        // A block is placed by its underside, so a base at −0.1 and a thickness of 0.1 put the
        // lawn's surface at height 0, the level the other heights count from.
        var lawn = Shapes.Block("Lawn", null, new Vector3(0f, -0.1f, 0f), new Vector3(30f, 0.1f, 30f), Color.FromHex("#81c784"));
        lawn.AddComponent<BoxCollider>();

        var walker = Shapes.Node("Walker", null, new Vector3(0f, 1f, 0f));
        var body = walker.AddComponent<Rigidbody>();
        // Keeps the walker upright: without the lock, a push against a collider could tip the body
        // over.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        walker.AddComponent<CapsuleCollider>();
        Shapes.Add("Torso", walker.Transform, ShapeMeshes.Box, Vector3.Zero, new Vector3(0.7f, 1.4f, 0.4f), Color.FromHex("#42a5f5"));
        Shapes.Add("Head", walker.Transform, ShapeMeshes.Sphere, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Color.FromHex("#f1c27d"));
        // The nose sticks out towards +z, which makes the walker's facing visible on an otherwise
        // symmetrical figure.
        Shapes.Add("Nose", walker.Transform, ShapeMeshes.Box, new Vector3(0f, 0.95f, 0.3f), new Vector3(0.12f, 0.12f, 0.2f), Color.FromHex("#e57373"));

        var cube = Shapes.Add("Cube", null, ShapeMeshes.Box, new Vector3(-4f, 0.75f, 3f), new Vector3(1.5f, 1.5f, 1.5f), Color.FromHex("#ffb300"));
        cube.Tag = "Cube";
        cube.AddComponent<BoxCollider>();
        var sphere = Shapes.Add("Sphere", null, ShapeMeshes.Sphere, new Vector3(4f, 0.75f, 3f), new Vector3(1.5f, 1.5f, 1.5f), Color.FromHex("#8e24aa"));
        sphere.Tag = "Spehre";
        sphere.AddComponent<SphereCollider>();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var joystick = Joystick(canvas.Transform);
        var readout = Label(canvas.Transform, "Readout", new Vector2(0f, 760f), 56f);
        Label(canvas.Transform, "Help", new Vector2(0f, 560f), 36f).Value =
            "Swipe anywhere above the joystick area\nTap the cube or the sphere, then press again to pick it\nDrag in the lower part to walk";

        var roaming = new GameObject("JoystickRoaming").AddComponent<JoystickRoaming>();
        roaming.dynamicJoystick = joystick;
        roaming.playerObject = walker;
        roaming.movementSpeed = 5f;
        roaming.playerMovement = 40f;

        var input = new GameObject("InputController").AddComponent<InputController>();
        input.mainCamera = cam;
        var display = readout.GameObject.AddComponent<Readout>();
        display.input = input;
        display.text = readout;
    }

    private static DynamicJoystick Joystick(Transform canvas)
    {
        var area = new GameObject("Joystick", canvas).AddComponent<RectTransform>().Stretch();
        // Has to follow Stretch, which spreads the area over the whole canvas; lowering the top
        // anchor then leaves the stick only the bottom 35% of the height.
        area.AnchorMax = new Vector2(1f, 0.35f);
        var stick = area.GameObject.AddComponent<DynamicJoystick>();
        // The ring is anchored to the area's lower left corner with its pivot in its middle, so
        // its position is simply the offset of its centre from that corner.
        var ring = new GameObject("Background", area.Transform).AddComponent<RectTransform>()
            .Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = UiSprites.Ring;
        ringImage.Color = new Color(1f, 1f, 1f, 0.55f);
        // Ring and knob are pictures only; as raycast targets they would catch touches themselves.
        ringImage.RaycastTarget = false;
        var knob = new GameObject("Handle", ring.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), Vector2.Zero);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = UiSprites.Disc;
        knobImage.Color = new Color(1f, 1f, 1f, 0.9f);
        knobImage.RaycastTarget = false;
        stick.Background = ring;
        stick.Handle = knob;
        return stick;
    }

    private static Text Label(Transform canvas, string name, Vector2 position, float size)
    {
        var go = new GameObject(name, canvas);
        // Positions count from the canvas's centre to the box's centre. Boxes are 200 high, so the
        // read-out at 760 (660 to 860) and the help at 560 (460 to 660) just touch without
        // overlapping.
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1000f, 200f), position);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = true;
        text.Outline = true;
        text.RaycastTarget = false;
        return text;
    }

    // keeps the last recognised swipe on screen: the published direction itself lasts a single frame
    private sealed class Readout : Component
    {
        public InputController? input;
        public Text? text;
        private Swipe _last = Swipe.None;
        private Transform? _picked;
        /// <summary>
        /// False until the first text is written, so the label is filled once even if nothing was
        /// swiped or picked.
        /// </summary>
        private bool _shown;

        /// <summary>
        /// Rewrites the text only when it would change. The text field must be wired before this
        /// first runs; a missing input merely counts as nothing picked.
        /// </summary>
        protected override void LateUpdate()
        {
            var swipe = InputController.SwipeDirection;
            var picked = Exists(input) && Exists(input.selectedTrans) ? input.selectedTrans : null;
            // No swipe counts as no change, since the published direction falls back to None after
            // its one frame. A swipe equal to the last one is skipped too, as the text would come
            // out the same.
            if (_shown && (swipe == Swipe.None || swipe == _last) && picked == _picked)
            {
                return;
            }
            _shown = true;
            // A changed pick can bring us here without a swipe; the remembered direction then
            // stays on screen instead of turning into None.
            _last = swipe == Swipe.None ? _last : swipe;
            _picked = picked;
            text!.Value = "Swipe: " + _last + "\nPicked: " + (picked is null ? "nothing" : picked.GameObject.Name);
        }
    }
}
