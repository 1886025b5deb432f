namespace Tugtown.Services;

/// <summary>Receives the platform's answer to the request for tracking authorisation.</summary>
public interface ITrackingAuthorizationListener
{
    /// <summary>The user allowed tracking.</summary>
    void TrackingAuthorized();

    /// <summary>The user refused tracking.</summary>
    void TrackingDenied();

    /// <summary>The user has not answered.</summary>
    void TrackingNotDetermined();

    /// <summary>Tracking is restricted on this device.</summary>
    void TrackingRestricted();
}
