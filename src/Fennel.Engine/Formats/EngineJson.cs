using System.Text.Json.Serialization;

namespace Fennel.Engine;

/// <summary>The values the engine reads with the JSON serializer, with code made at compile time (a trimmed build has no reflection for it).</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class EngineJson : JsonSerializerContext;
