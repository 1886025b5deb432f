using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The publisher suite's debugging overlay: shown until hidden.</summary>
public static class CorvelDebugger
{
    static CorvelDebugger()
    {
        World.OnReset(static () => IsVisible = true);
    }

    /// <summary>True while the overlay is shown.</summary>
    public static bool IsVisible { get; private set; } = true;

    /// <summary>Hides the overlay.</summary>
    public static void Hide()
    {
        IsVisible = false;
        EventJournal.Record(CorvelAnalytics.Name, "DebuggerHide");
    }

    /// <summary>Shows the overlay.</summary>
    public static void Show()
    {
        IsVisible = true;
        EventJournal.Record(CorvelAnalytics.Name, "DebuggerShow");
    }
}
