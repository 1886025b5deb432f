using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>A frame-rate overlay: the current rate (refreshed every 0.1 s) and the low mark of the last second.</summary>
public class FPSReporter : Component
{
    private Text? fpsText;
    public bool clearFPSlock;
    private float lastFrameTime;
    private float thisFrameTime;
    private int fps0;
    private int fpsDisp;
    private int lowest;
    private float lowestFrameOccurTime;
    private float lastDispTime;

    // the caption is rebuilt only when one of its numbers changes
    private int shownDisp = -1;
    private int shownLowest = -1;

    protected override void Start()
    {
        fpsText = GetComponent<Text>();
        if (clearFPSlock)
        {
            // far above any display rate: the frame rate is not held back
            Time.TargetFrameRate = 9001;
        }
    }

    protected override void Update()
    {
        var now = Time.Now;
        thisFrameTime = now;
        fps0 = Mathx.RoundToInt(1f / (thisFrameTime - lastFrameTime));
        if (fps0 < lowest || now > lowestFrameOccurTime + 1f)
        {
            lowest = fps0;
            lowestFrameOccurTime = now;
        }
        if (now > lastDispTime + 0.1f)
        {
            fpsDisp = fps0;
            lastDispTime = now;
        }
        if (fpsText is not null && (fpsDisp != shownDisp || lowest != shownLowest))
        {
            shownDisp = fpsDisp;
            shownLowest = lowest;
            fpsText.Value = string.Format(CultureInfo.InvariantCulture, "FPS: {0}\nMin: {1}", fpsDisp, lowest);
        }
        lastFrameTime = now;
    }
}
