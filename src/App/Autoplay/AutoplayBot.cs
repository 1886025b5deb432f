using Tugtown.Engine;
using VeltoSDK;

namespace Tugtown.App;

/// <summary>
/// The player of <c>--autoplay</c>: for now it answers the consent dialog with its first button as soon as
/// the dialog is open and its buttons are wired.
/// </summary>
internal sealed class AutoplayBot : Component
{
    /// <summary>Times the bot answered the consent dialog.</summary>
    public int ConsentAnswers { get; private set; }

    public static AutoplayBot Install()
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        return go.AddComponent<AutoplayBot>();
    }

    protected override void Update()
    {
        if (GDPRMan.IsDialogOpen && GDPRMan.gdprCanvas!.proceedButton is { } first && first.OnClick.CodeListenerCount > 0)
        {
            ConsentAnswers++;
            first.Press();
        }
    }
}
