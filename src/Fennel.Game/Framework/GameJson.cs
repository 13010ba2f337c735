using System.Text.Json.Serialization;
using Fennel.Game.Levels;
using Fennel.Game.Save;

namespace Qor;

/// <summary>
/// The types the game turns into JSON and back, with their reading and writing code made when the
/// game is compiled instead of found by reflection at run time, which a trimmed build cannot do.
/// Each reader and writer keeps its own options and takes this as their type information.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(string))]
internal sealed partial class GameJson : JsonSerializerContext;
