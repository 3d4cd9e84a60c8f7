using System.Text.Json.Serialization;

namespace PedalBridge.Game.replay;

/// <summary>
/// The JSON records of replay and ghost files, generated at build time so the trimmed published game
/// reads and writes them exactly as a development build does.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(ReplayHeader))]
[JsonSerializable(typeof(ReplayEnd))]
[JsonSerializable(typeof(GhostInfo))]
internal sealed partial class ReplayJson : JsonSerializerContext;
