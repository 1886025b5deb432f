namespace Tugtown.App.Autoplay;

/// <summary>Which autoplay bot plays (<c>--bot</c>).</summary>
internal enum BotKind
{
    /// <summary>Plans its way round houses and water, fetches loot near its way, buys the workout that pays best.</summary>
    Planner,

    /// <summary>Walks straight at what the guide arrow points at, as a newcomer does, and buys the cheapest workout.</summary>
    Walker,
}
