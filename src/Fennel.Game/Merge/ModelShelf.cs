namespace Fennel.Game.Merge;

/// <summary>
/// Fighter models kept from a level that is being replaced, for the fighters of the levels after
/// it. A model (an object per limb, its meshes and its animator) was a large share of what a level
/// spawn made, and the next level shows mostly the same models on the same sides, so the models of
/// the old level's fighters are taken off them, put back as if new and handed to the next fighter
/// that asks for the same type, level and side colour. They wait, hidden, under an object of their
/// owner's, so a scene load takes them with it.
/// </summary>
public sealed class ModelShelf
{
    /// <summary>Most models kept of one type, level and colour: a whole board of them.</summary>
    public const int MostOfOneKind = 15;
    /// <summary>Most models kept in all.</summary>
    public const int MostKept = 120;
    /// <summary>Name of the hidden object the kept models wait under.</summary>
    public const string StoreName = "KeptModels";

    private readonly Dictionary<(CharacterType Type, int Level, Color Team), Stack<SceneObject>> _kept = new();
    private SceneObject? _store;
    private int _count;

    /// <summary>Models waiting to be used again.</summary>
    public int Count => _count;

    /// <summary>
    /// Takes the models off every fighter of an arena about to be destroyed. Call it once the arena is
    /// hidden (its fighters' flashes have put their models' colours and sizes back).
    /// </summary>
    public void KeepModels(FinishBoxing? arena, SceneObject owner)
    {
        if (arena == null) return;
        KeepModels(arena.mergeBoard, owner);
        KeepModels(arena.enemyBoard, owner);
    }

    private void KeepModels(MergeBoard? board, SceneObject owner)
    {
        if (board == null) return;
        foreach (var cell in board.cells)
        {
            var fighter = cell != null ? cell.character : null;
            if (fighter == null || !fighter.IsAlive()) continue;
            bool kept = Keep(fighter.meleeSkin, owner) | Keep(fighter.rangeSkin, owner);
            if (!kept) continue;
            // The fighter goes with its level; nothing of it may point at a model another fighter now owns.
            if (fighter.currentSkin != null && !fighter.currentSkin.Transform.IsChildOf(fighter.Transform)) fighter.currentSkin = null;
            if (fighter.characterMerge != null) fighter.characterMerge.animator = null;
        }
    }

    private bool Keep(SceneObject?[] skins, SceneObject owner)
    {
        bool any = false;
        for (int i = 0; i < skins.Length; i++)
        {
            var model = skins[i];
            if (model == null || !model.IsAlive() || _count >= MostKept) continue;
            var parts = model.GetComponent<ModelParts>();
            if (parts == null) continue;
            var key = (parts.type, parts.level, parts.team);
            if (!_kept.TryGetValue(key, out var stack)) _kept[key] = stack = new Stack<SceneObject>();
            if (stack.Count >= MostOfOneKind) continue;
            skins[i] = null;
            model.SetActive(false);
            model.Transform.SetParent(Store(owner).Transform, false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            model.Transform.LocalScale = Vector3.One;
            model.GetComponent<Animator>()?.ResetAll();
            stack.Push(model);
            _count++;
            any = true;
        }
        return any;
    }

    /// <summary>A kept model of this type, level and side colour, hidden and as if new; null when none is kept.</summary>
    public SceneObject? Take(CharacterType type, int level, Color team)
    {
        if (!_kept.TryGetValue((type, level, team), out var stack)) return null;
        while (stack.Count > 0)
        {
            var model = stack.Pop();
            _count--;
            if (model.IsAlive()) return model;
        }
        return null;
    }

    private SceneObject Store(SceneObject owner)
    {
        if (_store.IsAlive()) return _store!;
        var store = new SceneObject(StoreName);
        store.SetActive(false);
        store.Transform.SetParent(owner.Transform, false);
        return _store = store;
    }
}
