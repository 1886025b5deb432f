using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The publisher suite's debugging overlay: shown until hidden.</summary>
public static class CorvelDebugger
{
    // the overlay of one world
    private sealed class State
    {
        public bool IsVisible = true;
    }

    /// <summary>True while the overlay is shown.</summary>
    public static bool IsVisible
    {
        get => World.Current.Own<State>().IsVisible;
        private set => World.Current.Own<State>().IsVisible = value;
    }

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
