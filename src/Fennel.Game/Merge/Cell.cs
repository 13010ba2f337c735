namespace Fennel.Game.Merge;

/// <summary>One cell of a merge board; it owns one fighter object for the whole level and is empty while that object is inactive.</summary>
public class Cell : Component
{
    /// <summary>The fighter object of this cell.</summary>
    public CharacterManager character = null!;
    /// <summary>The cell may receive a fighter.</summary>
    public bool canPut = true;
    /// <summary>Index of the cell in its board's cells; set by the board.</summary>
    public int id;
    /// <summary>The highlight shown while a held fighter is over the cell; taken from the cell object before its first frame.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>Played when a fighter lands or merges here.</summary>
    public ParticleEffect[] mergeEffect = Array.Empty<ParticleEffect>();
    /// <summary>Kept for the arena's art; no rule uses it.</summary>
    public SceneObject? effect;

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        character.id = id;
        SetStateCell();
    }

    /// <summary>The cell may receive a fighter exactly when its fighter object is hidden.</summary>
    public void SetStateCell() => canPut = !character.SceneObject.ActiveSelf;

    /// <summary>Plays one of the merge effects, chosen at random.</summary>
    public void PlayMergeEffect()
    {
        if (mergeEffect.Length == 0) return;
        mergeEffect[Rng.Range(0, mergeEffect.Length)].Play();
    }

    /// <summary>Kept for the arena's art; does nothing.</summary>
    public void PlayCellEffect() { }

    /// <summary>Kept for the arena's art; does nothing.</summary>
    public void StopCellEffect() { }

    /// <summary>Shows or hides the highlight.</summary>
    public void SetHighlight(bool on)
    {
        if (meshRenderer != null) meshRenderer.Enabled = on;
    }
}
