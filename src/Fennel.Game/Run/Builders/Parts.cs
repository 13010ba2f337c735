using Fennel.Game.Combat.Builders;
using Fennel.Game.Content.Animation;

namespace Fennel.Game.Run.Builders;

/// <summary>Helpers that build the primitive parts templates are made of.</summary>
public static class Parts
{
    /// <summary>An empty child at a local position (and rotation in Euler degrees).</summary>
    public static SceneObject Node(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        if (euler is { } e) obj.Transform.LocalRotation = Rotations.Euler(e);
        return obj;
    }

    /// <summary>
    /// A primitive of the given size, centred at a local position of the parent (and turned by the
    /// Euler angles). It is drawn by the parent, placed by its offset and turn, since an object and a
    /// transform for every stripe, band, rivet and saw tooth were most of what a level spawn made;
    /// parts the animator poses by name get an object of their own.
    /// </summary>
    public static MeshRenderer Mesh(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 size,
        Vector3? euler = null, bool shadow = false, float emission = 0f)
    {
        if (NeedsNoObject(name, null))
        {
            var drawn = Draw(parent.SceneObject, shape, color, size, position, shadow, emission);
            if (euler is { } turn && turn != Vector3.Zero) drawn.Rotation = Quaternion.Normalize(Rotations.Euler(turn));
            return drawn;
        }
        var obj = Node(parent, name, position, euler);
        return Draw(obj, shape, color, size, Vector3.Zero, shadow, emission);
    }

    /// <summary>True when a part can be drawn by its parent: it is not turned, and nothing looks for it by name.</summary>
    public static bool NeedsNoObject(string name, Vector3? euler)
        => (euler is not { } e || e == Vector3.Zero) && !GameAnimation.IsPosedPart(name) && name != FighterModels.TeamPart;

    /// <summary>Adds a primitive to an existing object, placed by an offset inside its frame.</summary>
    public static MeshRenderer Draw(SceneObject obj, PrimitiveShape shape, Color color, Vector3 size, Vector3 offset,
        bool shadow = false, float emission = 0f)
    {
        var m = obj.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
        m.Size = size;
        m.Offset = offset;
        m.CastsBlobShadow = shadow;
        m.Emission = emission;
        return m;
    }

    /// <summary>A box trigger volume on an object.</summary>
    public static BoxCollider BoxTrigger(SceneObject obj, Vector3 size, Vector3 center)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        c.Center = center;
        return c;
    }

    /// <summary>A sphere trigger volume on an object.</summary>
    public static SphereCollider SphereTrigger(SceneObject obj, float radius, Vector3 center)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        c.Center = center;
        return c;
    }

    /// <summary>A rigid body that physics never moves, so the object's child volumes report as one.</summary>
    public static Rigidbody KinematicBody(SceneObject obj, float mass = 1f)
    {
        var b = obj.AddComponent<Rigidbody>();
        b.IsKinematic = true;
        b.UseGravity = false;
        b.Mass = mass;
        return b;
    }

    /// <summary>Alternating red and black bands along a bar lying on the local x axis, so the bar reads as dangerous.</summary>
    public static void DangerBar(Transform parent, string name, Vector3 center, float length, float thickness, float height)
    {
        var bar = Node(parent, name, center);
        int bands = Math.Max(2, (int)MathF.Round(length / 0.8f));
        float step = length / bands;
        for (int i = 0; i < bands; i++)
        {
            var color = (i & 1) == 0 ? RunPalette.Danger : RunPalette.DangerBlack;
            float x = -length / 2f + step * (i + 0.5f);
            Draw(bar, PrimitiveShape.Cube, color, new Vector3(step, height, thickness), new Vector3(x, 0f, 0f));
        }
    }

    /// <summary>A puff of grey smoke and sparks, inactive until an obstacle is disarmed.</summary>
    public static ParticleEffect DisarmEffect(Transform parent, Vector3 position)
    {
        var obj = Node(parent, "DisarmEffect", position);
        var e = obj.AddComponent<ParticleEffect>();
        e.Burst = 40;
        e.Lifetime = 0.9f;
        e.Speed = 4f;
        e.Spread = 80f;
        e.Gravity = -2f;
        e.StartColor = RunPalette.Smoke;
        e.EndColor = RunPalette.Smoke.WithAlpha(0f);
        e.StartSize = 0.45f;
        e.EndSize = 0.9f;
        obj.SetActive(false);
        return e;
    }
}
