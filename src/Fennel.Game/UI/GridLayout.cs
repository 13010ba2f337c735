/*
 * Re-places the children in LateUpdate only when their number differs from the last layout, so a
 * changed size, spacing, column count or child order needs a direct Layout call or a re-enable.
 */
namespace Fennel.Game.UI;

/// <summary>Places the children of its box in rows of equal cells from the top, left to right, centred across.</summary>
public class GridLayout : Component
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = new(10f, 10f);
    public int columns = 4;

    /// <summary>
    /// No child count equals -1, so it forces a layout.
    /// </summary>
    private int _laidOut = -1;

    protected override void OnEnable() => _laidOut = -1;

    protected override void LateUpdate()
    {
        int count = Transform.ChildCount;
        if (count != _laidOut) Layout();
    }

    /// <summary>Places every child now.</summary>
    public void Layout()
    {
        int count = Transform.ChildCount;
        _laidOut = count;
        int cols = Math.Max(1, columns);
        // Full row width even for a short row: 4 cells of 100 with gaps of 10 give 430, first
        // centre at -165.
        float width = cols * cellSize.X + (cols - 1) * spacing.X;
        for (int i = 0; i < count; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<UIRect>();
            // The skipped child still uses up its cell.
            if (rect == null) continue;
            int row = i / cols, col = i % cols;
            rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = cellSize;
            rect.AnchoredPosition = new Vector2(
                -width / 2f + cellSize.X / 2f + col * (cellSize.X + spacing.X),
                cellSize.Y / 2f + row * (cellSize.Y + spacing.Y));
        }
    }
}
