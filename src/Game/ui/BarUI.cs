using Tugtown.Engine;

namespace VARN;

/// <summary>A progress bar.</summary>
public class BarUI : Component
{
    public Image? barImage;
    public float valueVisible;
    public float valueTarget;
    public float valueMax;

    public void LoadValue(float targetValue, float maxValue, bool instant, bool textRounding, Action? onExpectedToBeDone)
    {
        valueTarget = targetValue;
        valueMax = maxValue;
        valueVisible = targetValue;
        onExpectedToBeDone?.Invoke();
    }
}
