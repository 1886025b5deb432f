namespace Tugtown.Services;

/// <summary>The publisher's analytics suite: game start and level start, completion and failure.</summary>
public static class CorvelAnalytics
{
    /// <summary>The journal's name of this suite.</summary>
    public const string Name = "CorvelAnalytics";

    /// <summary>The game has started.</summary>
    public static void GameStart() => EventJournal.Record(Name, "GameStart");

    /// <summary>A level started.</summary>
    public static void LevelStart(int level, int attemptNumber = 0, int? score = null, IDictionary<string, object>? levelCollections = null,
        string? missionType = null, string? missionName = null, IDictionary<string, object>? additionalData = null)
        => EventJournal.Record(Name, "LevelStart", ("level", level), ("attempt", attemptNumber), ("score", score), ("levelCollections", levelCollections),
            ("missionType", missionType), ("missionName", missionName), ("additionalData", additionalData));

    /// <summary>A level was completed.</summary>
    public static void LevelComplete(int level, int attemptNumber = 0, int? score = null, int? reward = null, IDictionary<string, object>? levelCollections = null,
        string? missionType = null, string? missionName = null, IDictionary<string, object>? additionalData = null)
        => EventJournal.Record(Name, "LevelComplete", ("level", level), ("attempt", attemptNumber), ("score", score), ("reward", reward),
            ("levelCollections", levelCollections), ("missionType", missionType), ("missionName", missionName), ("additionalData", additionalData));

    /// <summary>A level was failed.</summary>
    public static void LevelFail(int level, int attemptNumber = 0, int? score = null, IDictionary<string, object>? levelCollections = null,
        string? missionType = null, string? missionName = null, IDictionary<string, object>? additionalData = null)
        => EventJournal.Record(Name, "LevelFail", ("level", level), ("attempt", attemptNumber), ("score", score), ("levelCollections", levelCollections),
            ("missionType", missionType), ("missionName", missionName), ("additionalData", additionalData));
}
