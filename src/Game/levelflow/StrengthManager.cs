using System.Collections;
using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Adds up the strength bought in the gym, keeps it in the preference store, shows it on the strength bar
/// and calls for the character upgrade once it reaches the world's unlock value.
/// </summary>
public class StrengthManager : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public StrengthManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static StrengthManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public int currentStrength;
    public string CURRENT_STREGTH = "current_stregth";
    public int maxStrenght;
    public BarUI? strenghtBAR;
    public PlayerStatsStuct playerStatsStuct;
    public Text? curLev;
    public Text? nextLev;
    public Text? strengthFigure;

    public static StrengthManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    /// <summary>The strength that a full bar stands for, as the bar was last loaded (0 before it is).</summary>
    public int BarFullAt { get; private set; }

    protected override void Start()
    {
        ShowLevels(LevelManager.Instance!.gameCurrentLevel);
        ShowStored();
    }

    /// <summary>
    /// The bar's two labels: the level <paramref name="progress"/> it counts from and the next. The upgrade moves
    /// them on together with the top bar, as the level reached shows there.
    /// </summary>
    public void ShowLevels(int progress)
    {
        if (curLev is not null)
        {
            curLev.Value = UIManager.ShortLevelName(progress);
        }
        if (nextLev is not null)
        {
            nextLev.Value = UIManager.ShortLevelName(progress < int.MaxValue ? progress + 1 : progress);
        }
    }

    /// <summary>
    /// Loads the stored strength and the current world's player record. A world whose stored strength has
    /// already reached the unlock value goes on to the upgrade: the app was closed after the last gain and
    /// before the new world, and with every station full no further gain could ever call it.
    /// </summary>
    public void UpdateWorld()
    {
        currentStrength = PlayerPrefs.GetInt(CURRENT_STREGTH, 0);
        playerStatsStuct = DataManager.Instance!.GetPlayerStatsCurrentLevel(LevelManager.Instance!.GetCurrentLevel());
        maxStrenght = playerStatsStuct.unlockedValue;
        if (currentStrength > 0 && currentStrength >= maxStrenght)
        {
            ShowRatio();
            StartRoutine(UnlockCheck());
        }
    }

    /// <summary>
    /// Stores a gain that a purchase has earned before the bar credits it a moment later
    /// (<see cref="UpdateCurrentStrength"/> then stores the same total): an app closed in between must not
    /// lose strength that the station's progress already counts.
    /// </summary>
    public void KeepGain(int updateValue) => PlayerPrefs.SetInt(CURRENT_STREGTH, currentStrength + updateValue);

    /// <summary>Adds strength earned in the gym, stores and shows it, then checks for the unlock.</summary>
    public void UpdateCurrentStrength(int updateValue)
    {
        maxStrenght = playerStatsStuct.unlockedValue;
        currentStrength += updateValue;
        PlayerPrefs.SetInt(CURRENT_STREGTH, currentStrength);
        ShowRatio();
        GameNotices.Raise(currentStrength >= maxStrenght ? GameNotice.BarFull : GameNotice.BarFill);
        StartRoutine(UnlockCheck());
    }

    /// <summary>Sets the bar at once to the strength earned so far (the gym panel calls it when it opens).</summary>
    public void LoadBar() => ShowRatio();

    /// <summary>Forgets the stored strength; the fields keep their values until the next scene.</summary>
    public void ResetStreght() => PlayerPrefs.DeleteKey(CURRENT_STREGTH);

    private void ShowRatio()
    {
        var ratio = (float)currentStrength / maxStrenght;
        Log.Info(ratio);
        Show(currentStrength, maxStrenght);
    }

    // the strength kept from an earlier run shows from the level's first frame: an empty bar would read as
    // lost progress (the level start loads the world's record and checks the unlock later, as before)
    private void ShowStored()
    {
        currentStrength = PlayerPrefs.GetInt(CURRENT_STREGTH, 0);
        var unlock = Exists(DataManager.Instance)
            ? DataManager.Instance!.GetPlayerStatsCurrentLevel(LevelManager.Instance!.GetCurrentLevel()).unlockedValue
            : 0;
        Show(currentStrength, unlock);
    }

    private void Show(int strength, int fullAt)
    {
        var ratio = (float)strength / fullAt;
        BarFullAt = fullAt;
        // a world without an unlock value has no meaningful ratio: the bar stays empty rather than
        // taking an infinite or undefined fill
        strenghtBAR?.LoadValue(float.IsFinite(ratio) ? ratio : 0f, 1, true, true, null);
        if (strengthFigure is not null)
        {
            strengthFigure.Value = FigureText(strength, fullAt);
        }
    }

    /// <summary>What the bar says of the strength: "40 / 100", or the strength alone in a world without an unlock value.</summary>
    public static string FigureText(int strength, int fullAt) =>
        fullAt > 0
            ? strength.ToString(CultureInfo.InvariantCulture) + " / " + fullAt.ToString(CultureInfo.InvariantCulture)
            : strength.ToString(CultureInfo.InvariantCulture);

    private IEnumerator UnlockCheck()
    {
        Log.Info("FFFFFF " + DataManager.Instance!.GetLevelCompletionStrength(LevelManager.Instance!.GetCurrentLevel()));
        if (currentStrength >= maxStrenght)
        {
            UIManager.Instance?.CharacterUpgradePanel();
        }
        yield return WaitForEndOfFrame.Instance;
    }
}
