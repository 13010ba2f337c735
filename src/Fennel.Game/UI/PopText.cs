using System.Globalization;

namespace Fennel.Game.UI;

/// <summary>
/// Short numbers that pop up in the world where something happened ("+1" where an ally joins, "-1"
/// where one falls, damage over a fighter, the new level over a merged fighter), rise and fade. The
/// labels come from a fixed pool made once, so a crowd of hundreds joining in one stretch allocates
/// nothing: when every label is in the air the oldest one is taken again. Everything is framed in
/// seconds of game time, so a paused game holds its pops where they are.
/// </summary>
public class PopText : Component
{
    /// <summary>Labels in the pool.</summary>
    public const int PoolSize = 48;
    /// <summary>Seconds a pop stays on screen.</summary>
    public const float Lifetime = 0.8f;
    /// <summary>World units a pop rises over its life.</summary>
    public const float Rise = 1.6f;
    /// <summary>Seconds of the opening swell.</summary>
    public const float SwellTime = 0.12f;
    /// <summary>World scale of a label canvas at size 1 (canvas units to world units).</summary>
    public const float BaseScale = 0.01f;
    /// <summary>Seconds within which a second number for the same place adds into the first (<see cref="IsYoung"/>).</summary>
    public const float MergeWindow = 0.3f;
    /// <summary>World units a fanned pop keeps from every other pop in the air; a nearer one moves sideways.</summary>
    public const float FanGap = 0.9f;

    private static readonly WorldLocal<PopText?> current = new();

    /// <summary>Colour of a joining ally's "+1".</summary>
    public static readonly Color Gain = new(0.45f, 1f, 0.45f);
    /// <summary>Colour of a fallen member's "-1".</summary>
    public static readonly Color Loss = new(1f, 0.32f, 0.28f);
    /// <summary>Damage dealt by the player's side.</summary>
    public static readonly Color DamageDealt = new(1f, 0.95f, 0.55f);
    /// <summary>Damage taken by the player's side.</summary>
    public static readonly Color DamageTaken = new(1f, 0.45f, 0.4f);
    /// <summary>A merged fighter's new level.</summary>
    public static readonly Color LevelUp = new(1f, 0.82f, 0.2f);

    public const string PlusOne = "+1";
    public const string MinusOne = "-1";

    private sealed class Slot
    {
        public SceneObject Canvas = null!;
        public Text Label = null!;
        public Vector3 From;
        public Vector3 Drift;
        public float Age = Lifetime;
        public float Size = 1f;
        public Color Color;
        public bool Live;
        public int Handle = -1;
    }

    private readonly Slot[] _slots = new Slot[PoolSize];
    private int _next;

    /// <summary>Pops currently in the air.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (s is { Live: true }) n++;
            return n;
        }
    }

    /// <summary>Pops in the air showing the given text.</summary>
    public int Showing(string text)
    {
        int n = 0;
        foreach (var s in _slots) if (s is { Live: true } && s.Label.Value == text) n++;
        return n;
    }

    /// <summary>The label objects of the pool (made once; pops reuse them).</summary>
    public int LabelCount => Transform.ChildCount;

    /// <summary>The world's pop pool, made on first use.</summary>
    public static PopText Current
    {
        get
        {
            var pool = current.Value;
            if (pool.IsAlive()) return pool!;
            pool = new SceneObject("Pops").AddComponent<PopText>();
            current.Value = pool;
            return pool;
        }
    }

    protected override void Awake()
    {
        // Damage adds up to any whole number, so every one of them is made once, before the first fight's blows.
        if (Numbers[^1] == null)
            for (int n = 0; n < Numbers.Length; n++) Numbers[n] ??= n.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < PoolSize; i++)
        {
            var canvas = UIBuild.Canvas("Pop", Transform, CanvasMode.WorldSpace);
            canvas.GetComponent<UIRect>()!.SizeDelta = new Vector2(260f, 120f);
            var label = UIBuild.Text("Label", canvas.Transform, "", 90f, Color.White, bold: true, outline: new Color(0.1f, 0.1f, 0.15f));
            canvas.SetActive(false);
            _slots[i] = new Slot { Canvas = canvas, Label = label };
        }
    }

    /// <summary>
    /// Pops a text at a world point. Pass a string that is kept (a constant or one of
    /// <see cref="Number"/>'s), so a pop allocates nothing. Does nothing in a world without a camera
    /// (a simulated fight has nobody to show it to). A pop over something moving drifts with it
    /// (units per second), so a pop over a running crowd stays over the crowd.
    /// </summary>
    /// <returns>The pop's handle for <see cref="Retext"/>, or −1 when nothing was shown.</returns>
    public static int Show(Vector3 at, string text, Color color, float size = 1f, Vector3 drift = default)
    {
        if (Camera.Main == null) return -1;
        return Current.Pop(at, text, color, size, drift);
    }

    /// <summary>The world's pop pool if it has one; unlike <see cref="Current"/> it never makes one.</summary>
    public static PopText? Live => current.Value.IsAlive() ? current.Value : null;

    /// <summary>True while the pop of this handle is still in the air with the text it was given last.</summary>
    public bool IsShowing(int handle) => (uint)handle < (uint)_slots.Length && _slots[handle] is { Live: true } s && s.Handle == handle;

    /// <summary>Changes the text of a pop in the air (a "+1" that becomes "+3"), and swells it again.</summary>
    public void Retext(int handle, string text)
    {
        if (!IsShowing(handle)) return;
        var slot = _slots[handle];
        slot.Label.Value = text;
        // It starts its life again from where it is, with a fresh swell, so the new number reads.
        slot.From = slot.Canvas.Transform.Position;
        slot.Age = 0f;
        Place(slot);
    }

    /// <summary>True while the pop of this handle is in the air and less than <see cref="MergeWindow"/> old: a number to add into.</summary>
    public bool IsYoung(int handle) => IsShowing(handle) && _slots[handle].Age <= MergeWindow;

    /// <summary>
    /// Pops a text at a world point, moved sideways (and, when the sides are taken, up) where another pop
    /// in the air is nearer than <see cref="FanGap"/>: numbers landing together fan out instead of
    /// stacking into one unreadable blot. Returns the pop's handle, or −1 in a world without a camera.
    /// </summary>
    public static int ShowFanned(Vector3 at, string text, Color color, float size = 1f)
    {
        if (Camera.Main == null) return -1;
        var pool = Current;
        return pool.Pop(pool.Clear(at), text, color, size);
    }

    /// <summary>Where every pop in the air stands now, with its text.</summary>
    public IEnumerable<(Vector3 At, string Text)> InTheAir()
    {
        foreach (var s in _slots) if (s is { Live: true }) yield return (s.Canvas.Transform.Position, s.Label.Value);
    }

    // The first place near the asked one that keeps clear of every pop in the air: the place itself,
    // then steps to either side, then a row higher; the clearest of them when none is clear.
    private Vector3 Clear(Vector3 at)
    {
        Vector3 best = at;
        float bestGap = -1f;
        for (int row = 0; row < 3; row++)
        {
            for (int k = 0; k <= 6; k++)
            {
                float side = k == 0 ? 0f : ((k & 1) == 1 ? 1f : -1f) * ((k + 1) / 2);
                var candidate = at + new Vector3(side * FanGap, row * FanGap * 0.7f, 0f);
                float gap = NearestInTheAir(candidate);
                if (gap >= FanGap) return candidate;
                if (gap > bestGap) { bestGap = gap; best = candidate; }
            }
        }
        return best;
    }

    private float NearestInTheAir(Vector3 at)
    {
        float nearest = float.MaxValue;
        foreach (var s in _slots)
        {
            if (s is not { Live: true }) continue;
            nearest = MathF.Min(nearest, Vector3.Distance(s.Canvas.Transform.Position, at));
        }
        return nearest;
    }

    /// <summary>"+n", made once per value.</summary>
    public static string Plus(int n)
        => (uint)n < (uint)Pluses.Length ? Pluses[n] ??= "+" + n.ToString(CultureInfo.InvariantCulture) : "+" + n.ToString(CultureInfo.InvariantCulture);

    private static readonly string?[] Pluses = new string?[1024];

    /// <summary>Pops a text at a world point with this pool; returns the pop's handle.</summary>
    public int Pop(Vector3 at, string text, Color color, float size = 1f, Vector3 drift = default)
    {
        int handle = _next;
        var slot = _slots[_next];
        _next = (_next + 1) % PoolSize;
        slot.Handle = handle;
        slot.From = at;
        slot.Drift = drift;
        slot.Age = 0f;
        slot.Size = size;
        slot.Color = color;
        slot.Live = true;
        slot.Label.Value = text;
        Place(slot);
        slot.Canvas.SetActive(true);
        return handle;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (!slot.Live) continue;
            slot.Age += dt;
            if (slot.Age >= Lifetime)
            {
                slot.Live = false;
                slot.Canvas.SetActive(false);
                continue;
            }
            Place(slot);
        }
    }

    // Rises fast then slows, swells past full size and settles, and fades over the last half.
    private static void Place(Slot slot)
    {
        float t = slot.Age / Lifetime;
        float rise = 1f - (1f - t) * (1f - t);
        var at = slot.From + slot.Drift * slot.Age + new Vector3(0f, rise * Rise, 0f);
        float swell = slot.Age < SwellTime ? 0.6f + 0.7f * (slot.Age / SwellTime) : 1.3f - 0.3f * MathF.Min(1f, (slot.Age - SwellTime) / SwellTime);
        float scale = BaseScale * slot.Size * swell;
        slot.Canvas.Transform.Position = InsideWindow(at, slot.Label.Value, scale);
        slot.Canvas.Transform.LocalScale = new Vector3(scale);
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        slot.Label.Color = slot.Color.WithAlpha(alpha);
    }

    /// <summary>Share of the window's width and height kept clear round a pop.</summary>
    public const float WindowMargin = 0.02f;
    /// <summary>Font size of a pop's label, in canvas units, and the width of one character of it.</summary>
    private const float FontSize = 90f, CharacterWidth = 0.62f;

    /// <summary>
    /// Where a pop of this text and scale is drawn so that the whole label stays inside the window:
    /// the point itself if it fits, else moved across (and down) in the camera's view by as much as it
    /// sticks out, at the same depth. Whatever the window's size and shape.
    /// </summary>
    public static Vector3 InsideWindow(Vector3 at, string text, float scale)
    {
        var camera = Camera.Main;
        if (camera == null) return at;
        var p = camera.WorldToScreenPoint(at);
        if (p.Z <= camera.NearClip) return at;
        float width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);
        float pixelsPerUnit = height * 0.5f / (camera.TanHalfVertical * p.Z);
        float halfW = MathF.Max(1, text.Length) * CharacterWidth * FontSize * 0.5f * scale * pixelsPerUnit;
        float halfH = FontSize * 0.6f * scale * pixelsPerUnit;
        float mx = width * WindowMargin, my = height * WindowMargin;
        float x = halfW * 2f + mx * 2f >= width ? width / 2f : Math.Clamp(p.X, mx + halfW, width - mx - halfW);
        float y = halfH * 2f + my * 2f >= height ? p.Y : Math.Clamp(p.Y, my + halfH, height - my - halfH);
        if (x == p.X && y == p.Y) return at;
        return camera.ScreenToWorldPoint(new Vector3(x, y, p.Z));
    }

    // Whole numbers 0 to 9999 are made once each, with the first pool; larger ones are rare enough to make when needed.
    private static readonly string?[] Numbers = new string?[10000];
    private static readonly string?[] Levels = new string?[32];

    /// <summary>The text of a whole number, made once per value.</summary>
    public static string Number(int n)
        => (uint)n < (uint)Numbers.Length
            ? Numbers[n] ??= n.ToString(CultureInfo.InvariantCulture)
            : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"LV n" for a 1-based fighter level, made once per value.</summary>
    public static string Level(int n)
        => (uint)n < (uint)Levels.Length
            ? Levels[n] ??= "LV " + n.ToString(CultureInfo.InvariantCulture)
            : "LV " + n.ToString(CultureInfo.InvariantCulture);
}
