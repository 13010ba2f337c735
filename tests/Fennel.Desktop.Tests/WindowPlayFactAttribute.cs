namespace Fennel.Desktop.Tests;

/// <summary>
/// A test that plays the real window through the X server: it needs a screen (the DISPLAY or
/// xvfb-run), xdotool and imagemagick's import, and reports itself skipped, saying which is missing, otherwise.
/// </summary>
public sealed class WindowPlayFactAttribute : FactAttribute
{
    public WindowPlayFactAttribute()
    {
        if (XSession.MissingTools() is { } missing) Skip = $"Cannot drive a window here: {missing}.";
    }
}
