using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.UI;

/// <summary>A canvas on a screen of a given size, with helpers to place widgets and find their pixels.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 540, int height = 960, float match = 0.5f)
    {
        Screen.Width = width;
        Screen.Height = height;
        Root = new GameObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Canvas.MatchWidthOrHeight = match;
        Root.AddComponent<RectTransform>();
        Input = ScriptedInput.Attach();
    }

    public GameObject Root { get; }

    public Canvas Canvas { get; }

    public ScriptedInput Input { get; }

    public RectTransform Rect(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Root.Transform);
        return go.AddComponent<RectTransform>();
    }

    public Button Button(string name, Vector2 anchor, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var rt = Rect(name, parent).Place(anchor, new Vector2(0.5f, 0.5f), size, position);
        var image = rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = image;
        return b;
    }

    /// <summary>The pixel (y up) of a canvas point.</summary>
    public Vector2 Pixel(Vector2 canvasPoint) => canvasPoint * Canvas.ScaleFactor;

    /// <summary>The pixel at the centre of a widget as it shows.</summary>
    public Vector2 CenterOf(Component c) => Pixel(c.GetComponent<RectTransform>()!.GetCanvasRect().Center);

    public void Click(Vector2 pixel)
    {
        Input.Tap(pixel);
        Frames.Run(2);
    }
}
