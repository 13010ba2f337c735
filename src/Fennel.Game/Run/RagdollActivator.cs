namespace Fennel.Game.Run;

/// <summary>
/// The runner's body switch: keeps the bones' rigid bodies under animation until
/// <see cref="ActivateRagdoll"/> hands them to physics. Until then they are switched off, so a
/// crowd of thousands does not carry thousands of bodies through every physics step.
/// </summary>
public class RagdollActivator : Component
{
    /// <summary>Root of the runner's bone hierarchy.</summary>
    public SceneObject? ragdollObject;
    /// <summary>The bones' rigid bodies, collected when created.</summary>
    public List<Rigidbody> bones = new();

    protected override void Awake()
    {
        if (ragdollObject != null) Collect(ragdollObject);
    }

    // Walks the objects' own active flags rather than asking for active components: while a freshly
    // built runner wakes, its children are not yet counted as active in the hierarchy.
    private void Collect(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Rigidbody { IsDestroyed: false } body) continue;
            bones.Add(body);
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Enabled = false;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) Collect(t.GetChild(i).SceneObject);
    }

    /// <summary>Gravity on and kinematic off for every bone, in list order.</summary>
    public void ActivateRagdoll()
    {
        foreach (var body in bones)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
            body.Enabled = true;
        }
    }
}
