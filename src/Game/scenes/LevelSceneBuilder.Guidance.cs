using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// what shows the player the way: the start cut scene, the camera's shots, the guide arrow, the rope-full note
public static partial class LevelSceneBuilder
{
    // the start cut scene: the arrow onto the warehouse door, then the camera back to the player
    private static void BuildCutScene(LevelLayout l, CameraFollow follow, Gameplay gameplay)
    {
        var cut = new GameObject("CutScene").Transform;
        var common = BuildCutSceneArrow(l.Warehouse, cut, l.Palette);
        var handBack = cut.GameObject.AddComponent<ClipEndEvent>();
        handBack.animator = common;
        handBack.OnClipEnded.AddSceneListener(follow.BackToPlayerPos);
        var levelPartGo = new GameObject("LevelPart", cut);
        var levelPart = levelPartGo.AddComponent<Animator>();
        levelPartGo.SetActive(false);
        var cutScene = gameplay.GetComponent<level2>()!;
        cutScene.commonPart = common;
        cutScene.levelPart = levelPart;
    }

    /// <summary>
    /// The common part of the start cut scene: an arrow that drops onto the warehouse door while the camera
    /// looks at it, bobs, and goes; at its end the camera returns to the player.
    /// </summary>
    private static Animator BuildCutSceneArrow(LayoutWarehouse w, Transform parent, LayoutPalette p)
    {
        const float drop = 30f;
        var door = Shapes.Ground(w.Position) + new Vector3(0f, w.Size[1] + 2.5f + drop, -w.Size[2] / 2f - 1f);
        var arrow = Shapes.Node("CommonPart", parent, door);
        var colour = Color.FromHex(p.Divider);
        var head = Shapes.Add("Head", arrow.Transform, ShapeMeshes.Cone, new Vector3(0f, -0.9f, 0f), new Vector3(2.4f, 1.8f, 2.4f), colour, shadows: false);
        head.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);
        Glow(head);
        Glow(Shapes.Add("Shaft", arrow.Transform, ShapeMeshes.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 2.2f, 0.9f), colour, shadows: false));
        var controller = AnimatorControllers.Path("CutSceneArrow",
            (0f, Vector3.Zero, Vector3.Zero),
            (0.6f, new Vector3(0f, -drop, 0f), new Vector3(0f, 90f, 0f)),
            (1.0f, new Vector3(0f, -drop + 1f, 0f), new Vector3(0f, 180f, 0f)),
            (1.4f, new Vector3(0f, -drop, 0f), new Vector3(0f, 270f, 0f)),
            (1.8f, new Vector3(0f, -drop + 1f, 0f), new Vector3(0f, 360f, 0f)),
            (2.2f, new Vector3(0f, -drop, 0f), new Vector3(0f, 450f, 0f)));
        controller.States[0].DeactivateAtEnd = true;
        var animator = arrow.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        return animator;
    }

    // what shows the player the way: the world's name, the camera's shots (world 1's opening view, the new
    // look) and the arrow on the ground
    private static void BuildGuidance(LevelLayout l, CameraFollow follow, Gameplay gameplay, PlayerController player, LevelCanvasParts canvas,
        Transform warehouseGate, Transform gymEntrance)
    {
        if (canvas.worldTitle is not null)
        {
            canvas.worldTitle.worldName = l.Theme;
        }
        var shots = follow.GameObject.AddComponent<CameraShots>();
        shots.follow = follow;
        shots.gameplay = gameplay;
        shots.player = player;
        shots.warehouseView = follow.levelComCamTrans;
        shots.gymView = follow.upgradeCamTrans;
        shots.caption = canvas.caption;
        shots.captionTitle = canvas.captionTitle;
        shots.captionLine = canvas.captionLine;

        var guide = new GameObject("GuideArrow").AddComponent<GuideArrow>();
        guide.player = player;
        guide.warehouse = warehouseGate;
        guide.gym = gymEntrance;
        var arrowGo = new GameObject("Arrow", guide.Transform);
        arrowGo.Transform.LocalScale = new Vector3(1.8f, 1f, 2.1f);
        var arrow = arrowGo.AddComponent<MeshRenderer>();
        arrow.Mesh = GuideMeshes.Arrow;
        arrow.Material = new Material("GuideArrow", guide.personColor) { Lit = false };
        arrow.CastShadows = false;
        arrow.SortingOrder = 3;
        guide.arrow = arrow;
        var rimGo = new GameObject("Rim", arrowGo.Transform);
        rimGo.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.02f);
        rimGo.Transform.LocalScale = new Vector3(1.22f, 1f, 1.18f);
        var rim = rimGo.AddComponent<MeshRenderer>();
        rim.Mesh = GuideMeshes.Arrow;
        rim.Material = new Material("GuideArrowRim", Color.Black) { Lit = false };
        rim.CastShadows = false;
        rim.SortingOrder = 2;
        guide.outline = rim;
        BuildRopeFullNote(player, canvas);
    }

    // the note over the player's head when it walks into someone with every rope of the world in use
    private static void BuildRopeFullNote(PlayerController player, LevelCanvasParts canvas)
    {
        var box = new GameObject("RopeFullNote", canvas.Transform);
        // placed from the canvas's centre; the note moves it over the player's head as it shows
        var rect = box.AddComponent<RectTransform>().Place(UiKit.Centre, new Vector2(0.5f, 0f), new Vector2(660f, 160f), Vector2.Zero);
        UiKit.Paint(box, new Color(0.08f, 0.1f, 0.2f, 0.85f), 44f);
        var title = UiKit.Label("RopeFullTitle", box.Transform, UiKit.Top, new Vector2(620f, 84f), new Vector2(0f, -12f), "", 60f, Color.White);
        var line = UiKit.Label("RopeFullLine", box.Transform, UiKit.Bottom, new Vector2(620f, 56f), new Vector2(0f, 14f), "", 42f, Color.FromHex("#ffd54f"), bold: false);
        title.RaycastTarget = false;
        line.RaycastTarget = false;
        var note = new GameObject("RopeFullNoteShower").AddComponent<RopeFullNote>();
        note.player = player;
        note.canvas = canvas.GetComponent<Canvas>();
        note.box = rect;
        note.title = title;
        note.line = line;
    }
}
