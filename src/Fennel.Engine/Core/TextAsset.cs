namespace Fennel.Engine;

/// <summary>A plain text asset (level data and similar).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public string Name { get; }
    public string Text { get; }
}
