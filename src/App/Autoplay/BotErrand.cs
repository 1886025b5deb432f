namespace Tugtown.App.Autoplay;

/// <summary>
/// What the autoplay player is walking for. It picks one errand at each look at the town, in this order of
/// weight: a delivery holds until nobody is in tow, the gym comes before people, loot near the way before a
/// person, and a person before loot far off.
/// </summary>
internal enum BotErrand
{
    /// <summary>Nothing to walk to: the finger is off the joystick.</summary>
    None,

    /// <summary>Walking to a free person and staying by them until they can be roped.</summary>
    Chasing,

    /// <summary>Walking over a piece of loot.</summary>
    Fetching,

    /// <summary>Walking into the gym to spend the cash on a workout.</summary>
    GoingToGym,

    /// <summary>Pulling the people in tow through the divider to the warehouse side.</summary>
    Delivering,

    /// <summary>Stepping back out in front of the divider, because the people in tow did not follow through.</summary>
    BackingOut,
}
