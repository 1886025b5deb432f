using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>What the SDK and the services put over the game, and which keep their own pause: the consent dialog and full-screen ads.</summary>
public static class Overlays
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public Func<bool>? ConsentOpen;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    /// <summary>Tells whether the consent dialog is on screen; the app sets it (the dialog belongs to the SDK).</summary>
    public static Func<bool>? ConsentOpen
    {
        get => S.ConsentOpen;
        set => S.ConsentOpen = value;
    }

    /// <summary>True while the consent dialog is on screen.</summary>
    public static bool IsConsentOpen => ConsentOpen?.Invoke() == true;

    /// <summary>True while a full-screen ad is on screen.</summary>
    public static bool IsAdShowing => AdMediationService.IsShowingFullScreenAd;
}
