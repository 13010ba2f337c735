namespace Fennel.Game.UI.Builders;

/// <summary>Pieces shared by the panel templates: the panel root and the ribbon title of a card.</summary>
public static class PanelParts
{
    /// <summary>Makes a template's root fill the panel manager's canvas.</summary>
    public static void FillRoot(SceneObject root)
    {
        var rect = root.AddComponent<UIRect>();
        rect.Pivot = new Vector2(0.5f);
        rect.Stretch();
    }

    /// <summary>A coloured ribbon across the top edge of a card, with a bold title.</summary>
    public static Text Ribbon(Transform card, float cardHeight, string title, Color color, Color lip, float width = 380f)
    {
        float y = -cardHeight / 2f + 6f;
        UIBuild.Image("RibbonLip", card, lip, new Vector2(0, y + 7), new Vector2(width, 84), cornerRadius: 26, raycastTarget: false);
        var ribbon = UIBuild.Image("Ribbon", card, color, new Vector2(0, y), new Vector2(width, 84), cornerRadius: 26, raycastTarget: false);
        float size = MathF.Min(48f, (width - 40f) / MathF.Max(1f, UiKit.EstimateWidth(title, 1f)));
        return UiKit.Label("RibbonText", ribbon.Transform, title, size, Color.White, Vector2.Zero, new Vector2(width - 20, 70), outline: lip);
    }
}
