using System.Text.Json.Serialization;

namespace Fennel.Game.Course;

/// <summary>
/// The level files' reading code, made when the game is compiled (as <c>GameJson</c> is for the
/// save record), since a trimmed build cannot find it by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(string))]
internal sealed partial class LevelJson : JsonSerializerContext;
