using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// Short helpers for panel templates. Every object they make has a <see cref="UIRect"/>; a missing size
/// means "fill the parent", otherwise the box is anchored at a point of the parent (its centre by default)
/// with a centred pivot.
/// </summary>
public static class UIBuild
{
    /// <summary>An object carrying a canvas (and its rect). Overlay canvases default to the 1080 × 1920 reference.</summary>
    public static SceneObject Canvas(string name, Transform? parent = null, CanvasMode mode = CanvasMode.ScreenOverlay, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        // Kept inactive while it is set up, so that the canvas wakes already knowing its mode
        // (an overlay canvas takes over its transform the moment it is enabled).
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, false);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<UIRect>();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A bare box: anchors, anchored position, size delta and pivot (centre by default).</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SetAnchors(anchorMin, anchorMax);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return obj;
    }

    /// <summary>A box that fills its parent exactly.</summary>
    public static SceneObject Fill(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<UIRect>().Stretch();
        return obj;
    }

    /// <summary>A coloured box (optionally a sprite); fills the parent when no size is given.</summary>
    public static Image Image(string name, Transform parent, Color color, Vector2? anchoredPosition = null, Vector2? size = null,
        Sprite? sprite = null, float cornerRadius = 0f, Vector2? anchor = null, bool raycastTarget = true)
    {
        var obj = Box(name, parent, anchoredPosition, size, anchor);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// A text label; fills the parent when no size is given. Labels do not catch the pointer unless asked,
    /// so a caption laid over a button never swallows its presses.
    /// </summary>
    public static Text Text(string name, Transform parent, string value, float size, Color color, Vector2? anchoredPosition = null,
        Vector2? rectSize = null, TextAlign alignment = TextAlign.Center, bool bold = false, Color? outline = null,
        Vector2? anchor = null, bool raycastTarget = false)
    {
        var obj = Box(name, parent, anchoredPosition, rectSize, anchor);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Outline = outline;
        text.RaycastTarget = raycastTarget;
        return text;
    }

    /// <summary>
    /// A slider: a background image, a fill image that grows from the left with the value, and an
    /// optional round handle. The slider sits on the background's object.
    /// </summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Color background, Color fill,
        float value = 0f, Color? handle = null, Vector2? anchor = null)
    {
        var back = Image(name, parent, background, anchoredPosition, size, cornerRadius: size.Y * 0.5f, anchor: anchor);
        var fillImage = Image("Fill", back.Transform, fill, cornerRadius: size.Y * 0.5f, raycastTarget: false);
        var fillRect = fillImage.UIRect!;
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.Stretch();
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        if (handle is { } handleColor)
        {
            float d = size.Y * 1.6f;
            var knob = Image("Handle", back.Transform, handleColor, Vector2.Zero, new Vector2(d, d), cornerRadius: d * 0.5f, raycastTarget: false);
            slider.HandleRect = knob.UIRect;
        }
        slider.Value = value;
        return slider;
    }

    private static SceneObject Box(string name, Transform parent, Vector2? anchoredPosition, Vector2? size, Vector2? anchor)
    {
        if (size == null && anchor == null)
        {
            var filled = Fill(name, parent);
            if (anchoredPosition is { } offset) filled.GetComponent<UIRect>()!.AnchoredPosition = offset;
            return filled;
        }
        var at = anchor ?? new Vector2(0.5f);
        return Rect(name, parent, at, at, anchoredPosition ?? Vector2.Zero, size ?? new Vector2(100f));
    }
}
