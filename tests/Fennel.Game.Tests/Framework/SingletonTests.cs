/*
 * Checks the singleton base classes through one small subclass of each kind: plain, created on
 * demand, bound to the scene, and loaded from a template. The tests read Instance with and without
 * a copy in the scene, and check which object comes back, what is logged and whether the object
 * survives a scene load. The counters in CountingSingleton and AliveService are static and outlive
 * a test, so the tests that read them set them to zero first.
 */
using Fennel.Engine;

namespace Fennel.Game.Tests.Framework;

public sealed class CountingSingleton : Singleton<CountingSingleton>
{
    public static int Initializations;
    /// <summary>
    /// Exposes the inherited flag. The override below does not set it, so it turns true only
    /// through the base class.
    /// </summary>
    public bool IsInitialized => initialized;

    protected override void Initialize()
    {
        base.Initialize();
        Initializations++;
    }
}

public sealed class AliveService : SingletonFreeAlive<AliveService>
{
    public static int Awakes;
    /// <summary>
    /// Runs for the instance that is kept; a rejected second instance must not raise the count.
    /// </summary>
    protected override void OnAwake() => Awakes++;
}

public sealed class FreeService : SingletonFree<FreeService> { }

public sealed class BoundService : SingletonBind<BoundService> { }

public sealed class BoundAliveService : SingletonBindAlive<BoundAliveService> { }

public sealed class LoadedService : SingletonResources<LoadedService> { }

public sealed class LoadedAliveService : SingletonResourcesAlive<LoadedAliveService> { }

public class SingletonTests : FrameworkTest
{
    [Fact]
    public void Plain_singleton_is_created_once_and_initialized_once()
    {
        CountingSingleton.Initializations = 0;
        var first = CountingSingleton.Instance;
        // The second read must return the same object without another Initialize, which the count
        // of 1 confirms.
        Assert.Same(first, CountingSingleton.Instance);
        Assert.True(first.IsInitialized);
        Assert.Equal(1, CountingSingleton.Initializations);
    }

    [Fact]
    public void A_second_instance_is_destroyed_at_once_with_a_warning_naming_the_class()
    {
        AliveService.Awakes = 0;
        var first = new SceneObject("first").AddComponent<AliveService>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<AliveService>();

        // Checked without a tick in between: the duplicate goes while it is being added, not at
        // the end of the frame.
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, AliveService.Instance);
        Assert.Equal(1, AliveService.Awakes);
        Assert.True(World.Log.Contains(
            "[MonoSingleton] Class Fennel.Game.Tests.Framework.AliveService is initialized multiple times", LogLevel.Warning));
    }

    [Fact]
    public void The_surviving_instance_stays_registered_across_a_scene_reload_and_the_new_copy_is_destroyed()
    {
        // The scene is registered with an empty build step, so the reload creates nothing itself
        // and the copy is added by hand below.
        World.Scenes.Register("game", () => { });
        World.Scenes.LoadSceneNow(0);
        var survivor = new SceneObject("sound").AddComponent<AliveService>();
        // Serves as a control: its destruction proves that the reload really cleared the scene, so
        // the survivor was spared and not merely missed.
        var sceneOnly = new SceneObject("level");

        World.Scenes.ReloadScene();
        World.Tick(1 / 60f);
        Assert.True(sceneOnly.IsDestroyed);

        // The reloaded scene brings its own copy.
        var copyObject = new SceneObject("sound");
        copyObject.AddComponent<AliveService>();

        Assert.True(copyObject.IsDestroyed);
        Assert.Same(survivor, AliveService.Instance);
        Assert.True(survivor.IsAlive());
        // Exactly one warning, so the reload alone raised none and only the added copy did.
        Assert.Equal(1, World.Log.Count("[MonoSingleton] Class Fennel.Game.Tests.Framework.AliveService is initialized multiple times"));
    }

    [Fact]
    public void SingletonFree_creates_an_object_named_after_the_class_when_none_is_in_the_scene()
    {
        var created = FreeService.Instance;

        Assert.Equal("FreeService", created.SceneObject.Name);
        Assert.Same(created, FreeService.Instance);
        // Instance was read twice above but the message appears once, so the second read created
        // nothing.
        Assert.Equal(1, World.Log.Count("[Singleton] Class FreeService not found! Create empty instance"));
        Assert.False(created.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void SingletonFree_finds_the_scene_copy_and_replaces_a_destroyed_instance()
    {
        var placed = new SceneObject("placed").AddComponent<FreeService>();
        Assert.Same(placed, FreeService.Instance);
        // Finding a placed copy logs nothing; the message belongs to the case where an object has
        // to be created.
        Assert.Empty(World.Log.Entries);

        SceneObject.Destroy(placed.SceneObject);
        World.Tick(1 / 60f);

        // The old instance is destroyed and no other is in the scene, so this read must drop the
        // dead reference and create a new object.
        var replacement = FreeService.Instance;
        Assert.NotSame(placed, replacement);
        Assert.True(replacement.IsAlive());
    }

    [Fact]
    public void SingletonBind_reports_a_missing_class_and_finds_a_placed_one()
    {
        // A bound singleton is not created on demand: a missing one gives null and an error. The
        // null is not remembered, since the read after placing one finds it.
        Assert.Null(BoundService.Instance);
        Assert.True(World.Log.Contains("[Singleton] Class BoundService must be added to scene before run!", LogLevel.Error));

        var placed = new SceneObject("placed").AddComponent<BoundService>();
        Assert.Same(placed, BoundService.Instance);
    }

    [Fact]
    public void SingletonResources_instantiates_the_template_at_its_class_path()
    {
        Assert.Equal("Prefabs/LoadedService/LoadedService", LoadedService.PrefabPath);
        // A path with no template throws, unlike a template without the class, which gives null
        // and an error. The failure does not stick: registering the template makes the next read
        // work.
        Assert.Throws<InvalidOperationException>(() => LoadedService.Instance);

        Resources.Register(LoadedService.PrefabPath, new Template("LoadedService", root => root.AddComponent<LoadedService>()));
        var made = LoadedService.Instance;
        Assert.NotNull(made);
        Assert.Same(made, LoadedService.Instance);
        Assert.Single(World.FindObjectsOfType<LoadedService>());
    }

    [Fact]
    public void SingletonResources_reports_a_template_without_the_class()
    {
        Resources.Register(LoadedService.PrefabPath, new Template("Empty", _ => { }));

        Assert.Null(LoadedService.Instance);
        Assert.True(World.Log.Contains(
            "[LoadedService] Wrong resources path: Prefabs/LoadedService/LoadedService!", LogLevel.Error));
    }

    [Fact]
    public void Alive_variants_mark_their_object_to_survive_scene_loads()
    {
        // The template's own name does not matter here; it is found by its path.
        Resources.Register(LoadedAliveService.PrefabPath, new Template("L", root => root.AddComponent<LoadedAliveService>()));
        // Placed by hand because this kind is not created on demand. Its Instance is not read
        // before the check, so adding the component is enough to mark the object.
        var bound = new SceneObject("bound").AddComponent<BoundAliveService>();

        Assert.True(AliveService.Instance.SceneObject.SurvivesSceneLoad);
        Assert.True(bound.SceneObject.SurvivesSceneLoad);
        Assert.True(LoadedAliveService.Instance!.SceneObject.SurvivesSceneLoad);
    }
}
