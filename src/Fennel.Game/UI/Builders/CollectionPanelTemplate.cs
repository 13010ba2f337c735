/*
 * Builds the collection panel as a template: the callback in Create fills the given root, adds
 * CollectionPanel to it and hands that component a reference to each piece as it is made. Page is
 * called once per tab and returns a list with its card grid. No cards are placed in the grids
 * here; the panel only receives a prototype to make them from.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>"UI/CollectionPanel": two tabs of fighter cards in a grid (built by the panel from a hidden card), and a close button.</summary>
public static class CollectionPanelTemplate
{
    /// <summary>
    /// Serves both as the panel's startColor and as the RANGE caption's first colour, so the two
    /// match.
    /// </summary>
    public static readonly Color UnselectedTab = new(0.62f, 0.66f, 0.78f, 1f);

    public static Template Create() => new("CollectionPanel", root =>
    {
        PanelParts.FillRoot(root);
        var panel = root.AddComponent<CollectionPanel>();
        UiKit.Backdrop(root.Transform);
        var safe = UiKit.SafeArea("Safe", root.Transform, tallestCard: 760f);
        const float h = 760f;
        var (holder, card) = UiKit.Card("Frame", safe.Transform, new Vector2(500, h));
        // At zero scale the frame and everything in it stay unseen until frameTrans is scaled up.
        holder.Transform.LocalScale = Vector3.Zero;
        panel.frameTrans = holder;
        var c = card.Transform;
        PanelParts.Ribbon(c, h, "COLLECTION", UiKit.Orange, UiKit.OrangeDark, 330f);

        panel.startColor = UnselectedTab;
        panel.meleeButton = UiKit.Button("MeleeTab", c, "", UiKit.Blue, UiKit.BlueDark, new Vector2(-112, -282), new Vector2(212, 68));
        // The caption hangs under the button's "Face" child, so that name must exist there. White
        // here against the grey RANGE text makes melee look selected at first.
        panel.meleeText = UiKit.Label("MeleeText", panel.meleeButton.Transform.Find("Face")!, "MELEE", 32, Color.White, Vector2.Zero, new Vector2(200, 56), outline: UiKit.BlueDark);
        panel.rangeButton = UiKit.Button("RangeTab", c, "", UiKit.Blue, UiKit.BlueDark, new Vector2(112, -282), new Vector2(212, 68));
        panel.rangeText = UiKit.Label("RangeText", panel.rangeButton.Transform.Find("Face")!, "RANGE", 32, UnselectedTab, Vector2.Zero, new Vector2(200, 56), outline: UiKit.BlueDark);

        (panel.meleeList, panel.meleeSpawnTrans) = Page(c, "MeleeList", "MeleeCards");
        (panel.rangeList, panel.rangeSpawnTrans) = Page(c, "RangeList", "RangeCards");
        UiKit.Label("Hint", c, "Merge twins to unlock more", 24, UiKit.InkSoft, new Vector2(0, 330), new Vector2(460, 30), bold: false);
        panel.closeButton = UiKit.RoundButton("CloseButton", c, "X", UiKit.Ink, Color.Black, new Vector2(220, -h / 2f + 22), 62);

        var prototype = SceneObject.Instantiate(ItemFrameTemplate.Create(), c);
        prototype.SetActive(false);
        panel.itemFrame = prototype.GetComponent<ItemFrame>();
    });

    private static (SceneObject List, SceneObject Cards) Page(Transform card, string listName, string cardsName)
    {
        var list = UIBuild.Fill(listName, card);
        var cards = UIBuild.Rect(cardsName, list.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 30), new Vector2(460, 500));
        var grid = cards.AddComponent<GridLayout>();
        grid.cellSize = ItemFrameTemplate.Size;
        grid.spacing = new Vector2(10, 10);
        // Four cards and three gaps of 10 fit the 460 width only while a card is at most 107.5
        // wide.
        grid.columns = 4;
        return (list, cards);
    }
}
