using Tugtown.Engine;

namespace VARN;

/// <summary>Keeps one copy of the park environment for the whole run, hidden until something shows it.</summary>
public class EnvLoader : Component
{
    private static EnvLoader? instance;
    public GameObject? parkRef;
    public GameObject? parkEnv;

    static EnvLoader() => World.OnReset(static () => instance = null);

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
        instance!.parkEnv?.SetActive(false);
    }

    public void ActivateEnv() => parkEnv?.SetActive(true);

    public void DeactivateEnv() => parkEnv?.SetActive(false);
}
