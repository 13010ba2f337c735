namespace Fennel.Tools.Monkey;

/// <summary>
/// Reads the pressable controls from the live interface: every overlay graphic that takes presses
/// and belongs to something that answers a press (a click, a press or a touch sliding on), at a
/// point where nothing drawn above it takes the press first. The same tree the window's hit test uses.
/// </summary>
public static class ControlFinder
{
    private static readonly Vector2[] Spots = { new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f) };

    /// <summary>The controls showing now, top-most first.</summary>
    public static List<ShowingControl> Showing(World world)
    {
        var found = new List<ShowingControl>();
        var seen = new HashSet<SceneObject>();
        var ui = world.UI;
        var list = ui.DrawList;
        float width = world.Screen.Width, height = world.Screen.Height;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (g.Canvas == null || !g.Canvas.IsActiveAndEnabled) continue;
            var rect = g.UIRect;
            if (rect == null) continue;
            var box = rect.ScreenRect;
            if (box.Width < 1f || box.Height < 1f) continue;
            var target = Handler(g.SceneObject);
            if (target == null || seen.Contains(target)) continue;
            foreach (var spot in Spots)
            {
                var p = new Vector2(box.X + box.Width * spot.X, box.Y + box.Height * spot.Y);
                if (p.X < 0f || p.Y < 0f || p.X >= width || p.Y >= height) continue;
                var top = ui.Raycast(p);
                if (top == null || Handler(top.SceneObject) != target) continue;
                seen.Add(target);
                found.Add(new ShowingControl(target.Name, target, p));
                break;
            }
        }
        return found;
    }

    /// <summary>The nearest object from this one up with an active component that answers a press.</summary>
    public static SceneObject? Handler(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IPointerClickHandler or IPointerDownHandler or IPointerEnterHandler) && c.IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }
}
