using System.Collections;
using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A progress bar: a filled image showing a value against a maximum, with an optional caption.
/// A load jumps to the new value or animates upwards at <see cref="perCentPerSec"/> of the bar per second;
/// a bar never animates downwards.
/// </summary>
public class BarUI : Component
{
    /// <summary>What the caption shows.</summary>
    public enum BarTextStyle
    {
        NONE = 0,
        NUMBER = 1,
        RATIO = 2,
    }

    public bool log;
    public float perCentPerSec = 100f;
    public float textUpdateInterval = 0.1f;
    public BarTextStyle textStyle = BarTextStyle.NONE;
    public FillMethod fillMethod;
    public int fillOrigin;
    public Image? barImage;
    public Text? barText;
    public GameObject? barTextObj;
    private Routine? runningRoutine;
    private float valueInitial;
    private float lastTextUpdateTime;
    private float valueVisible;
    private float valueTarget;
    private float valueMax;
    private float timeSpan;
    private float startTime;

    /// <summary>The value now shown.</summary>
    public float VisibleValue => valueVisible;

    /// <summary>True while an animation runs.</summary>
    public bool IsAnimating => runningRoutine is { IsDone: false };

    protected override void Start()
    {
        if (barImage is not null)
        {
            barImage.Type = ImageType.Filled;
            barImage.FillMethod = fillMethod;
            barImage.FillOrigin = fillOrigin;
        }
        barTextObj = barText?.GameObject;
    }

    /// <summary>
    /// Shows <paramref name="targetValue"/> against <paramref name="maxValue"/>, at once or animated;
    /// <paramref name="onExpectedToBeDone"/> runs when the bar is expected to have arrived.
    /// </summary>
    public void LoadValue(float targetValue, float maxValue, bool instant, bool textRounding, Action? onExpectedToBeDone)
    {
        if (!Exists(barTextObj))
        {
            barTextObj = barText?.GameObject;
        }
        if (instant || targetValue < valueVisible)
        {
            valueTarget = targetValue;
            valueMax = maxValue;
            SetFill(targetValue / maxValue);
            UpdateText(targetValue, maxValue, textRounding);
            valueVisible = targetValue;
            if (runningRoutine is not null)
            {
                StopRoutine(runningRoutine);
                runningRoutine = null;
            }
            onExpectedToBeDone?.Invoke();
            return;
        }
        var now = Time.Now;
        if (valueVisible < valueTarget)
        {
            Advance(now, textRounding);
        }
        valueInitial = valueVisible;
        valueTarget = targetValue;
        valueMax = maxValue;
        timeSpan = (targetValue / maxValue - valueVisible / maxValue) * 100f / perCentPerSec;
        startTime = now;
        lastTextUpdateTime = -100000f;
        if (onExpectedToBeDone is not null)
        {
            Centralizer.Add_DelayedMonoAct(this, onExpectedToBeDone, timeSpan + 0.01f, false);
        }
        if (runningRoutine is not { IsDone: false })
        {
            runningRoutine = null;
            var routine = StartRoutine(ProgressRoutine(textRounding));
            // a leg of no length ends inside its first step; the marker must stay clear then
            runningRoutine = routine.IsDone ? null : routine;
        }
    }

    /// <summary>Empties the bar and its values; the caption stays and a running animation is not stopped.</summary>
    public void ResetBar()
    {
        SetFill(0f);
        valueInitial = 0f;
        lastTextUpdateTime = 0f;
        valueVisible = 0f;
        valueTarget = 0f;
        valueMax = 0f;
        timeSpan = 0f;
        startTime = 0f;
    }

    private void Advance(float now, bool textRounding)
    {
        var p = Math.Clamp((now - startTime) / timeSpan, 0f, 1f);
        valueVisible = valueInitial + (valueTarget - valueInitial) * p;
        SetFill(valueVisible / valueMax);
        if (now > lastTextUpdateTime + textUpdateInterval)
        {
            UpdateText(valueVisible, valueMax, textRounding);
            lastTextUpdateTime = now;
        }
    }

    private void SetFill(float fraction)
    {
        if (barImage is not null)
        {
            // a bar without a maximum (after ResetBar, say) has no fraction to show: it shows empty
            barImage.FillAmount = float.IsFinite(fraction) ? fraction : 0f;
        }
    }

    private void UpdateText(float visibleProgress, float maxProgress, bool rounding)
    {
        if (rounding)
        {
            visibleProgress = MathF.Round(visibleProgress, MidpointRounding.ToEven);
            maxProgress = MathF.Round(maxProgress, MidpointRounding.ToEven);
        }
        switch (textStyle)
        {
            case BarTextStyle.RATIO:
                Show(true);
                SetCaption(Number(visibleProgress) + "/" + Number(maxProgress));
                break;
            case BarTextStyle.NUMBER:
                Show(true);
                SetCaption(Number(visibleProgress));
                break;
            case BarTextStyle.NONE:
                Show(false);
                break;
            default:
                throw new InvalidOperationException("Undefined style");
        }
    }

    private void Show(bool visible)
    {
        if (barTextObj is not null && barTextObj.ActiveSelf != visible)
        {
            barTextObj.SetActive(visible);
        }
    }

    private void SetCaption(string caption)
    {
        if (barText is not null)
        {
            barText.Value = caption;
        }
    }

    private static string Number(float v) => v.ToString("G7", CultureInfo.CurrentCulture);

    private IEnumerator ProgressRoutine(bool textRounding)
    {
        while (true)
        {
            var now = Time.Now;
            if (now < startTime + timeSpan)
            {
                Advance(now, textRounding);
                yield return null;
                continue;
            }
            valueVisible = valueTarget;
            SetFill(valueTarget / valueMax);
            UpdateText(valueTarget, valueMax, textRounding);
            runningRoutine = null;
            yield break;
        }
    }
}
