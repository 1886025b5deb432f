/*
 * Turns a level number or an ad type into a named app event and passes it to SocialService. Awake
 * registers the first live component as the instance of the current world, while the event methods
 * read no state of their own.
 */
using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>Level and rewarded-video app events for the social service. Kept for the whole run.</summary>
public class FacebookAnalyticsManager : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public FacebookAnalyticsManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static FacebookAnalyticsManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static FacebookAnalyticsManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (Exists(instance) && !ReferenceEquals(instance, this))
        {
            // Leaves before the registration below, so the earlier component stays the instance.
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public void FBALevelStart(int t_CurrentLevel) => SocialService.LogAppEvent("Level_Start", null, LevelInfo(t_CurrentLevel));

    public void FBALevelComplete(int t_CurrentLevel) => SocialService.LogAppEvent("Level_Achieved", null, LevelInfo(t_CurrentLevel));

    public void FBALevelFailed(int t_CurrentLevel) => SocialService.LogAppEvent("Level_Failed", null, LevelInfo(t_CurrentLevel));

    /// <summary>
    /// The ad type becomes part of the event name, so different types count as different events.
    /// </summary>
    public void FBRewardedVideoAd(string t_AdType) => SocialService.LogAppEvent("RewardedVideoAd_" + t_AdType, 1.0f, null);

    /// <summary>
    /// Level 12 goes out as the text "12", independent of the device's culture.
    /// </summary>
    private static Dictionary<string, object> LevelInfo(int level)
        => new() { ["Level_Info"] = level.ToString(CultureInfo.InvariantCulture) };
}
