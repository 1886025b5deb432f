using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>The splash of the first scene: shows the SDK's start-up progress on its bar.</summary>
public class VeltoSplash : Component
{
    public static VeltoSplash? Instance { get; set; }

    public Image? progressImage;

    protected override void Awake()
    {
        Instance = this;
    }

    public void SetProgress(float progress)
    {
        if (Exists(progressImage))
        {
            progressImage!.FillAmount = progress;
        }
    }
}
