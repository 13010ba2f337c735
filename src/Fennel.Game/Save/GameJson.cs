using System.Text.Json.Serialization;

namespace Fennel.Game.Save;

/// <summary>
/// The types the game turns into JSON and back, with their reading and writing code made when the
/// game is compiled instead of found by reflection at run time, which a trimmed build cannot do.
/// Each reader and writer keeps its own options and takes this as their type information. The level
/// files have theirs beside them (<c>LevelJson</c>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(string))]
internal sealed partial class GameJson : JsonSerializerContext;
