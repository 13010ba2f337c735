namespace Fennel.Game;

/// <summary>Marker for the game's code library (its name is written into the save file).</summary>
public static class GameAssembly
{
    public const string LibraryName = "Fennel.Game";
}
