using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The pictures of the game's screens, painted in code: the three gym upgrades (registered under the names the
/// objectives' data uses), the coin, and the drawings of the tutorial and of the upgrade and new-world panels.
/// Each is painted once per process and shared.
/// </summary>
public static class UpgradeIcons
{
    public const string Attraction = "icon_attraction";
    public const string Speed = "icon_speed";
    public const string Capacity = "icon_capacity";

    private const int Size = 192;

    // a picture painted in code is the same in every run and nothing changes it once painted, so it is painted
    // once per process and shared by every world (runs on other threads, too)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    private static readonly Color Ink = Color.FromHex("#263238");
    private static readonly Color White = Color.White;
    private static readonly Color Gold = Color.FromHex("#ffc93c");
    private static readonly Color GoldDark = Color.FromHex("#e09b00");

    /// <summary>Registers the three upgrade icons, so that the objectives' data finds them by name.</summary>
    public static void Register()
    {
        Resources.Register(Attraction, static () => Get(Attraction));
        Resources.Register(Speed, static () => Get(Speed));
        Resources.Register(Capacity, static () => Get(Capacity));
    }

    /// <summary>A pink badge with a heart drawn to a magnet: people warm to the player faster.</summary>
    public static Sprite AttractionIcon => Get(Attraction);

    /// <summary>An orange badge with a lightning bolt: the player runs faster.</summary>
    public static Sprite SpeedIcon => Get(Speed);

    /// <summary>A blue badge with a dumbbell: the player pulls more at once.</summary>
    public static Sprite CapacityIcon => Get(Capacity);

    /// <summary>A gold coin.</summary>
    public static Sprite Coin => Get("coin");

    /// <summary>The joystick under a finger, with arrows: drag to walk.</summary>
    public static Sprite HowToWalk => Get("howto_walk");

    /// <summary>The player roping a person: stay close, then touch.</summary>
    public static Sprite HowToRope => Get("howto_rope");

    /// <summary>A house with a coin above it: deliver for cash.</summary>
    public static Sprite HowToDeliver => Get("howto_deliver");

    /// <summary>A burst of rays behind a star: the character's new look.</summary>
    public static Sprite Burst => Get("burst");

    /// <summary>A little planet with a flag: the next world.</summary>
    public static Sprite Globe => Get("globe");

    /// <summary>A finger tapping with rings around it.</summary>
    public static Sprite Tap => Get("tap");

    private static Sprite Get(string name)
    {
        if (_made.TryGetValue(name, out var sprite))
        {
            return sprite;
        }
        var tex = new Texture2D(Size, Size);
        TexturePainter.Fill(tex, Color.Clear);
        Paint(name, tex);
        tex.Apply();
        sprite = Sprite.Create(tex);
        sprite.Name = name;
        return _made.GetOrAdd(name, sprite);
    }

    private static void Paint(string name, Texture2D t)
    {
        const float c = Size / 2f;
        switch (name)
        {
            case Attraction:
                Badge(t, Color.FromHex("#ec407a"));
                // a horseshoe magnet whose arms reach for a heart
                TexturePainter.DrawRing(t, c, c + 18f, 46f, 24f, Color.FromHex("#d32f2f"));
                TexturePainter.FillRoundedRect(t, c - 58f, c - 60f, 96f, 78f, 0f, Color.FromHex("#ec407a"));
                TexturePainter.FillRoundedRect(t, c - 58f, c - 14f, 24f, 34f, 3f, Color.FromHex("#d32f2f"));
                TexturePainter.FillRoundedRect(t, c + 34f, c - 14f, 24f, 34f, 3f, Color.FromHex("#d32f2f"));
                TexturePainter.FillRoundedRect(t, c - 58f, c - 26f, 24f, 14f, 2f, White);
                TexturePainter.FillRoundedRect(t, c + 34f, c - 26f, 24f, 14f, 2f, White);
                TexturePainter.FillHeart(t, c, c - 42f, 50f, White);
                break;
            case Speed:
                Badge(t, Color.FromHex("#ff9800"));
                TexturePainter.FillPolygon(t,
                [
                    new(c + 14f, c - 66f), new(c - 40f, c + 8f), new(c - 6f, c + 8f),
                    new(c - 18f, c + 66f), new(c + 40f, c - 12f), new(c + 6f, c - 12f),
                ], White);
                TexturePainter.DrawLine(t, new Vector2(c - 66f, c - 20f), new Vector2(c - 44f, c - 20f), 8f, Color.FromHex("#fff3e0"));
                TexturePainter.DrawLine(t, new Vector2(c - 70f, c + 6f), new Vector2(c - 52f, c + 6f), 8f, Color.FromHex("#fff3e0"));
                TexturePainter.DrawLine(t, new Vector2(c - 60f, c + 32f), new Vector2(c - 38f, c + 32f), 8f, Color.FromHex("#fff3e0"));
                break;
            case Capacity:
                Badge(t, Color.FromHex("#42a5f5"));
                TexturePainter.FillRoundedRect(t, c - 52f, c - 6f, 104f, 12f, 6f, White);
                foreach (var side in new[] { -1f, 1f })
                {
                    TexturePainter.FillRoundedRect(t, c + side * 40f - 10f, c - 36f, 20f, 72f, 6f, White);
                    TexturePainter.FillRoundedRect(t, c + side * 60f - 8f, c - 26f, 16f, 52f, 5f, Color.FromHex("#e3f2fd"));
                }
                break;
            case "coin":
                TexturePainter.FillCircle(t, c, c + 6f, 84f, GoldDark);
                TexturePainter.FillCircle(t, c, c, 84f, Gold);
                TexturePainter.DrawRing(t, c, c, 64f, 8f, GoldDark);
                TexturePainter.FillStar(t, c, c + 2f, 44f, 20f, 5, Color.FromHex("#fff3c4"));
                break;
            case "howto_walk":
                TexturePainter.FillCircle(t, c, c, 90f, Color.FromHex("#e3f2fd"));
                TexturePainter.DrawRing(t, c, c, 56f, 10f, Color.FromHex("#90caf9"));
                TexturePainter.FillCircle(t, c + 22f, c - 14f, 26f, Color.FromHex("#1e88e5"));
                Arrow(t, new Vector2(c, c - 72f), new Vector2(0f, -1f));
                Arrow(t, new Vector2(c, c + 72f), new Vector2(0f, 1f));
                Arrow(t, new Vector2(c - 72f, c), new Vector2(-1f, 0f));
                Arrow(t, new Vector2(c + 72f, c), new Vector2(1f, 0f));
                Finger(t, c + 30f, c - 4f);
                break;
            case "howto_rope":
                TexturePainter.FillCircle(t, c, c, 90f, Color.FromHex("#fce4ec"));
                Person(t, c - 46f, c + 8f, Color.FromHex("#42a5f5"));
                Person(t, c + 46f, c + 8f, Color.FromHex("#8d6e63"));
                for (var i = 0; i < 6; i++)
                {
                    var x0 = c - 30f + i * 10f;
                    TexturePainter.DrawLine(t, new Vector2(x0, c + 4f + (i % 2) * 6f), new Vector2(x0 + 10f, c + 4f + ((i + 1) % 2) * 6f), 5f, Color.FromHex("#795548"));
                }
                TexturePainter.FillHeart(t, c + 46f, c - 62f, 30f, Color.FromHex("#e91e63"));
                break;
            case "howto_deliver":
                TexturePainter.FillCircle(t, c, c, 90f, Color.FromHex("#e8f5e9"));
                TexturePainter.FillRoundedRect(t, c - 50f, c - 4f, 100f, 64f, 4f, Color.FromHex("#ffb74d"));
                TexturePainter.FillPolygon(t, [new(c - 62f, c - 2f), new(c, c - 48f), new(c + 62f, c - 2f)], Color.FromHex("#e53935"));
                TexturePainter.FillRoundedRect(t, c - 12f, c + 24f, 24f, 36f, 3f, Color.FromHex("#6d4c41"));
                TexturePainter.FillCircle(t, c + 50f, c - 56f, 24f, GoldDark);
                TexturePainter.FillCircle(t, c + 50f, c - 58f, 24f, Gold);
                TexturePainter.FillStar(t, c + 50f, c - 58f, 12f, 6f, 5, Color.FromHex("#fff3c4"));
                break;
            case "burst":
                for (var i = 0; i < 12; i++)
                {
                    var a = MathF.PI * 2f * i / 12f;
                    var b = a + MathF.PI / 12f;
                    TexturePainter.FillPolygon(t,
                    [
                        new(c, c),
                        new(c + MathF.Cos(a) * 95f, c + MathF.Sin(a) * 95f),
                        new(c + MathF.Cos(b) * 95f, c + MathF.Sin(b) * 95f),
                    ], Color.FromHex("#fff59d").WithAlpha(0.75f));
                }
                TexturePainter.FillStar(t, c, c + 4f, 60f, 28f, 5, GoldDark);
                TexturePainter.FillStar(t, c, c, 60f, 28f, 5, Gold);
                break;
            case "globe":
                TexturePainter.FillCircle(t, c, c + 10f, 70f, Color.FromHex("#29b6f6"));
                TexturePainter.FillCircle(t, c - 26f, c - 4f, 30f, Color.FromHex("#66bb6a"));
                TexturePainter.FillCircle(t, c + 30f, c + 34f, 24f, Color.FromHex("#66bb6a"));
                TexturePainter.FillCircle(t, c + 10f, c - 34f, 16f, Color.FromHex("#66bb6a"));
                TexturePainter.DrawRing(t, c, c + 10f, 70f, 6f, Color.FromHex("#0277bd"));
                TexturePainter.DrawLine(t, new Vector2(c + 8f, c - 58f), new Vector2(c + 8f, c - 92f), 6f, Ink);
                TexturePainter.FillPolygon(t, [new(c + 10f, c - 92f), new(c + 50f, c - 82f), new(c + 10f, c - 70f)], Color.FromHex("#e53935"));
                break;
            case "tap":
                TexturePainter.DrawRing(t, c - 8f, c - 40f, 34f, 6f, White.WithAlpha(0.8f));
                TexturePainter.DrawRing(t, c - 8f, c - 40f, 56f, 5f, White.WithAlpha(0.45f));
                Finger(t, c, c - 30f);
                break;
        }
    }

    private static void Badge(Texture2D t, Color colour)
    {
        const float c = Size / 2f;
        TexturePainter.FillCircle(t, c, c + 5f, 90f, Color.Lerp(colour, Color.Black, 0.35f));
        TexturePainter.FillCircle(t, c, c, 90f, colour);
        TexturePainter.DrawRing(t, c, c, 84f, 5f, Color.Lerp(colour, Color.White, 0.35f));
    }

    private static void Arrow(Texture2D t, Vector2 tip, Vector2 dir)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var back = tip - dir * 16f;
        TexturePainter.FillPolygon(t, [tip, back + side * 12f, back - side * 12f], Color.FromHex("#1e88e5"));
    }

    // a pointing hand: the fingertip at (x, y), the hand below it
    private static void Finger(Texture2D t, float x, float y)
    {
        var skin = Color.FromHex("#ffcc80");
        var edge = Color.FromHex("#e0a060");
        TexturePainter.FillRoundedRect(t, x - 11f, y - 2f, 22f, 60f, 11f, edge);
        TexturePainter.FillRoundedRect(t, x - 9f, y, 18f, 56f, 9f, skin);
        TexturePainter.FillRoundedRect(t, x - 14f, y + 38f, 52f, 54f, 16f, edge);
        TexturePainter.FillRoundedRect(t, x - 12f, y + 40f, 48f, 50f, 14f, skin);
    }

    private static void Person(Texture2D t, float x, float y, Color shirt)
    {
        TexturePainter.FillRoundedRect(t, x - 16f, y - 14f, 32f, 44f, 10f, shirt);
        TexturePainter.FillRoundedRect(t, x - 14f, y + 26f, 11f, 32f, 4f, Ink);
        TexturePainter.FillRoundedRect(t, x + 3f, y + 26f, 11f, 32f, 4f, Ink);
        TexturePainter.FillCircle(t, x, y - 32f, 16f, Color.FromHex("#f1c27d"));
    }
}
