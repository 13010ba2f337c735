using Fennel.Game.Services.Advertising;
using Fennel.Game.UI.Builders;

namespace Fennel.Game.UI;

/// <summary>
/// The keyboard and gamepad focus: which button of the showing screen Enter, Space or the pad's A would
/// press. Only buttons that a tap at their centre would reach count, so whatever a card or a dimmed
/// layer covers is out of reach, the same as for the mouse. The focus starts on the screen's main
/// button (marked <see cref="DefaultFocus"/>, else the first in reading order that starts no video,
/// <see cref="OpensVideo"/>, else none until a key moves it); Tab and the arrows move
/// it, and a gold outline shows where it is from the first key press until the mouse is used again.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>Pixels the ring stands out around its button.</summary>
    public const float RingMargin = 8f;
    /// <summary>Centres closer than this (in pixels) count as one row of the reading order.</summary>
    public const float RowTolerance = 24f;

    private readonly List<SceneObject> _candidates = new();
    private SceneObject? _focused;
    private SceneObject? _ring;
    private bool _ringWanted;
    private bool _closeShown;
    private bool _onAdPage;
    private SceneObject? _underAd;

    /// <summary>The button that a press would go to now, if any.</summary>
    public SceneObject? Focused => Refresh() ? _focused : null;

    /// <summary>True while the ring is shown (after a key or pad press, until the mouse is used).</summary>
    public bool RingVisible => _ring != null && _ring.ActiveSelf;

    /// <summary>The buttons within reach, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<SceneObject> Candidates
    {
        get
        {
            Refresh();
            return _candidates;
        }
    }

    /// <summary>Tab: the next button in reading order (the previous one with back), round the end.</summary>
    public void Next(bool back = false)
    {
        _ringWanted = true;
        if (!Refresh()) return;
        if (_focused == null)
        {
            SetFocus(_candidates[back ? _candidates.Count - 1 : 0]);
            return;
        }
        int i = _candidates.IndexOf(_focused);
        int n = _candidates.Count;
        SetFocus(_candidates[((i + (back ? -1 : 1)) % n + n) % n]);
    }

    /// <summary>An arrow: the nearest button in that direction (screen pixels, y down); staying put when there is none.</summary>
    public void Move(Vector2 direction)
    {
        _ringWanted = true;
        if (!Refresh()) return;
        if (_focused == null)
        {
            SetFocus(_candidates[0]);
            return;
        }
        var from = CentreOf(_focused);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focused) continue;
            // A wide stop (the board) is aimed at by its nearest point, so every button below it reaches it.
            var d = (c.GetComponent<BoardFocus>() != null ? NearestPoint(c, from) : CentreOf(c)) - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies within 45 degrees of the arrow: Up never lands on a neighbour in the same row.
            if (along <= 1f || across > along) continue;
            // Straight ahead beats off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) SetFocus(best);
    }

    /// <summary>Presses the focused button as a tap would; false when nothing is within reach.</summary>
    public bool Press()
    {
        _ringWanted = true;
        var target = Focused;
        if (target == null) return false;
        SceneObject.World!.UI.Click(target);
        return true;
    }

    /// <summary>A key was used on the focused stop: the ring shows.</summary>
    public void ShowRing() => _ringWanted = true;

    /// <summary>The mouse took over: the ring goes until the next key.</summary>
    public void HideRing() => _ringWanted = false;

    protected override void LateUpdate()
    {
        if (Input.PointerDown) _ringWanted = false;
        bool show = _ringWanted && Refresh() && _focused != null;
        if (!show)
        {
            if (_ring.IsAlive() && _ring!.ActiveSelf) _ring.SetActive(false);
            return;
        }
        PlaceRing(_focused!);
    }

    protected override void OnDestroy()
    {
        if (_ring.IsAlive()) SceneObject.Destroy(_ring!);
    }

    /// <summary>Collects the buttons within reach; keeps the focus if it still is, else goes back to the main one.</summary>
    private bool Refresh()
    {
        _candidates.Clear();
        var world = SceneObject.World!;
        world.UI.Refresh();
        var ads = AdNetwork.Current.Overlay;
        bool adPage = ads != null && AdNetwork.Current.FullScreenShowing;
        // An ad page comes and goes over a screen: the focus goes back to where it was under it.
        if (adPage && !_onAdPage) _underAd = _focused;
        if (!adPage && _onAdPage && _underAd.IsAlive()) _focused = _underAd;
        _onAdPage = adPage;
        if (adPage)
            foreach (var button in ads!.Page.GetComponentsInChildren<AdOverlayButton>())
                Consider(world, button.SceneObject);
        else
        {
            // Buttons and the board live on the interface's canvases, so only those are searched, not
            // the whole scene: while the ring shows this runs every frame, over a crowd of thousands.
            foreach (var canvas in world.UI.Canvases)
            {
                foreach (var button in canvas.SceneObject.GetComponentsInChildren<ButtonBase>())
                    if (button.interactable) Consider(world, button.SceneObject);
            }
            foreach (var canvas in world.UI.Canvases)
            {
                foreach (var board in canvas.SceneObject.GetComponentsInChildren<BoardFocus>())
                    if (board.Open) ConsiderStop(world, board.SceneObject);
            }
        }
        _candidates.Sort(ReadingOrder);
        if (_candidates.Count == 0)
        {
            _closeShown = false;
            _focused = null;
            return false;
        }
        // An ad page's X takes the focus the moment it shows, so Enter closes the page from then on.
        bool closeShows = adPage && _candidates.Contains(ads!.CloseButton);
        if (closeShows && !_closeShown) _focused = ads!.CloseButton;
        _closeShown = closeShows;
        if (_focused == null || !_candidates.Contains(_focused)) _focused = DefaultOf(ads, adPage);
        return true;
    }

    private void Consider(World world, SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<NotFocusable>() != null || obj.GetComponent<UIRect>() is not { } rect) return;
        var box = rect.ScreenRect;
        if (box.Width <= 0f || box.Height <= 0f) return;
        // Within reach: a tap at its centre would land on it, not on something drawn over it.
        if (world.UI.ClickTargetAt(box.Center) != obj) return;
        _candidates.Add(obj);
    }

    // A stop that is not a button (the board): within reach when nothing of the interface takes a tap at its centre.
    private void ConsiderStop(World world, SceneObject obj)
    {
        if (obj.GetComponent<UIRect>() is not { } rect) return;
        var box = rect.ScreenRect;
        if (box.Width <= 0f || box.Height <= 0f || world.UI.Raycast(box.Center) != null) return;
        _candidates.Add(obj);
    }

    private SceneObject? DefaultOf(AdOverlay? ads, bool adPage)
    {
        if (adPage && _candidates.Contains(ads!.CloseButton)) return ads.CloseButton;
        foreach (var c in _candidates)
            if (c.GetComponent<DefaultFocus>() != null) return c;
        foreach (var c in _candidates)
            if (c.GetComponent<OpensVideo>() == null) return c;
        return null;
    }

    private void SetFocus(SceneObject target)
    {
        _focused = target;
        PlaceRing(target);
    }

    private static int ReadingOrder(SceneObject a, SceneObject b)
    {
        var pa = CentreOf(a);
        var pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pa.Y.CompareTo(pb.Y);
        return pa.X.CompareTo(pb.X);
    }

    private static Vector2 NearestPoint(SceneObject obj, Vector2 from)
    {
        var box = obj.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(Math.Clamp(from.X, box.X, box.XMax), Math.Clamp(from.Y, box.Y, box.YMax));
    }

    private static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>
    /// The ring is an outline drawn just outside the button, over it, so it covers none of the button's
    /// face: a gold line with a dark edge round it, which stands out on light and dark backgrounds alike.
    /// </summary>
    private void PlaceRing(SceneObject target)
    {
        if (!_ringWanted) return;
        if (!_ring.IsAlive()) _ring = BuildRing();
        var ring = _ring!;
        var size = target.GetComponent<UIRect>()!.Size;
        if (ring.Transform.Parent != target.Transform) ring.Transform.SetParent(target.Transform, false);
        // Last, so a button's own face never hides it.
        if (ring.Transform.GetSiblingIndex() != target.Transform.ChildCount - 1) ring.Transform.SetAsLastSibling();
        // Buttons are rounded by a third of their height; the board is a grid of square cells.
        float radius = (target.GetComponent<BoardFocus>() != null ? BoardCornerRadius : MathF.Min(size.X, size.Y) * 0.32f) + RingMargin;
        ring.GetComponent<Image>()!.CornerRadius = radius;
        ring.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.CornerRadius = radius + RingWidth;
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    /// <summary>Corner radius of the board's own box, canvas units.</summary>
    public const float BoardCornerRadius = 8f;

    /// <summary>Width of the ring's gold line and of its dark edge, canvas units.</summary>
    public const float RingWidth = 5f, RingEdgeWidth = 3f;

    /// <summary>The gold and the dark outline of the ring (gold inside, dark outside).</summary>
    public IEnumerable<Image> RingLines
    {
        get
        {
            if (!_ring.IsAlive()) yield break;
            yield return _ring!.GetComponent<Image>()!;
            yield return _ring!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        }
    }

    private static SceneObject BuildRing()
    {
        var ring = FocusOutline("FocusRing", null, RingMargin);
        ring.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0f, RingMargin * 0.4f);
        return ring;
    }

    /// <summary>
    /// The focus's look: a gold outline <paramref name="margin"/> outside its parent's box with a dark
    /// edge round it (the first child), for the ring and for the board's cell cursor.
    /// </summary>
    public static SceneObject FocusOutline(string name, Transform? parent, float margin, float cornerRadius = 0f)
    {
        var gold = Outline(name, parent, margin, UiKit.Gold, RingWidth);
        var edge = Outline(name + "Edge", gold.Transform, RingWidth, UiKit.Ink, RingEdgeWidth);
        gold.GetComponent<Image>()!.CornerRadius = cornerRadius;
        edge.GetComponent<Image>()!.CornerRadius = cornerRadius + RingWidth;
        return gold;
    }

    private static SceneObject Outline(string name, Transform? parent, float margin, Color color, float width)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.Pivot = new Vector2(0.5f);
        rect.Stretch();
        rect.SizeDelta = new Vector2(margin * 2f);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.OutlineWidth = width;
        image.RaycastTarget = false;
        return obj;
    }
}
