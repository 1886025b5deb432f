using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The parts every level scene shares, registered as templates by name: the level's managers, the UI
/// canvas, the player and the park that the environment loader keeps.
/// </summary>
public static class SharedTemplates
{
    public const string Managers = "LevelManagers";
    public const string Canvas = "LevelCanvas";
    public const string Player = "PlayerRig";
    public const string Park = "ParkEnv";

    /// <summary>The looks of the player, one per world: shirt, trousers, skin, hair.</summary>
    private static readonly (string Shirt, string Trousers, string Skin, string Hair)[] _looks =
    [
        ("#42a5f5", "#37474f", "#f1c27d", "#4e342e"),
        ("#ffb300", "#5d4037", "#e0ac69", "#212121"),
        ("#8e24aa", "#263238", "#f1c27d", "#bf360c"),
        ("#e53935", "#1a237e", "#c68642", "#000000"),
        ("#fdd835", "#000000", "#f1c27d", "#fafafa"),
    ];

    public static void Register()
    {
        Resources.Register(Managers, MakeManagers);
        Resources.Register(Canvas, MakeCanvas);
        Resources.Register(Player, MakePlayer);
        Resources.Register(Park, MakePark);
    }

    private static GameObject MakeManagers()
    {
        var root = GameObject.CreateTemplate(Managers);
        var gameplayGo = new GameObject("Gameplay", root.Transform);
        var gameplay = gameplayGo.AddComponent<Gameplay>();
        gameplayGo.AddComponent<level2>();
        var strength = new GameObject("StrengthManager", root.Transform).AddComponent<StrengthManager>();
        new GameObject("PlayerHouseManager", root.Transform).AddComponent<PlayerHouseManager>();
        var spawn = new GameObject("SpawnManager", root.Transform).AddComponent<SpawnManager>();
        new GameObject("LootSpawnManager", root.Transform).AddComponent<LootSpawnManager>();
        gameplay.strengthManager = strength;
        gameplay.cycleSpawn = spawn;
        return root;
    }

    private static GameObject MakeCanvas()
    {
        var root = GameObject.CreateTemplate(Canvas);
        root.AddComponent<Tugtown.Engine.Canvas>();
        var ui = root.AddComponent<UIManager>();
        var white = Color.White;

        var input = Panel("InputLayer", root.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), Color.Clear);
        input.SetActive(false);

        var top = Rect("StrengthBar", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(620f, 70f), new Vector2(0f, -90f));
        var back = top.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.45f);
        back.CornerRadius = 30f;
        var fillGo = Rect("Fill", top.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600f, 52f), Vector2.Zero);
        var fill = fillGo.AddComponent<Image>();
        fill.Color = Color.FromHex("#66bb6a");
        fill.CornerRadius = 24f;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        var captionGo = Rect("Caption", top.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600f, 52f), Vector2.Zero);
        var caption = captionGo.AddComponent<Text>();
        caption.FontSize = 36f;
        caption.Color = white;
        caption.Bold = true;
        caption.Outline = true;
        var bar = top.AddComponent<BarUI>();
        bar.barImage = fill;
        bar.barText = caption;
        bar.fillMethod = FillMethod.Horizontal;
        bar.textStyle = BarUI.BarTextStyle.NONE;

        Label("CurLev", top.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(170f, 60f), new Vector2(-20f, 0f), 36f);
        Label("NextLev", top.Transform, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 60f), new Vector2(20f, 0f), 36f);

        var profile = Rect("PlayerProfile", root.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(220f, 90f), new Vector2(30f, -190f));
        var badge = profile.AddComponent<Image>();
        badge.Color = new Color(0.1f, 0.1f, 0.15f, 0.7f);
        badge.CornerRadius = 40f;
        var profileLevel = Label("CurPlayerLevel", profile.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), Vector2.Zero, 40f);
        profile.SetActive(false);

        var upgrade = Panel("PlayerUpgradePanel", root.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Color(0f, 0f, 0f, 0.6f));
        var charLevel = Label("CharLevelText", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800f, 140f), new Vector2(0f, 200f), 96f);
        var buttonGo = Rect("UpgradeNextButton", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520f, 150f), new Vector2(0f, -150f));
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.Color = Color.FromHex("#43a047");
        buttonImage.CornerRadius = 40f;
        var button = buttonGo.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        Label("Label", buttonGo.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(500f, 130f), Vector2.Zero, 56f).Value = "UPGRADE";
        upgrade.SetActive(false);

        ui.playerProfile = profile;
        ui.curPlayerLevel = profileLevel;
        ui.playerUpgradePanel = upgrade;
        ui.charLevelText = charLevel;
        ui.upgradeNextButton = button;
        return root;
    }

    private static GameObject MakePlayer()
    {
        var root = GameObject.CreateTemplate(Player);
        var controller = root.AddComponent<PlayerController>();
        var body = new GameObject("Body", root.Transform);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        controller.playerObject = body;
        for (var i = 0; i < _looks.Length; i++)
        {
            var (shirt, trousers, skin, hair) = _looks[i];
            var look = CharacterLook.Of(Color.FromHex(skin), Color.FromHex(shirt), Color.FromHex(trousers), Color.FromHex("#212121"), Color.FromHex(hair));
            // each world's look is a little broader than the last
            var parts = CharacterParts.Build("Look" + (i + 1), body.Transform, look, 1.8f + 0.06f * i);
            parts.Transform.LocalScale = new Vector3(1f + 0.08f * i, 1f, 1f + 0.05f * i);
            parts.GameObject.SetActive(i == 0);
            controller.playerUpgradeObjects.Add(parts.GameObject);
        }
        // one animator poses every look's parts
        body.AddComponent<Animator>().Controller = AnimatorControllers.Player;
        return root;
    }

    private static GameObject MakePark()
    {
        var root = GameObject.CreateTemplate(Park);
        var t = root.Transform;
        Shapes.Block("Lawn", t, Vector3.Zero, new Vector3(14f, 0.05f, 14f), Color.FromHex("#81c784"));
        Shapes.Add("Fountain", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.6f, 3f), Color.FromHex("#b0bec5"));
        Shapes.Add("Water", t, ShapeMeshes.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 0.1f, 2.6f), Color.FromHex("#4fc3f7"));
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI / 2f * i;
            Shapes.Add("Tree" + i, t, ShapeMeshes.Sphere, new Vector3(5f * MathF.Sin(a), 2.2f, 5f * MathF.Cos(a)), new Vector3(2f, 2f, 2f), Color.FromHex("#388e3c"));
        }
        return root;
    }

    private static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pivot, size, position);
        return go;
    }

    private static GameObject Panel(string name, Transform parent, Vector2 min, Vector2 max, Color color)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Color = color;
        return go;
    }

    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, float fontSize)
    {
        var go = Rect(name, parent, anchor, pivot, size, position);
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Bold = true;
        text.Outline = true;
        return text;
    }
}
