/*
 * Runs one gym station from button click to payout, in two stages. Purchase starts the bar
 * animation, raises the progress held in memory, and stores strength, progress and price together.
 * When the bar reports back, OnFinishedCall starts WaitandReset, which shows the gain, waits,
 * passes the strength on and reopens the station list. Both stages read isExtraValue and
 * extraValue, so these must be settled before either uses them. SetInfo supplies the price, gain
 * and total that the button state and the "full" look are worked out from.
 */
using System.Collections;
using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// One station of the gym panel: sells repetitions of its exercise for cash. Each purchase adds strength
/// toward the station's total and to the player's strength bar, and applies the station's effect.
/// </summary>
public class GymObjective : Component
{
    public PlayerUpgrade gymMenu;
    public Button? button;
    public BarUI? barUI;
    public Text? description;
    public Text? coinText;
    public Objective objective = new();
    public Image? itemIcon;
    public GameObject? energyPanel;
    public Text? energyValue;
    public Image? flyImage;
    public string greeting = "";
    /// <summary>
    /// Progress in the same unit as divideTotal. The last purchase may carry it past the total, so
    /// fullness is tested with &gt;= and not with equality.
    /// </summary>
    public int updatedValue;
    /// <summary>
    /// The PlayerPrefs key of this station's progress. GuideArrow reads the store through it too,
    /// so it has to be set before Awake loads the value.
    /// </summary>
    public string GAME_OBJECTIVE_UPDATE_VALUE = "";
    /// <summary>
    /// Once set, extraValue replaces the workout's full strength in the energy label, the stored
    /// gain and the strength update alike.
    /// </summary>
    public bool isExtraValue;
    public int extraValue;
    public GameObject? priceTag;
    public GameObject? fullTag;

    private readonly WaitForSeconds _resetWait = new(0.7f);
    private static readonly Color _fullFace = Color.FromHex("#f9a825");

    /// <summary>True once the station's progress has reached its total: nothing more to buy here.</summary>
    public bool IsFull => updatedValue >= objective.divideTotal;

    protected override void Awake()
    {
        updatedValue = PlayerPrefs.GetInt(GAME_OBJECTIVE_UPDATE_VALUE, 0);
    }

    protected override void Start()
    {
        // The cast keeps the fraction: 30 of 100 gives 0.3, where integer division would give 0.
        barUI?.LoadValue(updatedValue / (float)objective.divideTotal, 1f, true, true, null);
        if (updatedValue >= objective.divideTotal && button is not null)
        {
            button.Interactable = false;
        }
        button?.OnClick.AddListener(Purchase);
        ShowFullness(announce: false);
    }

    /// <summary>
    /// The objective is replaced first because the button and fullness checks below compare against
    /// its price and total.
    /// </summary>
    public void SetInfo(Objective t_objective)
    {
        objective = t_objective;
        if (description is not null)
        {
            description.Value = objective.objectiveDespriction;
        }
        if (coinText is not null)
        {
            coinText.Value = objective.deductCoin.ToString(CultureInfo.InvariantCulture);
        }
        ActivateButton();
        ShowFullness(announce: false);
        if ((gymMenu is PlayerUpgrade.ATTRACTION or PlayerUpgrade.MOVEMENT_SPEED or PlayerUpgrade.CAPACITY) && itemIcon is not null)
        {
            itemIcon.Sprite = objective.itemIcon;
        }
    }

    public void ActivateButton()
    {
        if (button is not null)
        {
            // Needs both the cash and room left: with a price of 50, a balance of 50 is enough,
            // but a full station stays off at any balance.
            button.Interactable = Currency.Balance(CurrencyType.CASH) >= objective.deductCoin && updatedValue < objective.divideTotal;
        }
    }

    public void DeactivateButton()
    {
        if (button is not null)
        {
            button.Interactable = false;
        }
    }

    public void ButtonInteractionFalse()
    {
        if (updatedValue >= objective.divideTotal && button is not null)
        {
            button.Interactable = false;
        }
    }

    public void OnFinishedCall()
    {
        Log.Warning("FINISHED CALLING");
        StartRoutine(WaitandReset());
    }

    public IEnumerator WaitandReset()
    {
        energyPanel?.SetActive(true);
        if (energyValue is not null)
        {
            energyValue.Value = (isExtraValue ? extraValue : objective.earnedPlayerStrength).ToString(CultureInfo.InvariantCulture);
        }
        if (flyImage is not null)
        {
            flyImage.Sprite = itemIcon?.Sprite;
        }
        yield return _resetWait;

        StrengthManager.Instance?.UpdateCurrentStrength(isExtraValue ? extraValue : objective.earnedPlayerStrength);
        PlayerController.Instance?.ResetGym();
        UIManager.Instance?.ActivateGymObjectList();
        // Runs after the list is activated, so a full station ends up disabled whatever that call
        // did to its button.
        ButtonInteractionFalse();
        ShowFullness(announce: true);
    }

    /// <summary>
    /// Does more than report: speed and attraction also apply their effect here, while capacity
    /// only sends its event. The level is 0 when there is no LevelManager.
    /// </summary>
    public void GAEventCall()
    {
        var level = LevelManager.Instance?.gameCurrentLevel ?? 0;
        switch (gymMenu)
        {
            case PlayerUpgrade.CAPACITY:
                SendDesignEvent("CLICK:PLAYER_UPGRADE:CAPACITY_LEVEL_{0}", level);
                break;
            case PlayerUpgrade.MOVEMENT_SPEED:
                SendDesignEvent("CLICK:PLAYER_UPGRADE:SPEED_LEVEL_{0}", level);
                PlayerController.Instance?.IncreaseSpeedWithUpdate();
                break;
            case PlayerUpgrade.ATTRACTION:
                SendDesignEvent("CLICK:PLAYER_UPGRADE:ATTRACTION_LEVEL_{0}", level);
                SpawnManager.Instance?.DecreaseAttractionTime();
                break;
        }
    }

    public void DeactivateEnergyPanel()
    {
        energyPanel?.SetActive(false);
    }

    public void ResetGymObjectiveValue()
    {
        // Removes only the stored number; updatedValue keeps its own until Awake reads the store
        // again.
        PlayerPrefs.DeleteKey(GAME_OBJECTIVE_UPDATE_VALUE);
    }

    /// <summary>
    /// Checks neither cash nor fullness itself and relies on the button's Interactable state for
    /// both.
    /// </summary>
    private void Purchase()
    {
        if (gymMenu != PlayerUpgrade.NONE)
        {
            PlayCounts.CountPurchase();
        }
        GameNotices.Raise(GameNotice.GymPurchase);
        GAEventCall();
        // Adds the gain to the old progress, so it must come before updatedValue is raised or the
        // gain would count twice.
        barUI?.LoadValue(objective.earnedPlayerStrength / (float)objective.divideTotal + updatedValue / (float)objective.divideTotal,
            1f, true, false, OnFinishedCall);
        var before = updatedValue;
        updatedValue += objective.earnedPlayerStrength;
        if (updatedValue > objective.divideTotal)
        {
            // Only what still fitted is paid out as strength: at 95 of 100 with a gain of 10,
            // updatedValue becomes 105 and extraValue 5. The 105 is stored as it is, and
            // GymProgress.Reconcile later brings it back to 100.
            isExtraValue = true;
            extraValue = objective.divideTotal - before;
        }
        // the strength, the station's progress and the price are one step: a save holds all three or none,
        // so a workout is never counted without its strength, nor had without being paid for
        using (PlayerPrefs.Transaction())
        {
            StrengthManager.Instance?.KeepGain(isExtraValue ? extraValue : objective.earnedPlayerStrength);
            PlayerPrefs.SetInt(GAME_OBJECTIVE_UPDATE_VALUE, updatedValue);
            PlayerController.Instance?.PlayGymMenu(gymMenu);
            Currency.Transaction(CurrencyType.CASH, -objective.deductCoin);
            if (gymMenu != PlayerUpgrade.NONE)
            {
                LifetimeStats.CountWorkout();
            }
        }
        UIManager.Instance?.DeactivateGymObjectList();
    }

    // a full station says "MAX" on a gold button where the price was, instead of only greying out
    private void ShowFullness(bool announce)
    {
        var full = IsFull;
        // Read before the tag is switched below, so the notice marks the change to full. If a
        // quiet call has already shown the tag, a later announcing call stays silent.
        var wasFull = fullTag is { ActiveSelf: true };
        priceTag?.SetActive(!full);
        fullTag?.SetActive(full);
        if (button?.GetComponent<ButtonLook>() is { } look)
        {
            if (full)
            {
                look.off = _fullFace;
            }
            else
            {
                look.OffIsGrey();
            }
        }
        if (announce && full && !wasFull)
        {
            GameNotices.RaiseStationFull(gymMenu);
        }
    }

    private static void SendDesignEvent(string format, int level)
        => ProductAnalyticsService.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, format, level));
}
