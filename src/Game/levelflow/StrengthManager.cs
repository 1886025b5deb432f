using Tugtown.Engine;

namespace VARN;

/// <summary>Adds up the strength of the current world.</summary>
public class StrengthManager : Component
{
    public int currentStrength;
    public string CURRENT_STREGTH = "current_stregth";

    public static StrengthManager? Instance;

    static StrengthManager()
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

    public void UpdateCurrentStrength(int updateValue)
    {
        currentStrength += updateValue;
        PlayerPrefs.SetInt(CURRENT_STREGTH, currentStrength);
    }

    public void LoadBar() { }
}
