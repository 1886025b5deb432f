using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// Reports the game start and the level start, completion and failure to the publisher suite, always as the
/// first attempt and without score, collections, mission or extra data. Kept for the whole run.
/// </summary>
public class CorvelAnalyticsGM : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public CorvelAnalyticsGM? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static CorvelAnalyticsGM? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static CorvelAnalyticsGM? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (Exists(instance) && !ReferenceEquals(instance, this))
        {
            // a later copy does nothing but remove itself: switched off, it never has its first frame (which
            // would report a second game start) before the end of the frame takes it
            Enabled = false;
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        CorvelDebugger.Hide();
        CorvelAnalytics.GameStart();
    }

    public void LevelStarted(int levelNumber)
        => CorvelAnalytics.LevelStart(levelNumber, 0, null, null, null, null, null);

    public void LevelCompleted(int levelNumber)
        => CorvelAnalytics.LevelComplete(levelNumber, 0, null, null, null, null, null, null);

    public void LevelFailed(int levelNumber)
        => CorvelAnalytics.LevelFail(levelNumber, 0, null, null, null, null, null);
}
