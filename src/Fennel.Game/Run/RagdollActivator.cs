namespace Fennel.Game.Run;

/// <summary>
/// The runner's body switch: keeps the bones' rigid bodies under animation until
/// <see cref="ActivateRagdoll"/> hands them to physics.
/// </summary>
public class RagdollActivator : Component
{
    /// <summary>Root of the runner's bone hierarchy.</summary>
    public SceneObject? ragdollObject;
    /// <summary>The bones' rigid bodies, collected when created.</summary>
    public List<Rigidbody> bones = new();

    protected override void Awake()
    {
        if (ragdollObject == null) return;
        foreach (var body in ragdollObject.GetComponentsInChildren<Rigidbody>())
        {
            bones.Add(body);
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>Gravity on and kinematic off for every bone, in list order.</summary>
    public void ActivateRagdoll()
    {
        foreach (var body in bones)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }
    }
}
