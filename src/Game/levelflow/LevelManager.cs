using Tugtown.Engine;

namespace VARN;

/// <summary>Which world is played and the level counter.</summary>
public class LevelManager : Component
{
    public int currentLevel = 1;
    public int gameCurrentLevel = 1;

    public static LevelManager? Instance;

    static LevelManager()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    public int GetCurrentLevel() => currentLevel;
}
