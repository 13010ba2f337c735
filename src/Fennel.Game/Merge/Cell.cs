namespace Fennel.Game.Merge;

/// <summary>One cell of a merge board; it owns one fighter object for the whole level.</summary>
public class Cell : Component
{
    public CharacterManager character = null!;
    public bool canPut = true;
    public int id;
    public MeshRenderer? meshRenderer;
    public ParticleEffect[] mergeEffect = Array.Empty<ParticleEffect>();
    public SceneObject? effect;
}
