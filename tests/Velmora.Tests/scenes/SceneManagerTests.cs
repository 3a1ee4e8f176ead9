/*
 * Pins down how SceneManager loads, registers, finds and unloads scene files and the controllers
 * on their roots. Tests put builder callbacks into the world's catalogue, make a request and then
 * step the world, because loads and unloads of files take effect on a step while some answers come
 * inside the call itself. The controllers and the event handlers write to one shared journal,
 * which lets a test compare the exact order of init, launch, start and callbacks. Controllers get
 * a manager either from the one that loads them or, when a file is opened directly, from one made
 * as the first of them starts.
 */
using Velmora.Platform.Core;

namespace Velmora.Tests.scenes;

public sealed class SceneManagerTests
{
    private readonly World world = new(new FixedStepClock());
    private readonly List<string> journal = new();

    private SceneLoader Loader => SceneLoader.Of(world);

    /// <summary>Adds a scene file whose roots carry the given controller types (null = a root without one).</summary>
    private void AddFile(string name, params Type?[] roots)
    {
        // The builder runs on every load, so loading a name twice creates fresh objects. Roots are
        // named by position: AlphaScene with BetaScene and null yields AlphaScene.0 with a
        // controller and a bare AlphaScene.1. Each type must derive from JournalScene or the cast
        // throws, and the journal is set at once so that later init and start entries have
        // somewhere to go.
        Loader.Catalogue.Add(name, _ =>
        {
            for (int i = 0; i < roots.Length; i++)
            {
                var obj = world.CreateObject($"{name}.{i}");
                if (roots[i] is { } type) ((JournalScene)obj.AddComponent(type)).Journal = journal;
            }
        });
    }

    /// <summary>
    /// The root index follows creation order, so 1 is the second type passed to AddFile. The result
    /// is null, despite its type, if that root lacks the controller.
    /// </summary>
    private T Controller<T>(SceneFile file, int root = 0) where T : Scene => file.RootObjects[root].GetComponent<T>()!;

    [Fact]
    public void A_load_registers_the_controller_runs_its_init_before_the_callback_and_before_its_start()
    {
        AddFile("AlphaScene", typeof(AlphaScene));
        var manager = new SceneManager(world);
        manager.onInitEvent += s => journal.Add($"event {s.Name}");
        manager.onInitCompleteEvent += s => journal.Add($"complete {s.Name}");
        AlphaScene? result = null;
        int calls = 0;

        manager.LoadAsync<AlphaScene>(s => { calls++; result = s; journal.Add("callback"); });
        // A load only queues work: until the world steps there is no callback and no file to be
        // found by name.
        Assert.Equal(0, calls);
        Assert.Null(Loader.GetSceneByName("AlphaScene"));

        world.StepFrames(2);

        Assert.Equal(1, calls);
        var file = Loader.GetSceneByName("AlphaScene")!;
        Assert.Same(Controller<AlphaScene>(file), result);
        Assert.Same(file, result!.sceneFile);
        Assert.Same(manager, result.Manager);
        Assert.Same(result, manager.Find<AlphaScene>());
        // The init event fires before the controller's own init and the complete event after it.
        // The callback comes next, so a caller can still set the scene up before its start runs.
        Assert.Equal(["event AlphaScene.0", "init AlphaScene.0", "complete AlphaScene.0", "callback", "start AlphaScene.0"], journal);
        // Being loaded through a manager does not launch a controller; only opening its file
        // directly does.
        Assert.Equal(0, result.LaunchCount);
    }

    [Fact]
    public void Every_root_controller_is_registered_in_root_order_children_are_not_and_the_first_exact_type_is_the_result()
    {
        // Built by hand because AddFile can make neither child objects nor chosen names. The plain
        // root and the beta come first, to show that the result is picked by type and not by
        // position.
        Loader.Catalogue.Add("AlphaScene", _ =>
        {
            world.CreateObject("plain");
            world.CreateObject("beta").AddComponent<BetaScene>().Journal = journal;
            var first = world.CreateObject("alpha1");
            first.AddComponent<AlphaScene>().Journal = journal;
            world.CreateObject("child", first.Transform).AddComponent<AlphaScene>().Journal = journal;
            world.CreateObject("alpha2").AddComponent<AlphaScene>().Journal = journal;
        });
        var manager = new SceneManager(world);
        AlphaScene? result = null;

        manager.LoadAsync<AlphaScene>(s => result = s);
        world.Step();

        Assert.Equal("alpha1", result!.Name);
        Assert.Equal(["beta", "alpha1", "alpha2"], manager.LoadedScenes.Select(s => s.Name));
        Assert.Equal(["alpha1", "alpha2"], manager.FindAll<AlphaScene>().Select(s => s.Name));
        Assert.Equal("beta", manager.Find<BetaScene>()!.Name);
        Assert.Equal(["init beta", "init alpha1", "init alpha2"], journal.Where(l => l.StartsWith("init", StringComparison.Ordinal)));
        // A missing sceneFile marks the child as never registered, although it has the same type
        // as two of the roots.
        Assert.Null(world.FindObject("alpha1")!.Transform.Find("child")!.SceneObject.GetComponent<AlphaScene>()!.sceneFile);

        // The unregistered child makes a manager of its own when it starts; it must not take the roots over.
        Assert.All(manager.LoadedScenes, s => Assert.Same(manager, ((JournalScene)s).Manager));
    }

    [Fact]
    public void A_file_without_the_requested_controller_still_registers_the_others_and_calls_back_with_null()
    {
        // The file is found by the name AlphaScene, yet it holds only a BetaScene and a bare root,
        // so the load succeeds while the lookup of the requested type does not.
        AddFile("AlphaScene", typeof(BetaScene), null);
        var manager = new SceneManager(world);
        int calls = 0;
        AlphaScene? result = null;

        manager.LoadAsync<AlphaScene>(s => { calls++; result = s; });
        world.Step();

        Assert.Equal(1, calls);
        Assert.Null(result);
        Assert.NotNull(manager.Find<BetaScene>());
    }

    [Fact]
    public void A_name_missing_from_the_catalogue_calls_back_with_null_inside_the_request()
    {
        var manager = new SceneManager(world);
        int calls = 0;

        // The assertion inside the callback counts only if it runs, which the call count proves.
        // The world is never stepped here, so the answer must come synchronously.
        manager.LoadAsync<AlphaScene>(s => { calls++; Assert.Null(s); });

        Assert.Equal(1, calls);
        Assert.Empty(manager.LoadedScenes);
    }

    [Fact]
    public void Loading_the_same_file_twice_registers_both_copies_once_each_and_answers_with_the_new_one()
    {
        AddFile("AlphaScene", typeof(AlphaScene));
        var manager = new SceneManager(world);
        var results = new List<AlphaScene?>();

        manager.LoadAsync<AlphaScene>(results.Add);
        world.Step();
        manager.LoadAsync<AlphaScene>(results.Add);
        world.Step();

        Assert.Equal(2, results.Count);
        Assert.NotSame(results[0], results[1]);
        Assert.NotSame(results[0]!.sceneFile, results[1]!.sceneFile);
        // Find returns the earliest registered match, so it keeps answering with the first copy
        // even though the second load called back with the new one.
        Assert.Same(results[0], manager.Find<AlphaScene>());
        Assert.Equal(2, manager.FindAll<AlphaScene>().Count);
        // Registering the second copy must not run init on the first one again.
        Assert.All(results, r => Assert.Equal(1, r!.InitCount));
    }

    [Fact]
    public void Find_matches_the_exact_type_only()
    {
        AddFile("DerivedGameScene", typeof(DerivedGameScene));
        var manager = new SceneManager(world);

        manager.LoadAsync<DerivedGameScene>(null);
        world.Step();

        Assert.NotNull(manager.Find<DerivedGameScene>());
        Assert.Null(manager.Find<BaseGameScene>());
        Assert.Null(manager.Find<Scene>());
        Assert.Empty(manager.FindAll<Scene>());
        // Registration belongs to a manager and not to the world: a new manager that has not
        // scanned the loaded files finds nothing.
        Assert.Null(new SceneManager(world).Find<DerivedGameScene>());
    }

    [Fact]
    public void FindOrLoad_answers_a_registered_controller_inside_the_call_without_loading_again()
    {
        AddFile("AlphaScene", typeof(AlphaScene));
        var manager = new SceneManager(world);
        AlphaScene? loaded = null;
        manager.LoadAsync<AlphaScene>(s => loaded = s);
        world.Step();

        AlphaScene? found = null;
        manager.FindOrLoadAsync<AlphaScene>(s => found = s);

        // Checked before any step, so the answer came within the call. The steps that follow would
        // bring in a second copy if a load had been queued as well.
        Assert.Same(loaded, found);
        world.StepFrames(2);
        Assert.Single(world.LoadedScenes, s => s.Name == "AlphaScene");
    }

    [Fact]
    public void FindOrLoad_takes_over_a_file_loaded_without_a_manager_instead_of_loading_a_second_copy()
    {
        AddFile("AlphaScene", typeof(AlphaScene));
        var manager = new SceneManager(world);
        var results = new List<AlphaScene?>();
        // Loads through the loader directly, so this manager knows nothing of the file when it is
        // asked. It has to look through the files already loaded and register the controller
        // before it decides whether to load.
        Loader.LoadAsync("AlphaScene").OnCompleted(_ => manager.FindOrLoadAsync<AlphaScene>(results.Add));

        world.StepFrames(3);

        var only = Assert.Single(results);
        Assert.Same(Controller<AlphaScene>(Loader.GetSceneByName("AlphaScene")!), only);
        Assert.Single(world.LoadedScenes, s => s.Name == "AlphaScene");
        Assert.Equal(1, only!.InitCount);

        // Taking the same file over again changes nothing.
        manager.Init();
        Assert.Equal(1, only.InitCount);
        Assert.Single(manager.LoadedScenes);
    }

    [Fact]
    public void FindOrLoad_loads_when_nothing_is_registered_or_loaded()
    {
        AddFile("BetaScene", typeof(BetaScene));
        var manager = new SceneManager(world);
        BetaScene? result = null;

        manager.FindOrLoadAsync<BetaScene>(s => result = s);
        // Still null because, unlike a registered controller, a real load answers only after a
        // step.
        Assert.Null(result);
        world.Step();

        Assert.Same(manager.Find<BetaScene>(), result);
        Assert.NotNull(result);
    }

    [Fact]
    public void Unload_by_type_forgets_at_once_and_calls_back_once_the_file_is_gone()
    {
        AddFile("AlphaScene", typeof(AlphaScene), typeof(BetaScene));
        AddFile("BetaScene", typeof(BetaScene));
        var manager = new SceneManager(world);
        manager.LoadAsync<AlphaScene>(null);
        manager.LoadAsync<BetaScene>(null);
        world.Step();
        var alpha = manager.Find<AlphaScene>()!;
        bool unloaded = false;

        manager.Unload<AlphaScene>(() => unloaded = true);

        Assert.Null(manager.Find<AlphaScene>());
        // Both betas are still registered, including the one in the file being unloaded: unloading
        // by type drops just the controller of that type at first, whereas unloading by controller
        // drops all those of its file.
        Assert.Equal(2, manager.FindAll<BetaScene>().Count);
        // Forgetting and unloading are separate steps: the manager has let go of the controller,
        // but its file stays loaded until the world steps.
        Assert.True(alpha.sceneFile!.IsLoaded);
        Assert.False(unloaded);

        world.Step();

        Assert.True(unloaded);
        Assert.False(alpha.sceneFile.IsLoaded);
        Assert.True(alpha.IsDestroyed);
        // The destroyed controller keeps its reference to the manager, so code that still holds it
        // can read that.
        Assert.Same(manager, alpha.Manager);
        Assert.NotNull(Loader.GetSceneByName("BetaScene"));
    }

    [Fact]
    public void Unload_by_controller_forgets_every_controller_of_its_file_whatever_the_type()
    {
        AddFile("AlphaScene", typeof(AlphaScene), typeof(BetaScene), typeof(LaunchScene));
        AddFile("BetaScene", typeof(BetaScene));
        var manager = new SceneManager(world);
        manager.LoadAsync<AlphaScene>(null);
        manager.LoadAsync<BetaScene>(null);
        world.Step();
        // FindAll lists in registration order: index 0 is the beta inside the AlphaScene file,
        // which was loaded first, and index 1 is the one that must survive.
        var otherBeta = manager.FindAll<BetaScene>()[1];
        int calls = 0;

        manager.Unload(manager.Find<AlphaScene>()!, () => calls++);

        Assert.Equal([otherBeta], manager.LoadedScenes);
        // The second step would expose a callback that is raised again after the file has gone.
        world.StepFrames(2);
        Assert.Equal(1, calls);
        Assert.Null(Loader.GetSceneByName("AlphaScene"));
        Assert.NotNull(Loader.GetSceneByName("BetaScene"));
    }

    [Fact]
    public void Unloading_a_file_that_is_not_loaded_calls_back_at_once()
    {
        var manager = new SceneManager(world);
        int calls = 0;

        manager.Unload<AlphaScene>(() => calls++);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_file_opened_directly_makes_one_manager_that_inits_every_loaded_controller_and_launches_the_active_ones()
    {
        AddFile("LaunchScene", typeof(LaunchScene), typeof(BetaScene));
        AddFile("AlphaScene", typeof(AlphaScene));
        // Neither call involves a manager. The first controller to start finds none and makes one,
        // which then has to take in both files.
        Loader.Open("LaunchScene");
        Loader.LoadAsync("AlphaScene");

        world.StepFrames(3);

        var launch = Controller<LaunchScene>(Loader.GetSceneByName("LaunchScene")!);
        var beta = Controller<BetaScene>(Loader.GetSceneByName("LaunchScene")!, 1);
        var alpha = Controller<AlphaScene>(Loader.GetSceneByName("AlphaScene")!);
        var manager = launch.Manager!;
        Assert.Same(manager, beta.Manager);
        Assert.Same(manager, alpha.Manager);
        Assert.Equal([launch, beta, alpha], manager.LoadedScenes);
        Assert.All(manager.LoadedScenes.Cast<JournalScene>(), s => Assert.Equal(1, s.InitCount));
        Assert.Equal(1, launch.LaunchCount);
        Assert.Equal(1, beta.LaunchCount);
        Assert.Equal(0, alpha.LaunchCount);
        // All the inits and launches happen within the first controller's start, so the two later
        // starts find a manager in place. Alpha gets an init but no launch, as its file was loaded
        // alongside the opened one.
        Assert.Equal(
            ["start LaunchScene.0", "init LaunchScene.0", "init LaunchScene.1", "init AlphaScene.0", "launch LaunchScene.0", "launch LaunchScene.1", "start LaunchScene.1", "start AlphaScene.0"],
            journal);
    }

    [Fact]
    public void Init_handlers_can_be_removed()
    {
        AddFile("AlphaScene", typeof(AlphaScene));
        var manager = new SceneManager(world);
        int calls = 0;
        SceneManager.InitDelegate handler = _ => calls++;
        manager.onInitEvent += handler;
        manager.onInitCompleteEvent += handler;
        // The handler stays on the complete event only, so one load must call it once; a removal
        // without effect would give 2.
        manager.onInitEvent -= handler;

        manager.LoadAsync<AlphaScene>(null);
        world.Step();

        Assert.Equal(1, calls);
    }
}
