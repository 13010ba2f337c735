namespace Fennel.Engine;

/// <summary>
/// Something the UI draws and hit-tests: a colour and whether it catches the pointer. It is drawn and
/// hit only when its object also has a <see cref="UIRect"/> and sits under an enabled canvas.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha; fades change only this.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can land on this graphic (even a fully transparent one).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The root canvas this graphic was last laid out under (set by the UI pass every frame).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The layout box on the same object, if any.</summary>
    public UIRect? UIRect => GetComponent<UIRect>();
}
