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
        foreach (var body in obj.GetComponents<Rigidbody>())
        {
            bones.Add(body);
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Enabled = false;
        }
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.ActiveSelf) Collect(child.SceneObject);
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
