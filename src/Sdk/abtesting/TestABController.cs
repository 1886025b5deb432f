/*
 * Fills the AB test panel with a row per setting and, on apply, lets the loaded rows force their
 * chosen values. ABMan calls Init after building the settings, since the rows read their live
 * HardAB; OnApply then hides the panel and runs the callback given to Init, if there is one.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>The AB test panel: one row per setting and an apply button that forces the chosen values.</summary>
public class TestABController : Component
{
    public GameObject? root;
    public GameObject? rowTemplate;
    public Transform? spawnRoot;
    public Button? applyButton;
    public Action? onTestApply;
    public List<TestABDataChangeUI> modules = new();

    public const float RowHeight = 150f;

    public void Init(Action? onTestApply, List<ABKeep> keeps)
    {
        this.onTestApply = onTestApply;
        root?.SetActive(true);
        foreach (var keep in keeps)
        {
            if (rowTemplate is null || spawnRoot is null)
            {
                break;
            }
            var row = Instantiate(rowTemplate, spawnRoot);
            row.Transform.LocalScale = Vector3.One;
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                // Rows stack downwards by the number already accepted: with two modules in the
                // list, the next row sits at -300.
                rect.AnchoredPosition = new Vector2(0f, -modules.Count * RowHeight);
            }
            var ui = row.GetComponent<TestABDataChangeUI>();
            if (ui is null)
            {
                continue;
            }
            ui.Load(keep);
            modules.Add(ui);
        }
        applyButton?.OnClick.RemoveAllListeners();
        applyButton?.OnClick.AddListener(OnApply);
        // Without rows there is nothing to choose, so the panel closes and the callback runs at
        // once instead of waiting for a press.
        if (modules.Count == 0)
        {
            root?.SetActive(false);
            OnApply();
        }
    }

    public void OnApply()
    {
        foreach (var m in modules)
        {
            if (m.loaded)
            {
                m.OnApply();
            }
        }
        root?.SetActive(false);
        var callback = onTestApply;
        // Cleared before the call, so a second apply cannot run it again and a callback that calls
        // Init keeps the new one it sets.
        onTestApply = null;
        callback?.Invoke();
    }
}
