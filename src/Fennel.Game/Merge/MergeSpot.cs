namespace Fennel.Game.Merge;

/// <summary>A floor marker of some arenas: it lights up the first time anything passes through it.</summary>
public class MergeSpot : Component
{
    public bool isOccupied;
    public int idSpot;
    public CharacterManager? characterManager;
    /// <summary>The marker's mesh; hidden until something enters.</summary>
    public MeshRenderer? meshRenderer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (meshRenderer != null) meshRenderer.Enabled = true;
    }
}
