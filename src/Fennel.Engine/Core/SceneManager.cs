namespace Fennel.Engine;

/// <summary>
/// Scenes by build index. Loading is deferred to the end of the frame: every root not marked to
/// survive is destroyed, then the scene's recipe builds the new content.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<(string Name, Action Build)> _scenes = new();
    private int? _pending;

    internal SceneManager(World world) { _world = world; }

    /// <summary>Build index of the loaded scene, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;
    /// <summary>Name of the loaded scene, or empty before the first load.</summary>
    public string ActiveSceneName => ActiveSceneIndex >= 0 ? _scenes[ActiveSceneIndex].Name : "";
    /// <summary>How many scene loads have run.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Adds a scene; the recipe creates its objects (they wake after the recipe returns).</summary>
    public int Register(string name, Action build)
    {
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene with build index {index}.");
        _pending = index;
    }

    /// <summary>Loads the current scene again at the end of the frame (scene 0 if none is loaded).</summary>
    public void ReloadScene() => LoadScene(Math.Max(0, ActiveSceneIndex));

    /// <summary>Loads a scene at once (used at start-up, before the first frame).</summary>
    public void LoadSceneNow(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(index));
        _pending = null;
        _world.DestroySceneRoots();
        ActiveSceneIndex = index;
        LoadCount++;
        _world.Build(_scenes[index].Build);
    }

    internal void RunPendingLoad()
    {
        if (_pending is not int index) return;
        LoadSceneNow(index);
    }
}
