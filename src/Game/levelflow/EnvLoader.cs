using Tugtown.Engine;

namespace VARN;

/// <summary>Keeps one copy of the park environment for the whole run, hidden until something shows it.</summary>
public class EnvLoader : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public EnvLoader? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static EnvLoader? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public GameObject? parkRef;
    public GameObject? parkEnv;

    public static EnvLoader? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            DontDestroyOnLoad(GameObject);
            instance = this;
            if (parkRef is not null)
            {
                parkEnv = Instantiate(parkRef, Transform);
            }
        }
        else
        {
            Destroy(GameObject);
        }
        instance.parkEnv?.SetActive(false);
    }

    public void ActivateEnv() => parkEnv?.SetActive(true);

    public void DeactivateEnv() => parkEnv?.SetActive(false);
}
