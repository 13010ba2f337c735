using Fennel.Game.Content.Animation;
using Fennel.Game.Fighters;
using Fennel.Game.Flow;
using Fennel.Game.Merge;
using Fennel.Game.Save;

using static Fennel.Game.Combat.Builders.ModelKit;

namespace Fennel.Game.Combat.Builders;

/// <summary>
/// The fighter object that stands in every board cell: its twenty models (only the shown one
/// active, each made and built when first shown), the two type marks, both side bases, a touch volume, a
/// health bar over the head, the range fighter's projectile and the hit effects. It is built
/// inactive; the board shows it when it fills the cell. Marks, bases, bar, badge, projectile and
/// effects are made when the fighter first wakes: most cells stay empty for the whole level, and
/// thirty fighters' worth of them were most of what a level spawn made.
/// </summary>
public static class FighterBuilder
{
    /// <summary>Height of the health bar's centre above the fighter's feet.</summary>
    public const float HealthBarHeight = 2.35f;
    /// <summary>Full size of the health bar's fill.</summary>
    public static readonly Vector2 FillSize = new(1.0f, 0.14f);

    private static readonly Color Rim = new(0.97f, 0.97f, 1f);
    private static readonly Color MarkDark = new(0.15f, 0.15f, 0.2f);

    /// <summary>Fill picture of the player's health bars.</summary>
    public static readonly Sprite PlayerHealthSprite = new("HealthBarPlayer", 64, 8) { Tint = FighterLook.PlayerColor };
    /// <summary>Fill picture of the enemy's health bars.</summary>
    public static readonly Sprite EnemyHealthSprite = new("HealthBarEnemy", 64, 8) { Tint = FighterLook.EnemyColor };
    private static readonly Sprite BarBackSprite = new("HealthBarBack", 64, 8) { Tint = new Color(0.1f, 0.1f, 0.12f, 0.85f) };

    /// <summary>Name of the fighter's first child, which holds its models.</summary>
    public const string ModelsName = "Models";

    /// <summary>The fighter's recipe.</summary>
    public static void Build(SceneObject root)
    {
        root.SetActive(false);
        var manager = root.AddComponent<CharacterManager>();
        var merge = root.AddComponent<CharacterMerge>();
        merge.characterManager = manager;

        var touch = root.AddComponent<CapsuleCollider>();
        touch.IsTrigger = true;
        touch.Radius = 0.55f;
        touch.Height = 2.1f;
        touch.Center = new Vector3(0, 1.05f, 0);
        merge.collider = touch;

        var models = Node(ModelsName, root.Transform, Vector3.Zero).Transform;
        int levels = LocalDataManager.FighterLevels;
        manager.meleeSkin = new SceneObject?[levels];
        manager.rangeSkin = new SceneObject?[levels];
        // Each made when the fighter first shows it.
        manager.team = FighterLook.PlayerColor;
        manager.makeSkin = (type, level) => Model(models, type, level, manager.team);
        manager.makeParts = MakeParts;
    }

    /// <summary>Where the projectile rests between shots, in the fighter's frame.</summary>
    public static readonly Vector3 BulletRest = new(0.3f, 1.1f, 0.45f);
    // The parts made besides the models: two marks, two bases, bar, badge, projectile, two effects.
    private const int PartCount = 9;

    /// <summary>A fighter's parts other than its models, taken off one fighter for another.</summary>
    internal sealed class Parts
    {
        /// <summary>In the order they stand among the fighter's children, after its models.</summary>
        public required SceneObject[] Objects { get; init; }
        public required SceneObject MeleeMark { get; init; }
        public required SceneObject RangeMark { get; init; }
        public required SceneObject HealthBar { get; init; }
        public required SpriteRenderer Fill { get; init; }
        public required Text Level { get; init; }
        public required SceneObject Bullet { get; init; }
        public required ParticleEffect[] Effects { get; init; }

        public bool IsAlive
        {
            get
            {
                foreach (var o in Objects) if (!o.IsAlive()) return false;
                return true;
            }
        }
    }

    /// <summary>
    /// Takes the parts other than the models off a fighter whose level is going, under the given
    /// store, set back as built: marks and bar hidden, the bar at full length, the projectile hidden
    /// at rest, the effects quiet, nothing moving them. Null when the fighter has not made its parts.
    /// </summary>
    internal static Parts? TakeParts(CharacterManager manager, Transform store)
    {
        var merge = manager.characterMerge ?? manager.GetComponent<CharacterMerge>();
        var root = manager.Transform;
        if (!manager.PartsMade || merge == null || root.ChildCount != PartCount + 1 || root.GetChild(0).SceneObject.Name != ModelsName) return null;
        if (manager.meleeChar == null || manager.rangeChar == null || manager.levelText == null
            || merge.healthBar == null || merge.health == null || merge.bullet == null || merge.effectHitDamage.Count != 2) return null;
        var objects = new SceneObject[PartCount];
        for (int i = 0; i < PartCount; i++) objects[i] = root.GetChild(i + 1).SceneObject;
        var parts = new Parts
        {
            Objects = objects,
            MeleeMark = manager.meleeChar,
            RangeMark = manager.rangeChar,
            HealthBar = merge.healthBar,
            Fill = merge.health,
            Level = manager.levelText,
            Bullet = merge.bullet,
            Effects = merge.effectHitDamage.ToArray(),
        };
        foreach (var o in objects)
        {
            Tween.KillAll(o);
            o.Transform.SetParent(store, false);
        }
        parts.MeleeMark.SetActive(false);
        parts.RangeMark.SetActive(false);
        parts.HealthBar.SetActive(false);
        parts.Fill.Size = FillSize;
        parts.Bullet.SetActive(false);
        parts.Bullet.Transform.LocalPosition = BulletRest;
        parts.Bullet.Transform.LocalScale = Vector3.One;
        // The badge belongs to the board, where the next level shows the fighter again.
        parts.Level.Transform.Parent?.SceneObject.SetActive(true);
        foreach (var e in parts.Effects)
        {
            e.Stop();
            e.Clear();
        }
        // The fighter going with its level no longer owns them.
        manager.meleeChar = manager.rangeChar = null;
        manager.levelText = null;
        merge.healthBar = null;
        merge.health = null;
        merge.bullet = null;
        merge.effectHitDamage.Clear();
        return parts;
    }

    // Kept parts put on a fighter in place of new ones, in the same child order, for its side.
    private static void PutParts(CharacterManager manager, CharacterMerge merge, Parts parts)
    {
        var root = manager.Transform;
        foreach (var o in parts.Objects) o.Transform.SetParent(root, false);
        manager.meleeChar = parts.MeleeMark;
        manager.rangeChar = parts.RangeMark;
        manager.levelText = parts.Level;
        merge.healthBar = parts.HealthBar;
        merge.health = parts.Fill;
        parts.Fill.Sprite = manager.healthBarSprite ?? PlayerHealthSprite;
        merge.bullet = parts.Bullet;
        merge.effectHitDamage.AddRange(parts.Effects);
        FighterLook.ShowSide(manager.SceneObject, manager.enemySide);
    }

    // Everything of the fighter but its models, in the order the fighter's children have always had:
    // kept from a fighter of the last level when there are some, otherwise made now.
    private static void MakeParts(CharacterManager manager)
    {
        var root = manager.SceneObject;
        var merge = root.GetComponent<CharacterMerge>()!;
        if (GameManager.Instance?.Shelf.TakeParts() is { } kept)
        {
            PutParts(manager, merge, kept);
            return;
        }
        root.World!.Build(() =>
        {
            manager.meleeChar = MeleeMark(root.Transform);
            manager.rangeChar = RangeMark(root.Transform);

            RoundBase(root.Transform);
            SquareBase(root.Transform);
            HealthBar(root.Transform, merge, manager.healthBarSprite ?? PlayerHealthSprite);
            LevelBadge(root.Transform, manager);
            merge.bullet = Bullet(root.Transform);
            merge.effectHitDamage.Add(Sparks(root.Transform));
            merge.effectHitDamage.Add(Puff(root.Transform));
            FighterLook.ShowSide(root, manager.enemySide);
        });
        // The projectile wakes with the fighter (its trail joins the frame's hooks now, not at the first
        // shot in the middle of a fight) and then waits hidden for its first flight.
        merge.bullet?.SetActive(false);
    }

    private static SceneObject Model(Transform parent, CharacterType type, int level, Color team)
    {
        // One kept from the last level's fighters, when there is one: hidden and as if new.
        var kept = GameManager.Instance?.Shelf.TakeModel(type, level, team);
        if (kept != null)
        {
            kept.Transform.SetParent(parent, false);
            return kept;
        }
        var model = new SceneObject(FighterModels.ModelName(type, level));
        // Hidden before anything is added: made on a fighter already showing, it must not wake
        // (and build its parts) until it is shown itself.
        model.SetActive(false);
        model.Transform.SetParent(parent, false);
        var parts = model.AddComponent<ModelParts>();
        parts.type = type;
        parts.level = level;
        parts.team = team;
        GameAnimation.AddTo(model);
        return model;
    }

    private static SceneObject MeleeMark(Transform root)
    {
        var mark = Node("MeleeMark", root, new Vector3(0, 0.085f, 0.36f));
        Mesh("Blade", mark.Transform, PrimitiveShape.Cube, Rim, Vector3.Zero, new Vector3(0.06f, 0.02f, 0.24f));
        Mesh("Guard", mark.Transform, PrimitiveShape.Cube, Rim, new Vector3(0, 0, -0.06f), new Vector3(0.16f, 0.02f, 0.04f));
        mark.SetActive(false);
        return mark;
    }

    private static SceneObject RangeMark(Transform root)
    {
        var mark = Node("RangeMark", root, new Vector3(0, 0.085f, 0.36f));
        Dress(mark, PrimitiveShape.Cylinder, Rim, new Vector3(0.22f, 0.02f, 0.22f));
        Mesh("Bullseye", mark.Transform, PrimitiveShape.Cylinder, MarkDark, new Vector3(0, 0.005f, 0), new Vector3(0.1f, 0.02f, 0.1f));
        mark.SetActive(false);
        return mark;
    }

    private static void RoundBase(Transform root)
    {
        var b = Node(FighterLook.PlayerBase, root, Vector3.Zero);
        Mesh("Rim", b.Transform, PrimitiveShape.Cylinder, Rim, new Vector3(0, 0.02f, 0), new Vector3(1.12f, 0.04f, 1.12f));
        Mesh(FighterModels.TeamPart, b.Transform, PrimitiveShape.Cylinder, FighterLook.PlayerColor, new Vector3(0, 0.045f, 0), new Vector3(0.96f, 0.05f, 0.96f));
        b.SetActive(false);
    }

    private static void SquareBase(Transform root)
    {
        var b = Node(FighterLook.EnemyBase, root, Vector3.Zero);
        Mesh("Rim", b.Transform, PrimitiveShape.Cube, Rim, new Vector3(0, 0.02f, 0), new Vector3(1.08f, 0.04f, 1.08f));
        Mesh(FighterModels.TeamPart, b.Transform, PrimitiveShape.Cube, FighterLook.EnemyColor, new Vector3(0, 0.045f, 0), new Vector3(0.92f, 0.05f, 0.92f));
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.45f : 0.45f, z = (i & 2) == 0 ? -0.45f : 0.45f;
            Mesh("Horn", b.Transform, PrimitiveShape.Cone, MarkDark, new Vector3(x, 0.15f, z), new Vector3(0.14f, 0.22f, 0.14f));
        }
        b.SetActive(false);
    }

    private static void HealthBar(Transform root, CharacterMerge merge, Sprite fillSprite)
    {
        var bar = Node("healthBar", root, new Vector3(0, HealthBarHeight, 0));
        bar.AddComponent<UprightBillboard>();
        // The fill is the bar's first child: the enemy board swaps its picture.
        var fill = Node("Fill", bar.Transform, new Vector3(-FillSize.X * 0.5f, 0, 0)).AddComponent<SpriteRenderer>();
        fill.Sprite = fillSprite;
        fill.Size = FillSize;
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SortOrder = 2;
        var back = Node("Back", bar.Transform, Vector3.Zero).AddComponent<SpriteRenderer>();
        back.Sprite = BarBackSprite;
        back.Color = BarBackSprite.Tint;
        back.Size = FillSize + new Vector2(0.08f, 0.08f);
        back.SortOrder = 1;
        merge.health = fill;
        merge.healthBar = bar;
        bar.SetActive(false);
    }

    /// <summary>Height of the level badge above the fighter's feet, over the health bar.</summary>
    public const float LevelBadgeHeight = 2.75f;

    /// <summary>"Lv N" over the fighter's head, drawn facing the screen, so ranks read apart on the board.</summary>
    private static void LevelBadge(Transform root, CharacterManager manager)
    {
        var canvas = UIBuild.Canvas("LevelBadge", root, CanvasMode.WorldSpace);
        canvas.Transform.LocalPosition = new Vector3(0f, LevelBadgeHeight, 0f);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.GetComponent<UIRect>()!.SizeDelta = new Vector2(96f, 48f);
        UIBuild.Image("Back", canvas.Transform, new Color(0.1f, 0.11f, 0.18f, 0.85f), cornerRadius: 24f, raycastTarget: false);
        manager.levelText = UIBuild.Text("Level", canvas.Transform, "Lv 1", 36f, Color.White, bold: true);
        manager.levelText.RaycastTarget = false;
    }

    /// <summary>Size of the projectile's glow and its core, world units.</summary>
    public const float ShotSize = 0.55f, ShotCore = 0.3f;

    private static SceneObject Bullet(Transform root)
    {
        var shot = Node("bullet", root, BulletRest);
        Dress(shot, PrimitiveShape.Sphere, new Color(1f, 0.9f, 0.45f), new Vector3(ShotSize), emission: 0.9f);
        Mesh("Core", shot.Transform, PrimitiveShape.Sphere, Color.White, Vector3.Zero, new Vector3(ShotCore), emission: 1f);
        var trail = shot.AddComponent<ShotTrail>();
        // Dots of the trail, each smaller and dimmer than the one before; placed in world space as the shot flies.
        for (int i = 0; i < 4; i++)
        {
            float size = ShotSize * (0.8f - 0.15f * i);
            var dot = Node("Trail", shot.Transform, Vector3.Zero);
            Dress(dot, PrimitiveShape.Sphere, new Color(1f, 0.8f - 0.1f * i, 0.35f), new Vector3(size), emission: 0.8f - 0.15f * i);
            dot.Transform.LocalScale = Vector3.Zero;
            trail.dots.Add(dot.Transform);
        }
        return shot;
    }

    private static ParticleEffect Sparks(Transform root)
    {
        var fx = Node("HitSparks", root, new Vector3(0, 1.1f, 0)).AddComponent<ParticleEffect>();
        fx.Burst = 14;
        fx.Lifetime = 0.35f;
        fx.Speed = 4f;
        fx.Spread = 70f;
        fx.Gravity = 6f;
        fx.StartColor = new Color(1f, 0.95f, 0.7f);
        fx.EndColor = new Color(1f, 0.55f, 0.1f, 0f);
        fx.StartSize = 0.12f;
        fx.EndSize = 0f;
        fx.MaxParticles = 32;
        return fx;
    }

    private static ParticleEffect Puff(Transform root)
    {
        var fx = Node("HitPuff", root, new Vector3(0, 1.1f, 0)).AddComponent<ParticleEffect>();
        fx.Burst = 8;
        fx.Lifetime = 0.4f;
        fx.Speed = 1.8f;
        fx.Spread = 180f;
        fx.StartColor = new Color(1f, 1f, 1f, 0.9f);
        fx.EndColor = new Color(0.7f, 0.7f, 0.75f, 0f);
        fx.StartSize = 0.3f;
        fx.EndSize = 0.05f;
        fx.MaxParticles = 16;
        return fx;
    }
}
