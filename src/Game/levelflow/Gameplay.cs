using Tugtown.Engine;

namespace VARN;

/// <summary>The level controller.</summary>
public class Gameplay : Component
{
    public SpawnManager? spawnManager;

    public static Gameplay? Instance;

    static Gameplay()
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

    public void InstantiateItem(NPCItemType itemType)
    {
        spawnManager?.InstantiateItem();
    }

    public void ActivateInput()
    {
        if (Exists(PlayerController.Instance))
        {
            PlayerController.Instance!.ActivateDynamicJoystick();
        }
    }

    public void DeactivateInput()
    {
        if (Exists(PlayerController.Instance))
        {
            PlayerController.Instance!.DeactivateDynamicJoystick();
        }
    }
}
