using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Owns the world number (which level scene and data are played, 1 to 5) and the progress number
/// (what the player sees, only grows), both kept in the preference store; lives for the whole run.
/// </summary>
public class LevelManager : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public LevelManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static LevelManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public int currentLevel;
    public string GAME_LEVEL_PREFERENCE_KEY = "Game_Level_Pref";
    public int gameCurrentLevel;
    public string GAME_CURRENTLEVEL_PREFERENCE_KEY = "Game_Level_Con";

    public static LevelManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
        currentLevel = PlayerPrefs.GetInt(GAME_LEVEL_PREFERENCE_KEY, 0);
        gameCurrentLevel = PlayerPrefs.GetInt(GAME_CURRENTLEVEL_PREFERENCE_KEY, 0);
        if (gameCurrentLevel == 0)
        {
            gameCurrentLevel = 1;
        }
        if (currentLevel == 0)
        {
            currentLevel = 1;
        }
        Log.Error(currentLevel + " Cur LEv");
    }

    protected override void Start() => DontDestroyOnLoad(GameObject);

    /// <summary>The stored world number, 0 read as 1 and anything from 5 up read as 5.</summary>
    public int GetCurrentLevel()
    {
        var stored = PlayerPrefs.GetInt(GAME_LEVEL_PREFERENCE_KEY, 0);
        currentLevel = stored == 0 ? 1 : stored >= 5 ? 5 : stored;
        return currentLevel;
    }

    /// <summary>"Level " and the stored world number, 0 read as 1, without the upper cap.</summary>
    public string GetCurrentLevelWithLevelText()
    {
        var stored = PlayerPrefs.GetInt(GAME_LEVEL_PREFERENCE_KEY, 0);
        currentLevel = stored == 0 ? 1 : stored;
        return "Level " + currentLevel;
    }

    public int GetNextLevel() => currentLevel + 1;

    /// <summary>One world further: the world number stops at the number of level scenes, the progress number grows on.</summary>
    public void IncreaseGameLevel()
    {
        if (currentLevel < int.MaxValue)
        {
            currentLevel += 1;
        }
        Log.Error(currentLevel + " CurrentLevel");
        // the level number only grows; at the largest number it stays (a save edited up there must not wrap)
        if (gameCurrentLevel < int.MaxValue)
        {
            gameCurrentLevel += 1;
        }
        var max = Gameplay.Instance!.GameMaxUpgradeLevel();
        if (currentLevel >= max)
        {
            currentLevel = max;
        }
        PlayerPrefs.SetInt(GAME_LEVEL_PREFERENCE_KEY, currentLevel);
        PlayerPrefs.SetInt(GAME_CURRENTLEVEL_PREFERENCE_KEY, gameCurrentLevel);
    }

    public void DecreaseGameLevel()
    {
        currentLevel -= 1;
        PlayerPrefs.SetInt(GAME_LEVEL_PREFERENCE_KEY, currentLevel);
    }

    public void SetGameLevelAfterGameOver() => PlayerPrefs.SetInt(GAME_LEVEL_PREFERENCE_KEY, currentLevel);

    public void ResetLevel()
    {
        currentLevel = 0;
        PlayerPrefs.DeleteKey(GAME_LEVEL_PREFERENCE_KEY);
    }

    public int GetLevelCompletionScore() => currentLevel * 13;
}
