using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>The splash of the first scene: shows the SDK's start-up progress on its bar.</summary>
public class VeltoSplash : Component
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public VeltoSplash? Instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static VeltoSplash? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    public Image? progressImage;

    protected override void Awake()
    {
        Instance = this;
    }

    public void SetProgress(float progress)
    {
        if (Exists(progressImage))
        {
            progressImage.FillAmount = progress;
        }
    }
}
