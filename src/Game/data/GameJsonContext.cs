using System.Text.Json.Serialization;

namespace VARN;

/// <summary>
/// The reading code of the game's files, written by the JSON source generator at build time, so that reading
/// them needs no reflection (cheaper at start-up, and kept by a trimmed or ahead-of-time build). The rules
/// that apply are the engine reader's (<see cref="GameAssets.Rules"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(NPCData))]
[JsonSerializable(typeof(LootData))]
[JsonSerializable(typeof(PlayerStats))]
[JsonSerializable(typeof(ObjectiveCollection))]
[JsonSerializable(typeof(LevelLayout))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
