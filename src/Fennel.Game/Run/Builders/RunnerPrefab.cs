using Fennel.Game.Content.Animation;

namespace Fennel.Game.Run.Builders;

/// <summary>
/// The runners: the lead, which starts the crowd, and the allies waiting on the track. Each is a
/// kinematic body with a trigger capsule, a movement, a body switch and a posed model of named parts.
/// </summary>
public static class RunnerPrefab
{
    public const float LeadMass = 25f;
    public const float AllyMass = 20f;
    /// <summary>Mass of a heavy ally: enough to break box walls.</summary>
    public const float HeavyAllyMass = 24f;
    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 2f;
    /// <summary>
    /// The collision layer of joined crowd members. Members never need each other (a crowd of a
    /// thousand in one lane would overlap in thousands of pairs), so the layer ignores itself;
    /// members still meet free allies, obstacles, pickups and the finish.
    /// </summary>
    public const int CrowdLayer = 8;

    /// <summary>Sets the crowd's rule in a world's physics: members do not meet members.</summary>
    public static void ConfigurePhysics(PhysicsWorld physics) => physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);

    /// <summary>Moves a runner's volumes to the crowd's layer; done when it joins.</summary>
    public static void JoinCrowdLayer(SceneObject runner)
    {
        var components = runner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) c.Layer = CrowdLayer;
    }

    public static readonly Template Lead = new("Runner", root => BuildLead(root));
    public static readonly Template Ally = new("Ally", root => BuildAlly(root, AllyMass));
    public static readonly Template HeavyAlly = new("HeavyAlly", root => BuildAlly(root, HeavyAllyMass));

    /// <summary>The lead runner: already part of the crowd, carrying the first crowd detector.</summary>
    public static HorizontalMovement BuildLead(SceneObject root, float mass = LeadMass)
    {
        root.Name = "Runner";
        BuildBody(root, mass, out var shirt, out var pants, out var head, out var figure);
        foreach (var m in shirt) m.Color = RunPalette.PlayerBlue;
        figure.BodyColor = RunPalette.PlayerBlue;
        foreach (var m in pants) m.Color = RunPalette.PlayerDark;
        // A cap tells the lead apart from the allies behind it.
        Parts.Mesh(head.Transform, "LeadCap", PrimitiveShape.Sphere, RunPalette.PlayerBlue, new Vector3(0f, 0.12f, 0f), new Vector3(0.54f, 0.3f, 0.54f));
        Parts.Mesh(head.Transform, "LeadCapPeak", PrimitiveShape.Cube, RunPalette.PlayerDark, new Vector3(0f, 0.08f, 0.28f), new Vector3(0.4f, 0.06f, 0.22f));
        var movement = root.GetComponent<HorizontalMovement>()!;
        movement.isHit = true;
        JoinCrowdLayer(root);
        root.AddComponent<CollisionDetector>();
        return movement;
    }

    /// <summary>An ally standing on the track (tag "Player"), grey until it joins; heavier allies stand taller.</summary>
    public static HorizontalMovement BuildAlly(SceneObject root, float mass = AllyMass)
    {
        root.Name = mass >= WallBox.BreakingMass ? "HeavyAlly" : "Ally";
        root.Tag = CollisionDetector.AllyTag;
        var model = BuildBody(root, mass, out var shirt, out var pants, out _, out var figure);
        if (mass >= WallBox.BreakingMass) model.LocalScale = new Vector3(1.3f);
        var look = root.AddComponent<AllyLook>();
        look.movement = root.GetComponent<HorizontalMovement>();
        look.shirt = shirt;
        look.pants = pants;
        look.model = model;
        look.figure = figure;
        return look.movement!;
    }

    // Each limb's part name and side.
    private static readonly (string Name, float Side)[] Arms = { ("ArmL", -1f), ("ArmR", 1f) };
    private static readonly (string Name, float Side)[] Legs = { ("LegL", -1f), ("LegR", 1f) };

    private static Transform BuildBody(SceneObject root, float mass, out List<MeshRenderer> shirt, out List<MeshRenderer> pants, out SceneObject head, out FigureRenderer figureLook)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = mass;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);

        var animator = GameAnimation.AddTo(root);
        // Most of a long crowd runs behind the camera: their poses wait until they come into view.
        animator.Culling = AnimatorCulling.CullWhenOffscreen;
        var model = Parts.Node(root.Transform, "Model", Vector3.Zero);
        // The model's own body is the bone the ragdoll drops; it follows the animation until then.
        var bone = model.AddComponent<Rigidbody>();
        bone.Mass = mass;

        shirt = new List<MeshRenderer>();
        pants = new List<MeshRenderer>();
        var torso = Parts.Node(model.Transform, "Body", new Vector3(0f, 1.12f, 0f));
        shirt.Add(Parts.Draw(torso, PrimitiveShape.Capsule, RunPalette.AllyIdle, new Vector3(0.64f, 0.38f, 0.46f), Vector3.Zero, shadow: true));
        head = Parts.Node(torso.Transform, "Head", new Vector3(0f, 0.6f, 0f));
        Parts.Draw(head, PrimitiveShape.Sphere, RunPalette.Skin, new Vector3(0.5f), Vector3.Zero);
        Parts.Mesh(head.Transform, "EyeL", PrimitiveShape.Sphere, RunPalette.Black, new Vector3(-0.1f, 0.04f, 0.23f), new Vector3(0.07f));
        Parts.Mesh(head.Transform, "EyeR", PrimitiveShape.Sphere, RunPalette.Black, new Vector3(0.1f, 0.04f, 0.23f), new Vector3(0.07f));
        foreach (var (name, side) in Arms)
        {
            var arm = Parts.Node(torso.Transform, name, new Vector3(0.4f * side, 0.26f, 0f));
            shirt.Add(Parts.Draw(arm, PrimitiveShape.Capsule, RunPalette.AllyIdle, new Vector3(0.18f, 0.17f, 0.18f), new Vector3(0f, -0.22f, 0f)));
            Parts.Mesh(arm.Transform, "Hand", PrimitiveShape.Sphere, RunPalette.Skin, new Vector3(0f, -0.52f, 0f), new Vector3(0.17f));
        }
        foreach (var (name, side) in Legs)
        {
            var leg = Parts.Node(model.Transform, name, new Vector3(0.16f * side, 0.78f, 0f));
            pants.Add(Parts.Draw(leg, PrimitiveShape.Capsule, RunPalette.AllyIdleDark, new Vector3(0.22f, 0.2f, 0.22f), new Vector3(0f, -0.36f, 0f)));
            Parts.Mesh(leg.Transform, "Shoe", PrimitiveShape.Cube, RunPalette.Black, new Vector3(0f, -0.74f, 0.06f), new Vector3(0.2f, 0.1f, 0.3f));
        }

        // The plain figure a far runner is drawn as: the body, arms and legs in one, and the head; no
        // blob shadow, which far away is a smudge under the crowd in front of it. Renderers that can
        // draw it as one card do (that is what makes a crowd of a thousand cheap to draw).
        var figure = Parts.Node(root.Transform, "Figure", Vector3.Zero);
        figureLook = figure.AddComponent<FigureRenderer>();
        figureLook.BodyColor = RunPalette.AllyIdle;
        figureLook.HeadColor = RunPalette.Skin;
        figureLook.BodyCenter = new Vector3(0f, 0.86f, 0f);
        figureLook.BodySize = new Vector3(0.74f, 0.64f, 0.46f);
        figureLook.HeadCenter = new Vector3(0f, 1.72f, 0f);
        figureLook.HeadSize = new Vector3(0.5f);
        figure.SetActive(false);

        var ragdoll = root.AddComponent<RagdollActivator>();
        ragdoll.ragdollObject = model;
        var movement = root.AddComponent<HorizontalMovement>();
        movement.animator = animator;
        var detail = root.AddComponent<RunnerDetail>();
        detail.model = model;
        detail.figure = figure;
        detail.animator = animator;
        detail.movement = movement;
        return model.Transform;
    }
}
