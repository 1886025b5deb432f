/*
 * Builds a small canvas by code for trying out the currency registry by keyboard. Build creates
 * the canvas first, since Label parents its text objects to it, then hands the finished texts to
 * the components that use them: two to the cointest component, one to a CurrencyTracker for CASH.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>The developer scene of the currency registry: the keyboard test's two balances, a cash counter and the frame-rate overlay.</summary>
public static class CointestScene
{
    /// <summary>The scene's name in the build list.</summary>
    public const string Name = "cointest";

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();

        Label(canvasObj, "Help", new Vector2(0f, 700f), 44f, "Up/Down: Coin0 +25/-25\nRight/Left: Coin1 +10/-10");
        var test = canvasObj.AddComponent<cointest>();
        test.t1 = Label(canvasObj, "t1", new Vector2(0f, 250f), 96f, "Coin0");
        test.t2 = Label(canvasObj, "t2", new Vector2(0f, 0f), 96f, "Coin1");

        // Starts blank; the tracker sits on the label's own object and receives this text as its
        // display.
        var cash = Label(canvasObj, "Cash", new Vector2(0f, -300f), 72f, "");
        var tracker = cash.GameObject.AddComponent<CurrencyTracker>();
        tracker.coinDisplayText = cash;
        tracker.currencyType = CurrencyType.CASH;

        var fps = Label(canvasObj, "FPS", new Vector2(0f, -800f), 40f, "");
        fps.GameObject.AddComponent<FPSReporter>().clearFPSlock = true;
    }

    /// <summary>
    /// Boxes are 220 high around the canvas centre, so the balances at 250 and 0 stay 30 units
    /// apart.
    /// </summary>
    private static Text Label(GameObject canvas, string name, Vector2 position, float size, string value)
    {
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1000f, 220f), position);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        return text;
    }
}
