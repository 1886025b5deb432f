using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// Makes the game's reporting components and the social component, each on its own object kept for the
/// whole run, with their settings from the build. A second call makes copies that remove themselves.
/// </summary>
public static class ReportingObjects
{
    public static void Make()
    {
        var settings = BuildSettings.Current;
        Make<GAnalyticsGM>("GAnalyticsGM", null);
        Make<CorvelAnalyticsGM>("CorvelAnalyticsGM", null);
        Make<FacebookAnalyticsManager>("FacebookAnalyticsManager", null);
        Make<AdjustSDKManager>("AdjustSDKManager", adjust =>
        {
            adjust.appTokenForAndroid = settings.AttributionAppToken.Android;
            adjust.appTokenForIOS = settings.AttributionAppToken.Ios;
        });
        Make<FacebookManager>("FacebookManager", facebook =>
        {
            facebook.appURL_Android = settings.ShareLink;
            SocialProfileScreen.Build(facebook);
        });
    }

    // the object comes to life only once its settings are in place, as a scene object would
    private static void Make<T>(string name, Action<T>? configure) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
    }
}
