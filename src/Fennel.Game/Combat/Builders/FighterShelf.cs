using Fennel.Game.Fighters;
using Fennel.Game.Merge;

namespace Fennel.Game.Combat.Builders;

/// <summary>
/// What the fighters of a level being replaced had made, kept for the fighters of the levels after
/// it: their models and their other parts (marks, bases, health bar, badge, projectile, hit
/// effects). These were most of what a level spawn made, and the next level shows mostly the same
/// models on the same sides, so they are taken off the old fighters, put back as built and handed
/// to the next fighter that asks (a model only to one of the same type, level and side colour).
/// They wait, hidden, under an object of their owner's, so a scene load takes them with it.
/// </summary>
public sealed class FighterShelf
{
    /// <summary>Most models kept of one type, level and colour: a whole board of them.</summary>
    public const int MostOfOneKind = 15;
    /// <summary>Most models kept in all.</summary>
    public const int MostModels = 120;
    /// <summary>Most sets of parts kept: both boards' worth.</summary>
    public const int MostParts = 30;
    /// <summary>Name of the hidden object the kept models and parts wait under.</summary>
    public const string StoreName = "KeptFighterParts";

    private readonly Dictionary<(CharacterType Type, int Level, Color Team), Stack<SceneObject>> _models = new();
    private readonly Stack<FighterBuilder.Parts> _parts = new();
    private SceneObject? _store;
    private int _modelCount;

    /// <summary>Models waiting to be used again.</summary>
    public int ModelCount => _modelCount;
    /// <summary>Sets of parts waiting to be used again.</summary>
    public int PartsCount => _parts.Count;

    /// <summary>
    /// Takes the models and parts off every fighter of an arena about to be destroyed. Call it once
    /// the arena is hidden (its fighters' flashes have put their models' colours and sizes back).
    /// </summary>
    public void Keep(FinishBoxing? arena, SceneObject owner)
    {
        if (arena == null) return;
        Keep(arena.mergeBoard, owner);
        Keep(arena.enemyBoard, owner);
    }

    private void Keep(MergeBoard? board, SceneObject owner)
    {
        if (board == null) return;
        foreach (var cell in board.cells)
        {
            var fighter = cell != null ? cell.character : null;
            if (fighter == null || !fighter.IsAlive()) continue;
            bool kept = KeepModels(fighter.meleeSkin, owner) | KeepModels(fighter.rangeSkin, owner);
            if (kept)
            {
                // The fighter goes with its level; nothing of it may point at a model another fighter now owns.
                if (fighter.currentSkin != null && !fighter.currentSkin.Transform.IsChildOf(fighter.Transform)) fighter.currentSkin = null;
                if (fighter.characterMerge != null) fighter.characterMerge.animator = null;
            }
            if (_parts.Count < MostParts && FighterBuilder.TakeParts(fighter, Store(owner).Transform) is { } parts) _parts.Push(parts);
        }
    }

    private bool KeepModels(SceneObject?[] skins, SceneObject owner)
    {
        bool any = false;
        for (int i = 0; i < skins.Length; i++)
        {
            var model = skins[i];
            if (model == null || !model.IsAlive() || _modelCount >= MostModels) continue;
            var look = model.GetComponent<ModelParts>();
            if (look == null) continue;
            var key = (look.type, look.level, look.team);
            if (!_models.TryGetValue(key, out var stack)) _models[key] = stack = new Stack<SceneObject>();
            if (stack.Count >= MostOfOneKind) continue;
            skins[i] = null;
            model.SetActive(false);
            Tween.KillAll(model);
            model.Transform.SetParent(Store(owner).Transform, false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            model.Transform.LocalScale = Vector3.One;
            model.GetComponent<Animator>()?.ResetAll();
            stack.Push(model);
            _modelCount++;
            any = true;
        }
        return any;
    }

    /// <summary>A kept model of this type, level and side colour, hidden and as if new; null when none is kept.</summary>
    public SceneObject? TakeModel(CharacterType type, int level, Color team)
    {
        if (!_models.TryGetValue((type, level, team), out var stack)) return null;
        while (stack.Count > 0)
        {
            var model = stack.Pop();
            _modelCount--;
            if (model.IsAlive()) return model;
        }
        return null;
    }

    /// <summary>A kept set of parts, as built; null when none is kept.</summary>
    internal FighterBuilder.Parts? TakeParts()
    {
        while (_parts.Count > 0)
        {
            var parts = _parts.Pop();
            if (parts.IsAlive) return parts;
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
