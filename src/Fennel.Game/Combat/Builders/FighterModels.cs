/*
 * Assembles fighter models from primitive shapes, picking their parts, colours and glow from a
 * fighter type and a level. Template wraps Build in a callback; Build has BuildParts make the
 * shapes and then adds the animation. BuildParts makes legs, body, head and arms, then hands the
 * transforms to MeleeGear or RangeGear, which choose armour, headgear and weapon by level. One
 * Look value per model carries the level and the colours worked out from it down to the helpers.
 * Head and arms hang under the body and the weapon under the right arm, so posing a parent carries
 * its gear along.
 */
using Fennel.Game.Content.Animation;
using Fennel.Game.Fighters;
using static Fennel.Game.Combat.Builders.ModelKit;

namespace Fennel.Game.Combat.Builders;

/// <summary>
/// The fighter models: two types of ten levels each, all of the same build so that rank shows in
/// the gear rather than the size. Cloth darkens with rank but stays muted so the side colour leads,
/// armour goes from leather to steel to gold, weapons from a short blade to a hammer (melee) and
/// from a bow to a staff to a cannon (range); the top levels wear a crown and glow. Parts carry the
/// names the animator poses; every model has "Team" parts (tabard, back panel, shoulders, sleeves
/// and, for some ranks, the hood, hat or plume) that the arena tints with the side's colour.
/// </summary>
public static class FighterModels
{
    /// <summary>Name of the parts tinted with the side's colour.</summary>
    public const string TeamPart = "Team";

    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Color Hair = new(0.36f, 0.24f, 0.16f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color Leather = new(0.66f, 0.46f, 0.28f);
    private static readonly Color Iron = new(0.62f, 0.64f, 0.68f);
    private static readonly Color Steel = new(0.8f, 0.83f, 0.88f);
    private static readonly Color Gold = new(1f, 0.8f, 0.22f);
    /// <summary>
    /// Shared by eyes, goggles, the level 3 bow, the level 6 staff shaft and the cannon barrels
    /// below level 9, so a change here shows in both types.
    /// </summary>
    private static readonly Color Dark = new(0.16f, 0.16f, 0.2f);
    private static readonly Color Crest = new(0.96f, 0.96f, 0.98f);
    /// <summary>
    /// The pale end of the cloth blend. Look mixes it towards the type's cloth colour, by 15% at
    /// level 0 and fully at level 9.
    /// </summary>
    private static readonly Color Undyed = new(0.8f, 0.74f, 0.64f);
    // Deep, low-saturation cloth: it still darkens with rank, but never competes with the side colour.
    private static readonly Color MeleeCloth = new(0.3f, 0.26f, 0.3f);
    private static readonly Color RangeCloth = new(0.26f, 0.3f, 0.3f);
    private static readonly Color Magic = new(0.75f, 0.45f, 1f);

    /// <summary>The template of one model, by type and level.</summary>
    public static Template Template(CharacterType type, int level)
        => new(ModelName(type, level), root => Build(root, type, level));

    /// <summary>The model's object name, e.g. "Melee_3".</summary>
    public static string ModelName(CharacterType type, int level) => $"{type}_{level}";

    /// <summary>Builds the model of a type and level into root (feet at the origin, facing +z), with its animator.</summary>
    public static void Build(SceneObject root, CharacterType type, int level)
    {
        // Build is given no side, so the "Team" parts start in the player's colour. FighterLook
        // later finds them by name and recolours them for the enemy.
        BuildParts(root, type, level, FighterLook.PlayerColor);
        GameAnimation.AddTo(root);
    }

    /// <summary>Builds the model's parts under root, its "Team" parts in the given side colour.</summary>
    public static void BuildParts(SceneObject root, CharacterType type, int level, Color team)
    {
        // Worked out once and passed down, so the parts of one model agree on level, colours and
        // glow.
        var look = new Look(type, level, team);
        var t = root.Transform;

        Leg("LegL", t, -0.16f, look);
        Leg("LegR", t, 0.16f, look);

        // The node sits at the waist and the torso is drawn above it, so turning the node bends
        // the fighter from the waist. Mind the argument order in these calls: Dress takes size and
        // then position, while Mesh takes position and then size.
        var body = Node("Body", t, new Vector3(0, 0.6f, 0));
        Dress(body, PrimitiveShape.Cube, look.Cloth, new Vector3(0.6f, 0.7f, 0.38f), new Vector3(0, 0.36f, 0));
        // A tabard over most of the chest, in front of any armour plate, so the side reads at a glance.
        Mesh(TeamPart, body.Transform, PrimitiveShape.Cube, look.Team, new Vector3(0, 0.34f, 0.25f), new Vector3(0.54f, 0.66f, 0.03f));
        // The board camera sees the player's fighters from behind, so the side shows on the back too.
        if (level >= 6) Mesh(TeamPart, body.Transform, PrimitiveShape.Cube, look.Team, new Vector3(0, 0.3f, -0.25f), new Vector3(0.62f, 0.86f, 0.03f), new Vector3(-8, 0, 0));
        else Mesh(TeamPart, body.Transform, PrimitiveShape.Cube, look.Team, new Vector3(0, 0.36f, -0.25f), new Vector3(0.56f, 0.66f, 0.03f));

        // A child of the body, so its height adds up to 0.6 + 0.78 = 1.38 above the feet. Headgear
        // placed under it follows both body and head.
        var head = Node("Head", body.Transform, new Vector3(0, 0.78f, 0));
        Dress(head, PrimitiveShape.Sphere, Skin, new Vector3(0.46f), new Vector3(0, 0.24f, 0));
        Mesh("EyeL", head.Transform, PrimitiveShape.Sphere, Dark, new Vector3(-0.08f, 0.22f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        Mesh("EyeR", head.Transform, PrimitiveShape.Sphere, Dark, new Vector3(0.08f, 0.22f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        // The arms are returned because shield and weapon are attached to them afterwards; the
        // legs carry no later gear.
        var armL = Arm("ArmL", body.Transform, -0.39f, look);
        var armR = Arm("ArmR", body.Transform, 0.39f, look);

        if (type == CharacterType.Melee) MeleeGear(look, body.Transform, head.Transform, armL, armR);
        else RangeGear(look, body.Transform, head.Transform, armL, armR);
    }

    private static void Leg(string name, Transform parent, float x, Look look)
    {
        // The node is the hip joint and its shapes hang below it, so turning it swings the whole
        // leg. The boot's centre lands at 0.6 - 0.56 = 0.04, which puts the sole about level with
        // the origin. Changing the 0.6 alone would lift or sink the feet.
        var leg = Node(name, parent, new Vector3(x, 0.6f, 0));
        Dress(leg, PrimitiveShape.Capsule, look.Trousers, new Vector3(0.22f, 0.62f, 0.22f), new Vector3(0, -0.3f, 0));
        Mesh("Boot", leg.Transform, PrimitiveShape.Cube, look.Boots, new Vector3(0, -0.56f, 0.05f), new Vector3(0.24f, 0.1f, 0.32f));
    }

    private static Transform Arm(string name, Transform body, float x, Look look)
    {
        // The node is the shoulder joint. The hand hangs 0.56 below it, and most weapon nodes
        // repeat that -0.56 to sit in the hand, so a change of arm length must be made in the gear
        // methods too.
        var arm = Node(name, body, new Vector3(x, 0.66f, 0));
        Dress(arm, PrimitiveShape.Capsule, look.Cloth, new Vector3(0.15f, 0.52f, 0.15f), new Vector3(0, -0.27f, 0));
        Mesh("Hand", arm.Transform, PrimitiveShape.Sphere, Skin, new Vector3(0, -0.56f, 0), new Vector3(0.15f));
        // Side-coloured shoulders and upper sleeves; the rank's metal pauldron sits on top of them.
        Mesh(TeamPart, arm.Transform, PrimitiveShape.Capsule, look.Team, new Vector3(0, -0.1f, 0), new Vector3(0.19f, 0.36f, 0.19f));
        if (look.Level < 3) Mesh(TeamPart, arm.Transform, PrimitiveShape.Sphere, look.Team, new Vector3(0, 0.02f, 0), new Vector3(0.27f, 0.19f, 0.27f));
        // Takes the place of the cloth shoulder cap above, at the same spot but slightly larger.
        // An arm gets one or the other, split at level 3.
        if (look.Level >= 3)
            Mesh("Pauldron", arm.Transform, PrimitiveShape.Sphere, look.Metal, new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.22f, 0.3f), emission: look.MetalGlow);
        return arm.Transform;
    }

    // ------------------------------------------------------------------ melee

    private static void MeleeGear(Look look, Transform body, Transform head, Transform armL, Transform armR)
    {
        // The level tests below are independent, so gear adds up. Level 8, for example, gets
        // plate, helmet, crown, shield and hammer together.
        int l = look.Level;
        // The plate is slightly larger than the torso so that it encloses it. Its front face lies
        // at 0.44 / 2 = 0.22 and the tabard's back at 0.25 - 0.015 = 0.235; a plate deeper than
        // 0.47 would start to swallow the side colour.
        if (l >= 4) Mesh("Plate", body, PrimitiveShape.Cube, look.Metal, new Vector3(0, 0.44f, 0), new Vector3(0.66f, 0.42f, 0.44f), emission: look.MetalGlow);

        if (l == 0) Mesh("Hair", head, PrimitiveShape.Sphere, Hair, new Vector3(0, 0.36f, -0.05f), new Vector3(0.5f, 0.28f, 0.5f));
        else if (l <= 2) Mesh("LeatherCap", head, PrimitiveShape.Sphere, Leather, new Vector3(0, 0.38f, -0.02f), new Vector3(0.52f, 0.3f, 0.52f));
        else
        {
            Mesh("Helmet", head, PrimitiveShape.Sphere, look.Metal, new Vector3(0, 0.39f, -0.01f), new Vector3(0.54f, 0.34f, 0.54f), emission: look.MetalGlow);
            Mesh("NoseGuard", head, PrimitiveShape.Cube, look.Metal, new Vector3(0, 0.24f, 0.24f), new Vector3(0.05f, 0.14f, 0.04f));
        }
        // From level 3 a helmet carries one ornament: a side-coloured crest at 3 and 4, a plume at
        // 5 to 7, a crown from 8. They share the same space, so these ranges must not overlap.
        if (l is 3 or 4) Mesh(TeamPart, head, PrimitiveShape.Cube, look.Team, new Vector3(0, 0.56f, -0.02f), new Vector3(0.08f, 0.2f, 0.42f));
        if (l is >= 5 and <= 7) Mesh("Plume", head, PrimitiveShape.Cube, l == 7 ? Gold : Crest, new Vector3(0, 0.56f, -0.02f), new Vector3(0.07f, 0.2f, 0.42f));
        if (l >= 8) Crown(head, look);

        if (l >= 1) Shield(armL, look);

        // The tilt belongs to this node alone. The weapon builders draw upright along their own y
        // axis with the grip near the origin.
        var weapon = Node("Weapon", armR, new Vector3(0, -0.56f, 0.03f), new Vector3(35, 0, -25)).Transform;
        switch (l)
        {
            case 0: Sword(weapon, 0.36f, 0.07f, Iron, 0f); break;
            case 1: Sword(weapon, 0.5f, 0.08f, Iron, 0f); break;
            case 2: Sword(weapon, 0.62f, 0.09f, Steel, 0f); break;
            case 3: Axe(weapon, look, doubleHead: false, size: 1f); break;
            case 4: Axe(weapon, look, doubleHead: false, size: 1.25f); break;
            case 5: Hammer(weapon, look, 1f); break;
            case 6: Hammer(weapon, look, 1.25f); break;
            case 7: Axe(weapon, look, doubleHead: true, size: 1.35f); break;
            case 8: Hammer(weapon, look, 1.45f); break;
            // Level 9 lands here, and so would any higher number, so a new level needs its own
            // case to avoid the gold sword.
            default: Sword(weapon, 1.0f, 0.13f, Gold, look.WeaponGlow); break;
        }
    }

    /// <summary>
    /// The blade's centre moves up by half its length, so its lower end stays at 0.13, just inside
    /// the guard. With length 0.62 the centre is 0.44 and the tip 0.75. The guard widens with the
    /// blade: width 0.09 gives 0.28.
    /// </summary>
    private static void Sword(Transform w, float length, float width, Color blade, float glow)
    {
        Mesh("Grip", w, PrimitiveShape.Cylinder, Leather, Vector3.Zero, new Vector3(0.06f, 0.2f, 0.06f));
        Mesh("Guard", w, PrimitiveShape.Cube, Gold, new Vector3(0, 0.11f, 0), new Vector3(0.1f + width * 2f, 0.05f, 0.07f));
        Mesh("Blade", w, PrimitiveShape.Cube, blade, new Vector3(0, 0.13f + length * 0.5f, 0), new Vector3(width, length, 0.025f), emission: glow);
    }

    /// <summary>
    /// Size scales the head and the handle's length but not its thickness. Heights are scaled as
    /// well, so the head stays at the same place along the handle: 0.62 at size 1, 0.775 at size
    /// 1.25.
    /// </summary>
    private static void Axe(Transform w, Look look, bool doubleHead, float size)
    {
        Mesh("Handle", w, PrimitiveShape.Cylinder, Wood, new Vector3(0, 0.3f * size, 0), new Vector3(0.06f, 0.8f * size, 0.06f));
        var headSize = new Vector3(0.24f, 0.26f, 0.04f) * size;
        Mesh("AxeHead", w, PrimitiveShape.Cube, look.Metal, new Vector3(0.12f * size, 0.62f * size, 0), headSize, emission: look.WeaponGlow);
        if (doubleHead) Mesh("AxeHeadBack", w, PrimitiveShape.Cube, look.Metal, new Vector3(-0.12f * size, 0.62f * size, 0), headSize, emission: look.WeaponGlow);
    }

    private static void Hammer(Transform w, Look look, float size)
    {
        Mesh("Handle", w, PrimitiveShape.Cylinder, Wood, new Vector3(0, 0.32f * size, 0), new Vector3(0.07f, 0.86f * size, 0.07f));
        Mesh("HammerHead", w, PrimitiveShape.Cube, look.Metal, new Vector3(0, 0.76f * size, 0), new Vector3(0.42f, 0.24f, 0.24f) * size, emission: look.WeaponGlow);
        // Slightly thicker than the head (0.27 against 0.24), so the gold shows around it instead
        // of being buried inside.
        if (look.Level >= 6) Mesh("Band", w, PrimitiveShape.Cube, Gold, new Vector3(0, 0.76f * size, 0), new Vector3(0.1f, 0.27f, 0.27f) * size, emission: look.WeaponGlow);
    }

    private static void Shield(Transform arm, Look look)
    {
        // Level 0 has no shield, so this branch serves levels 1 to 3; metal kites start at 4,
        // together with the plate.
        if (look.Level <= 3)
        {
            // The quarter turn stands the flat disc on edge. The side-coloured boss is its child,
            // so the boss's y offset runs along the disc's axis and lifts it off the face.
            var disc = Mesh("Shield", arm, PrimitiveShape.Cylinder, Wood, new Vector3(-0.04f, -0.36f, 0.15f), new Vector3(0.46f, 0.05f, 0.46f), new Vector3(90, 0, 0));
            Mesh(TeamPart, disc.Transform, PrimitiveShape.Cylinder, look.Team, new Vector3(0, 0.03f, 0), new Vector3(0.2f, 0.03f, 0.2f));
            return;
        }
        // The thin axis is x until the quarter turn, so the side panel's offset is along x as
        // well: 0.035, just past the half thickness of 0.03.
        var kite = Mesh("Shield", arm, PrimitiveShape.Cube, look.Metal, new Vector3(-0.05f, -0.36f, 0.15f), new Vector3(0.06f, 0.56f, 0.42f), new Vector3(0, 90, 0), emission: look.MetalGlow);
        Mesh(TeamPart, kite.Transform, PrimitiveShape.Cube, look.Team, new Vector3(0.035f, 0, 0), new Vector3(0.02f, 0.34f, 0.22f));
    }

    // ------------------------------------------------------------------ range

    private static void RangeGear(Look look, Transform body, Transform head, Transform armL, Transform armR)
    {
        int l = look.Level;
        // Range gear puts nothing on the left arm; the parameter only keeps the call the same
        // shape as MeleeGear's.
        _ = armL;
        if (l is >= 1 and <= 3) Quiver(body, look);
        if (l >= 7) Mesh("Plate", body, PrimitiveShape.Cube, look.Metal, new Vector3(0, 0.44f, 0), new Vector3(0.66f, 0.42f, 0.44f), emission: look.MetalGlow);

        // Level 3 has to be caught here, or it would fall through to the wizard hat branch, which
        // is meant for levels 4 to 6.
        if (l <= 1 || l == 3) Mesh(TeamPart, head, PrimitiveShape.Sphere, look.Team, new Vector3(0, 0.3f, -0.07f), new Vector3(0.56f, 0.52f, 0.52f));
        else if (l == 2)
        {
            Mesh("LeatherCap", head, PrimitiveShape.Sphere, Leather, new Vector3(0, 0.38f, -0.02f), new Vector3(0.52f, 0.3f, 0.52f));
            Mesh("Feather", head, PrimitiveShape.Cube, Crest, new Vector3(0.2f, 0.48f, -0.08f), new Vector3(0.04f, 0.3f, 0.1f), new Vector3(-20, 0, -25));
        }
        else if (l <= 6) WizardHat(head, look);
        else
        {
            Mesh("Helmet", head, PrimitiveShape.Sphere, look.Metal, new Vector3(0, 0.39f, -0.01f), new Vector3(0.54f, 0.34f, 0.54f), emission: look.MetalGlow);
            Mesh("Goggles", head, PrimitiveShape.Cube, Dark, new Vector3(0, 0.33f, 0.2f), new Vector3(0.4f, 0.08f, 0.1f));
        }
        if (l == 8) Mesh("Plume", head, PrimitiveShape.Cube, Gold, new Vector3(0, 0.55f, -0.02f), new Vector3(0.07f, 0.2f, 0.42f));
        if (l == 9) Crown(head, look);

        // The cases are tried in order, so "<= 6" means 4 to 6 and the default means 7 and up.
        // These bounds match the headgear groups above.
        switch (l)
        {
            case <= 3:
                Bow(Node("Weapon", armR, new Vector3(0, -0.56f, 0.04f), new Vector3(8, 0, 0)).Transform, look, 0.8f + 0.1f * l);
                break;
            case <= 6:
                Staff(Node("Weapon", armR, new Vector3(0, -0.56f, 0.04f), new Vector3(8, 0, 0)).Transform, look);
                break;
            default:
                // The cannon is drawn upright like the other weapons; the 85 degree turn lays the
                // barrel almost level, pointing forwards.
                Cannon(Node("Weapon", armR, new Vector3(0, -0.5f, 0.06f), new Vector3(85, 0, 0)).Transform, look);
                break;
        }
    }

    private static void Quiver(Transform body, Look look)
    {
        // The arrows are a child of the quiver, so they take its slant without one of their own.
        var q = Mesh("Quiver", body, PrimitiveShape.Cylinder, Leather, new Vector3(0.14f, 0.44f, -0.24f), new Vector3(0.15f, 0.5f, 0.15f), new Vector3(0, 0, -20));
        Mesh("Arrows", q.Transform, PrimitiveShape.Cone, look.Level >= 3 ? Steel : Crest, new Vector3(0, 0.3f, 0), new Vector3(0.12f, 0.14f, 0.12f));
    }

    /// <summary>
    /// The two limbs mirror each other and lean back towards the string, and the offsets along the
    /// bow scale with length. At level 3 the length is 1.1, so the string is 1.122 long and the
    /// steel tips sit at 0.572 either side of the grip, where limb and string meet.
    /// </summary>
    private static void Bow(Transform w, Look look, float length)
    {
        var limb = look.Level >= 3 ? Dark : Wood;
        Mesh("Grip", w, PrimitiveShape.Cylinder, Leather, Vector3.Zero, new Vector3(0.06f, 0.18f, 0.06f));
        Mesh("LimbUp", w, PrimitiveShape.Cylinder, limb, new Vector3(0, length * 0.3f, -0.05f), new Vector3(0.045f, length * 0.5f, 0.045f), new Vector3(-16, 0, 0));
        Mesh("LimbDown", w, PrimitiveShape.Cylinder, limb, new Vector3(0, -length * 0.3f, -0.05f), new Vector3(0.045f, length * 0.5f, 0.045f), new Vector3(16, 0, 0));
        Mesh("String", w, PrimitiveShape.Cylinder, Crest, new Vector3(0, 0, -0.13f), new Vector3(0.012f, length * 1.02f, 0.012f));
        if (look.Level >= 3)
        {
            Mesh("TipUp", w, PrimitiveShape.Sphere, Steel, new Vector3(0, length * 0.52f, -0.12f), new Vector3(0.07f));
            Mesh("TipDown", w, PrimitiveShape.Sphere, Steel, new Vector3(0, -length * 0.52f, -0.12f), new Vector3(0.07f));
        }
    }

    private static void Staff(Transform w, Look look)
    {
        int l = look.Level;
        Mesh("Shaft", w, PrimitiveShape.Cylinder, l >= 6 ? Dark : Wood, new Vector3(0, 0.4f, 0), new Vector3(0.06f, 1.3f, 0.06f));
        // Counted from level 4, the first with a staff: 0.18, 0.22 and 0.26 for levels 4 to 6,
        // while the glow below goes 0.5, 0.7, 0.9.
        float orb = 0.18f + 0.04f * (l - 4);
        // Raising the centre by only 0.3 of the orb's size keeps its underside below the shaft's
        // top at 1.05, so a larger orb does not float free.
        Mesh("Orb", w, PrimitiveShape.Sphere, Magic, new Vector3(0, 1.08f + orb * 0.3f, 0), new Vector3(orb), emission: 0.5f + 0.2f * (l - 4));
        // Turned upside down so that the cone widens upwards and cups the orb.
        if (l >= 5) Mesh("Prongs", w, PrimitiveShape.Cone, Gold, new Vector3(0, 1.0f, 0), new Vector3(0.2f, 0.16f, 0.2f), new Vector3(180, 0, 0));
        if (l >= 6) Mesh("Orb2", w, PrimitiveShape.Sphere, Magic, new Vector3(0, -0.28f, 0), new Vector3(0.12f), emission: 0.6f);
    }

    private static void Cannon(Transform w, Look look)
    {
        int l = look.Level;
        var barrel = l == 9 ? Gold : Dark;
        // Dark barrels stay unlit although WeaponGlow is already 0.4 at levels 7 and 8; there the
        // glow shows on the muzzle and, at 8, the band.
        Mesh("Barrel", w, PrimitiveShape.Cylinder, barrel, new Vector3(0, 0.26f, 0), new Vector3(0.18f, 0.62f, 0.18f), emission: l == 9 ? look.WeaponGlow : 0f);
        Mesh("Muzzle", w, PrimitiveShape.Cylinder, l >= 8 ? Gold : Iron, new Vector3(0, 0.57f, 0), new Vector3(0.24f, 0.07f, 0.24f), emission: look.WeaponGlow);
        Mesh("Breech", w, PrimitiveShape.Sphere, barrel, new Vector3(0, -0.04f, 0), new Vector3(0.22f));
        if (l >= 8) Mesh("Band", w, PrimitiveShape.Cylinder, Gold, new Vector3(0, 0.3f, 0), new Vector3(0.21f, 0.05f, 0.21f), emission: look.WeaponGlow);
    }

    // ------------------------------------------------------------------ shared

    private static void WizardHat(Transform head, Look look)
    {
        Mesh(TeamPart, head, PrimitiveShape.Cylinder, look.Team, new Vector3(0, 0.42f, 0), new Vector3(0.64f, 0.04f, 0.64f));
        // Gives 0.46, 0.54 and 0.62 for levels 4 to 6. The cone is centred half its height above
        // 0.44, so it keeps resting on the brim as it grows.
        float tall = 0.46f + 0.08f * (look.Level - 4);
        Mesh(TeamPart, head, PrimitiveShape.Cone, look.Team, new Vector3(0, 0.44f + tall * 0.5f, -0.02f), new Vector3(0.38f, tall, 0.38f));
        if (look.Level >= 5) Mesh("HatBand", head, PrimitiveShape.Cylinder, Gold, new Vector3(0, 0.47f, 0), new Vector3(0.4f, 0.05f, 0.4f));
    }

    private static void Crown(Transform head, Look look)
    {
        // The crown carries its points, so it keeps an object of its own.
        var crown = Node("Crown", head, new Vector3(0, 0.5f, 0));
        // The added 0.2 makes the crown brighter than the armour of the same rank: 0.45 at level 8
        // and 0.65 at level 9.
        Dress(crown, PrimitiveShape.Cylinder, Gold, new Vector3(0.38f, 0.09f, 0.38f), emission: look.MetalGlow + 0.2f);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns offset by an eighth, so the points stand at 45, 135, 225 and 315
            // degrees. The first lies at about 0.106 on both x and z, leaving the front centre
            // open.
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            Mesh("Point", crown.Transform, PrimitiveShape.Cone, Gold, new Vector3(MathF.Sin(a) * 0.15f, 0.09f, MathF.Cos(a) * 0.15f), new Vector3(0.08f, 0.12f, 0.08f), emission: look.MetalGlow + 0.2f);
        }
    }

    /// <summary>The colours and glow of one rank.</summary>
    private readonly struct Look
    {
        public Look(CharacterType type, int level, Color team)
        {
            Level = level;
            Team = team;
            // Runs from 0 at level 0 to 1 at level 9. The float divisor matters: whole-number
            // division would give 0 for the levels below 9.
            float rank = level / 9f;
            // The blend starts at 0.15 so that even level 0 shows a hint of its type's colour;
            // level 3 gives about 0.43 and level 9 exactly 1.
            Cloth = Color.Lerp(Undyed, type == CharacterType.Melee ? MeleeCloth : RangeCloth, 0.15f + 0.85f * rank);
            Trousers = Color.Lerp(new Color(0.5f, 0.44f, 0.38f), new Color(0.28f, 0.24f, 0.3f), rank);
            // Tested from the highest level down, because a level 7 fighter also passes the test
            // for 3. Boots and metal change at the same two levels, 3 and 7.
            Boots = level >= 7 ? Gold : level >= 3 ? Iron : Leather;
            Metal = level >= 7 ? Gold : level >= 3 ? Steel : Iron;
            MetalGlow = level >= 9 ? 0.45f : level >= 8 ? 0.25f : 0f;
            // Starts at level 7, one level before MetalGlow, so a level 7 weapon glows while its
            // armour does not.
            WeaponGlow = level >= 9 ? 0.9f : level >= 7 ? 0.4f : 0f;
        }

        public int Level { get; }
        public Color Team { get; }
        public Color Cloth { get; }
        public Color Trousers { get; }
        public Color Boots { get; }
        public Color Metal { get; }
        public float MetalGlow { get; }
        public float WeaponGlow { get; }
    }
}
