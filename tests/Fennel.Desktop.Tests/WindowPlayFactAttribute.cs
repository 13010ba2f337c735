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

/// <summary>
/// A table of tests that play the real window under a real window manager on a private virtual
/// screen; skipped, saying which tool is missing, where that cannot be had.
/// </summary>
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute()
    {
        if (XSession.MissingWindowManagerTools() is { } missing) Skip = $"Cannot run the game under a window manager here: {missing}.";
    }
}

/// <summary>A table of tests that drive the real window from outside; skipped like <see cref="WindowPlayFactAttribute"/>.</summary>
public sealed class WindowPlayTheoryAttribute : TheoryAttribute
{
    public WindowPlayTheoryAttribute()
    {
        if (XSession.MissingTools() is { } missing) Skip = $"Cannot drive a window here: {missing}.";
    }
}

/// <summary>One test under a real window manager; skipped like <see cref="WindowManagerTheoryAttribute"/>.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (XSession.MissingWindowManagerTools() is { } missing) Skip = $"Cannot run the game under a window manager here: {missing}.";
    }
}
