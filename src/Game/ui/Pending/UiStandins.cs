// A stand-in for the gym station, which another branch is building; removed when it lands.
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Fills one gym station from an Objective and decides whether its button can be pressed. UIManager
/// calls SetInfo when the gym panel opens, and locks or re-evaluates the stations together.
/// DeactivateButton holds only until ActivateButton or SetInfo next runs.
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
    public int updatedValue;
    public string GAME_OBJECTIVE_UPDATE_VALUE = "";

    public void SetInfo(Objective t_objective)
    {
        objective = t_objective;
        if (description is not null)
        {
            description.Value = objective.objectiveDespriction;
        }
        if (coinText is not null)
        {
            coinText.Value = objective.deductCoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (itemIcon is not null)
        {
            itemIcon.Sprite = objective.itemIcon;
        }
        // Runs after objective is stored, because the check reads the new price and total from it.
        ActivateButton();
    }

    public void ActivateButton()
    {
        if (button is not null)
        {
            // With a deductCoin of 50, a balance of exactly 50 is enough, but updatedValue equal
            // to divideTotal disables the button.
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

    /// <summary>
    /// Deletes only the saved key; updatedValue and the button keep their state.
    /// </summary>
    public void ResetGymObjectiveValue() => PlayerPrefs.DeleteKey(GAME_OBJECTIVE_UPDATE_VALUE);
}
