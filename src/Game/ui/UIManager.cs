using Tugtown.Engine;

namespace VARN;

/// <summary>Drives the level's screen panels.</summary>
public class UIManager : Component
{
    public static UIManager? m_Instance;

    static UIManager()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => m_Instance = null);
    }
    public GameObject? gymPanel;
    public Button? gymCloseButton;
    public List<GymObjective> gymObjectiveList = new();

    public static UIManager? Instance => Exists(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        if (!Exists(m_Instance))
        {
            m_Instance = this;
        }
    }

    public void ActivateGymPanel()
    {
        gymPanel?.SetActive(true);
        var objectives = DataManager.Instance!.GetObjectiveList(LevelManager.Instance!.GetCurrentLevel());
        for (var i = 0; i < gymObjectiveList.Count; i++)
        {
            gymObjectiveList[i].SetInfo(objectives[i]);
        }
        if (gymCloseButton is not null)
        {
            gymCloseButton.OnClick.RemoveAllListeners();
            gymCloseButton.OnClick.AddListener(() =>
            {
                gymPanel?.SetActive(false);
                Gameplay.Instance?.ActivateInput();
                PlayerController.Instance?.GymCloseButton();
            });
        }
        StrengthManager.Instance?.LoadBar();
    }

    public void DeactivateGymObjectList()
    {
        if (gymCloseButton is not null)
        {
            gymCloseButton.Interactable = false;
        }
        foreach (var station in gymObjectiveList)
        {
            station.DeactivateButton();
        }
    }

    public void ActivateGymObjectList()
    {
        if (gymCloseButton is not null)
        {
            gymCloseButton.Interactable = true;
        }
        foreach (var station in gymObjectiveList)
        {
            station.ActivateButton();
        }
    }
}
