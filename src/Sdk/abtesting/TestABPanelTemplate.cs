/*
 * Builds in code the screen that shows AB test values, as a template that ABMan instantiates when
 * its test panel is enabled. Build makes the canvas, adds a TestABController and hands it the
 * panel, the row parent, the apply button and the row template that BuildRow returns. No click
 * handlers are attached here.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Builds the AB test panel's template and its row template.</summary>
public static class TestABPanelTemplate
{
    /// <summary>
    /// Higher than the 400 of MAXHelperCanvasTemplate, so this panel sorts above the ad test
    /// buttons.
    /// </summary>
    public const int SortOrder = 450;

    public static GameObject Build()
    {
        var go = GameObject.CreateTemplate("ABTestPanel");
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = go.AddComponent<TestABController>();
        var panel = UiParts.Panel(go.Transform, "Panel", new Color(0.08f, 0.16f, 0.08f, 0.92f), 60f);
        c.root = panel.GameObject;
        UiParts.Label(panel.Transform, "Title", "AB test values", 56f, new Vector2(0.5f, 1f), new Vector2(900f, 120f), new Vector2(0f, -90f));
        c.spawnRoot = UiParts.Rect(panel.Transform, "Rows").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 1400f), new Vector2(0f, -180f)).Transform;
        c.applyButton = UiParts.Button(panel.Transform, "Apply", "Apply", new Vector2(0.5f, 0f), new Vector2(600f, 130f), new Vector2(0f, 120f), Color.FromHex(ABMan.ModuleColor));
        c.rowTemplate = BuildRow();
        // Only the panel is switched off, not the canvas object holding the controller, so a copy
        // starts hidden until its root is activated.
        panel.GameObject.SetActive(false);
        return go;
    }

    /// <summary>
    /// The 900 width matches the Rows parent; the texts start empty, to be filled per setting.
    /// </summary>
    public static GameObject BuildRow()
    {
        var go = GameObject.CreateTemplate("ABRow");
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 140f), Vector2.Zero);
        var row = go.AddComponent<TestABDataChangeUI>();
        row.typeTitleText = UiParts.Label(go.Transform, "Key", "", 44f, new Vector2(0f, 0.5f), new Vector2(300f, 120f), new Vector2(160f, 0f));
        row.prevValueButton = UiParts.Button(go.Transform, "Prev", "<", new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(380f, 0f), new Color(0.2f, 0.4f, 0.2f));
        row.valueText = UiParts.Label(go.Transform, "Value", "", 44f, new Vector2(0f, 0.5f), new Vector2(300f, 120f), new Vector2(600f, 0f));
        row.nextValueButton = UiParts.Button(go.Transform, "Next", ">", new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(820f, 0f), new Color(0.2f, 0.4f, 0.2f));
        return go;
    }
}
