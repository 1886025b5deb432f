/*
 * Shows the ad service's initialisation, consent and units as one block of text, rewritten on each
 * Update. Build hands the canvas to AdMediationService, which counts the debugger as open while
 * that canvas exists, so the close button only has to destroy its object.
 */
using System.Numerics;
using System.Text;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The mediation debugger: the service's state and every unit with its format and state.</summary>
internal sealed class MediationDebugger : Component
{
    private Text _list = null!;

    public static Canvas Build()
    {
        var canvas = UiParts.Canvas("MediationDebugger", 1100, keepAlive: true);
        var t = canvas.Transform;
        UiParts.Panel(t, "Backdrop", new Color(0.96f, 0.96f, 0.98f));
        UiParts.Label(t, "Title", "Mediation Debugger", 60f, new Vector2(0.5f, 1f), new Vector2(1000f, 120f), new Vector2(0f, -120f), new Color(0.1f, 0.1f, 0.2f));
        var list = UiParts.Label(t, "Units", "", 44f, new Vector2(0.5f, 0.5f), new Vector2(980f, 1300f), new Vector2(0f, 40f), new Color(0.15f, 0.15f, 0.25f));
        list.Alignment = TextAlignment.TopLeft;
        var close = UiParts.Button(t, "Close", "Close", new Vector2(0.5f, 0f), new Vector2(400f, 120f), new Vector2(0f, 140f), new Color(0.2f, 0.3f, 0.6f));
        var d = canvas.GameObject.AddComponent<MediationDebugger>();
        // Must be set before the Refresh below, which writes into it and fills the list without
        // waiting for the first Update.
        d._list = list;
        close.OnClick.AddListener(() => Destroy(canvas.GameObject));
        d.Refresh();
        return canvas;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var sb = new StringBuilder();
        sb.Append("SDK initialised: ").Append(AdMediationService.IsInitialized ? "yes" : "no").Append('\n');
        // Consent has three states: null reads "not set", otherwise "True" or "False".
        sb.Append("User consent: ").Append(AdMediationService.HasUserConsent?.ToString() ?? "not set").Append("\n\n");
        // Units() walks the live dictionary lazily, so adding a unit inside this loop would make
        // the enumeration throw.
        foreach (var (id, format, state) in AdMediationService.Units())
        {
            // unit ids are settings of the build: shown only in their redacted form
            sb.Append(format).Append("  ").Append(Secrets.Redact(id)).Append("  ").Append(state).Append('\n');
        }
        _list.Value = sb.ToString();
    }
}
