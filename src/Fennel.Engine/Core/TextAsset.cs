namespace Fennel.Engine;

/// <summary>A plain text asset (level data and similar).</summary>
public sealed class TextAsset
{
    /// <summary>Makes a text asset.</summary>
    public TextAsset(string name, string text) { Name = name; Text = text; }
    /// <summary>The asset's name.</summary>
    public string Name { get; }
    /// <summary>The whole text.</summary>
    public string Text { get; }
}
