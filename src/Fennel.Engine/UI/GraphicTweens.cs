namespace Fennel.Engine;

/// <summary>Fades of UI graphics: tweens of the alpha only, owned by the graphic's object.</summary>
public static class GraphicTweens
{
    /// <summary>Fades the graphic's alpha from its current value (read when the fade starts) to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this Graphic g, float alpha, float duration)
        => Tween.To(g.SceneObject, () => g.Alpha, a => g.Alpha = a, alpha, duration);
}
