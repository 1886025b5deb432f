/*
 * Drives one row of the AB test panel. Load binds the row to a setting and finds which predefined
 * value is stored now; the two step buttons move selectionIndex and refresh the text. Nothing
 * reaches the setting until TestABController calls OnApply on the row.
 */
using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>One row of the AB test panel: steps through a setting's predefined values and forces the chosen one.</summary>
public class TestABDataChangeUI : Component
{
    public const string SilentText = "server was silent";

    public Text? typeTitleText;
    public Text? valueText;
    public Button? nextValueButton;
    public Button? prevValueButton;
    public ABKeep? keep;
    /// <summary>
    /// Index into keep.displayDefinitions; -1 means the stored text matches no predefined value,
    /// and applying then leaves the setting as it is.
    /// </summary>
    public int selectionIndex = -1;
    public int N;
    public bool loaded;
    public HardAB? ab;

    public void Load(ABKeep keep)
    {
        this.keep = keep;
        loaded = true;
        ab = keep.hardAB;
        N = keep.displayDefinitions.Count;
        var stored = ab?.data.value ?? "";
        selectionIndex = -1;
        for (var i = 0; i < N; i++)
        {
            // The loop does not stop at a match, so among definitions with the same value the last
            // one is selected.
            if (keep.displayDefinitions[i].value == stored)
            {
                selectionIndex = i;
            }
        }
        if (typeTitleText is not null)
        {
            typeTitleText.Value = ab?.GetKey() ?? keep.title;
        }
        if (selectionIndex < 0)
        {
            if (valueText is not null)
            {
                valueText.Value = SilentText;
            }
        }
        else
        {
            SetDisplayText();
        }
        nextValueButton?.OnClick.RemoveAllListeners();
        nextValueButton?.OnClick.AddListener(OnNext);
        prevValueButton?.OnClick.RemoveAllListeners();
        prevValueButton?.OnClick.AddListener(OnPrev);
    }

    public void SetDisplayText()
    {
        if (keep is null || selectionIndex < 0 || selectionIndex >= N || valueText is null)
        {
            return;
        }
        var d = keep.displayDefinitions[selectionIndex];
        // The label is for display only; OnApply writes the definition's value, not its label.
        valueText.Value = string.IsNullOrEmpty(d.significance) ? d.value : d.significance;
    }

    public void OnNext()
    {
        // a setting without predefined values has nothing to select
        if (N <= 0)
        {
            return;
        }
        // The first press on an unmatched row selects entry 0; after that the index wraps, so with
        // N = 3 it goes from 2 to 0.
        selectionIndex = selectionIndex < 0 ? 0 : (selectionIndex + 1) % N;
        SetDisplayText();
    }

    public void OnPrev()
    {
        if (N <= 0)
        {
            return;
        }
        // N is added first because % keeps the sign in C#: from 0 with N = 3 this gives 2, where a
        // bare -1 % 3 would give -1.
        selectionIndex = selectionIndex < 0 ? 0 : (selectionIndex - 1 + N) % N;
        SetDisplayText();
    }

    public void OnApply()
    {
        if (selectionIndex >= 0 && selectionIndex < N && keep is not null)
        {
            ab?.ForceSetValue(keep.displayDefinitions[selectionIndex].value);
        }
    }
}
