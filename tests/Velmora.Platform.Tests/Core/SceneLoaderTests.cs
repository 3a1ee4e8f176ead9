/*
 * Checks loading and unloading of scenes registered as builder callbacks in a catalogue. Tests
 * register builders, open them at once or request them asynchronously, step the world and compare
 * a shared event list with the expected order of callbacks and completions. Requests are queued
 * and carried out during a later step, before that frame's starts and updates, while Open does its
 * work immediately. While a builder runs, lifecycle callbacks of what it creates are held back
 * until it has finished. The tests also cover objects that outlive their scene, failing requests
 * and hooks run before the first scene.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Tests.Core;

public class SceneLoaderTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the world and the event list are
    /// never carried over.
    /// </summary>
    private readonly World world = new(new FixedStepClock(1.0 / 60.0));
    private readonly List<string> events = new();

    private SceneLoader Loader => SceneLoader.Of(world);

    private sealed class SceneProbe : Behaviour
    {
        /// <summary>
        /// Has to be set before the first callback, which would otherwise fail on null; AddProbe
        /// and the template test see to that.
        /// </summary>
        public List<string> Into = null!;
        public string Label = "";
        public Func<SceneProbe, string>? OnCreateLooks;

        /// <summary>
        /// The look function runs during OnCreate itself, so its answer shows what the world
        /// contained at that moment.
        /// </summary>
        protected override void OnCreate() => Into.Add($"{Label}:create{(OnCreateLooks == null ? "" : "(" + OnCreateLooks(this) + ")")}");
        protected override void OnEnable() => Into.Add(Label + ":enable");
        protected override void OnStart() => Into.Add(Label + ":start@" + World.Time.FrameCount);
        protected override void OnUpdate() => Into.Add(Label + ":update@" + World.Time.FrameCount);
        protected override void OnDestroy() => Into.Add(Label + ":destroy@" + World.Time.FrameCount);
    }

    private SceneProbe AddProbe(SceneObject obj, string label)
    {
        // Outside a scene-file build the callbacks would run inside AddComponent, before the fields are set.
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var p = obj.AddComponent<SceneProbe>();
        p.Into = events;
        p.Label = label;
        // Restores the earlier state instead of forcing the object active, so an object made
        // inactive on purpose stays so.
        obj.SetActive(wasActive);
        return p;
    }

    /// <summary>A scene file whose root objects each carry a probe named after them.</summary>
    private int AddScene(string name, params string[] roots) => Loader.Catalogue.Add(name, scene =>
    {
        // Runs when the scene is loaded, not when it is registered; registration only returns the
        // build index.
        foreach (var r in roots) AddProbe(world.CreateObject(r), r);
    });

    [Fact]
    public void CatalogueGivesBuildIndicesInOrderAndRejectsDuplicates()
    {
        Assert.Equal(0, AddScene("Launch"));
        Assert.Equal(1, AddScene("GameScene"));
        Assert.Equal("GameScene", Loader.Catalogue.Find(1)!.Name);
        Assert.Equal(0, Loader.Catalogue.Find("Launch")!.BuildIndex);
        Assert.Null(Loader.Catalogue.Find(2));
        // An index outside the catalogue gives null, not an exception.
        Assert.Null(Loader.Catalogue.Find(-1));
        // Names are matched with regard to case.
        Assert.Null(Loader.Catalogue.Find("launch"));
        Assert.Throws<ArgumentException>(() => AddScene("Launch"));
    }

    [Fact]
    public void AsyncLoadCompletesOnTheNextFrameBeforeTheNewObjectsStart()
    {
        AddScene("Launch", "launcher");
        AddScene("GameScene", "game");
        var launch = Loader.Open(0)!;
        var op = Loader.LoadAsync("GameScene");
        op.OnCompleted(o => events.Add($"loaded {o.Scene!.Name} roots={o.Scene.RootCount}"));
        Assert.False(op.IsDone);
        // Before the step nothing of the scene exists, not even an entry under its name.
        Assert.Null(Loader.GetSceneByName("GameScene"));

        // Frame 1 first carries out the load, including its completion callback, and then starts
        // and updates the new object together with the old one. The game object therefore loses no
        // frame against the launcher.
        world.StepFrames(2);

        Assert.True(op.Succeeded);
        Assert.Equal(new[]
        {
            "launcher:create", "launcher:enable",
            "game:create", "game:enable", "loaded GameScene roots=1",
            "launcher:start@1", "game:start@1", "launcher:update@1", "game:update@1",
            "launcher:update@2", "game:update@2",
        }, events);
        Assert.Same(op.Scene, Loader.GetSceneByName("GameScene"));
        Assert.Same(op.Scene, Loader.GetSceneByBuildIndex(1));
        Assert.Equal(new[] { launch, op.Scene! }, Loader.LoadedScenes);
        // A scene loaded by request is added beside the others and does not become the active one.
        Assert.Same(launch, Loader.ActiveScene);
        Assert.Same(op.Scene, op.Scene!.RootObjects[0].Scene);
    }

    [Fact]
    public void LoadsMadeTogetherFinishTogetherInOrderAndOneMadeInACallbackWaitsAFrame()
    {
        AddScene("A", "a");
        AddScene("B", "b");
        AddScene("C", "c");
        var done = new List<string>();
        Loader.LoadAsync("B").OnCompleted(o => done.Add($"{o.Name}@{world.Time.FrameCount}"));
        Loader.LoadAsync(0).OnCompleted(o =>
        {
            done.Add($"{o.Name}@{world.Time.FrameCount}");
            // Requested while frame 1 is already working through its loads, so this one waits for
            // frame 2. Otherwise a callback that keeps requesting loads could hold up a single
            // frame without end.
            var inner = Loader.LoadAsync("C");
            inner.OnCompleted(i => done.Add($"{i.Name}@{world.Time.FrameCount}"));
            Assert.False(inner.IsDone);
        });
        world.StepFrames(3);
        Assert.Equal(new[] { "B@1", "A@1", "C@2" }, done);
        // Scenes are listed in the order they were requested, not by build index.
        Assert.Equal(new[] { "B", "A", "C" }, Loader.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void EveryObjectOfAFileExistsBeforeAnyOfItsBehavioursIsCreated()
    {
        // Suspended, so that the probe on it, which has no list to write to yet, gets no OnCreate.
        var proto = world.CreateObject("proto", suspended: true);
        proto.AddComponent<SceneProbe>();
        var template = ObjectTemplate.Capture(proto);
        world.DestroyImmediate(proto);
        // Reports whether the object created last in the builder is already there.
        Func<SceneProbe, string> looks = p => p.World.FindObject("second") == null ? "alone" : "sees second";
        Loader.Catalogue.Add("Pair", _ =>
        {
            AddProbe(world.CreateObject("first"), "first").OnCreateLooks = looks;
            // Instantiated inside a build, the probe has not been created yet, so its fields can
            // still be filled in on the next line.
            var instance = template.Instantiate(world).GetComponent<SceneProbe>()!;
            (instance.Into, instance.Label, instance.OnCreateLooks) = (events, "instance", looks);
            var second = world.CreateObject("second");
            AddProbe(world.CreateObject("child", second.Transform), "child");
            // Stands first in the expected list, which shows that no callback ran during the
            // builder.
            events.Add("built");
        });
        Loader.Open("Pair");
        Assert.Equal(new[]
        {
            "built", "first:create(sees second)", "first:enable",
            "instance:create(sees second)", "instance:enable", "child:create", "child:enable",
        }, events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadByNameOrHandleDestroysTheRootsOnALaterFrameAndSparesSurvivors(bool byHandle)
    {
        AddScene("Launch", "launcher");
        AddScene("Reward", "reward");
        var launch = Loader.Open("Launch")!;
        var reward = Loader.Open("Reward")!;
        // Unlike a queued load, Open makes the scene it loads the active one.
        Assert.Same(reward, Loader.ActiveScene);
        var survivor = world.CreateObject("AdManager");
        AddProbe(survivor, "survivor");
        // Moves the object out of the Reward scene, active when it was created, into the
        // persistent scene, so the unload must not touch it.
        survivor.SurviveSceneLoads();
        world.Step();
        events.Clear();

        var op = byHandle ? Loader.UnloadAsync(reward) : Loader.UnloadAsync("Reward");
        // Between request and step the scene is both loaded and unloading, so its objects remain
        // usable until then.
        Assert.True(reward.IsUnloading);
        Assert.True(reward.IsLoaded);
        // A second request for the same scene joins the pending one.
        Assert.Same(op, Loader.UnloadAsync(reward));
        world.Step();

        Assert.True(op.Succeeded);
        Assert.False(reward.IsLoaded);
        // The unload runs before frame 2's updates, so the reward probe is destroyed without an
        // update@2.
        Assert.Equal(new[] { "reward:destroy@2", "launcher:update@2", "survivor:update@2" }, events);
        Assert.Equal(new[] { launch }, Loader.LoadedScenes);
        // With the active scene gone, the remaining loaded scene takes its place.
        Assert.Same(launch, Loader.ActiveScene);
        Assert.Same(world.PersistentScene, survivor.Scene);
        Assert.False(survivor.IsDestroyed);
    }

    [Fact]
    public void RequestsThatCannotBeCarriedOutAreDoneAtOnceWithAReason()
    {
        using var log = Log.Capture();
        AddScene("Launch");
        var unknown = Loader.LoadAsync("Nowhere");
        var badIndex = Loader.LoadAsync(5);
        var notLoaded = Loader.UnloadAsync("Launch");
        var scene = Loader.Open("Launch")!;
        // Unloaded directly, which leaves the handle pointing to a scene that is no longer loaded.
        world.UnloadScene(scene);
        var stale = Loader.UnloadAsync(scene);

        // These are finished before any step, so a caller must check the result right away and not
        // wait for a frame.
        foreach (var op in new[] { unknown, badIndex, notLoaded, stale })
        {
            Assert.True(op.IsDone);
            Assert.False(op.Succeeded);
            Assert.NotNull(op.Error);
            // Only load requests are checked for a null scene; for unloads the expression is null
            // by itself.
            Assert.Null(op.IsUnload ? null : op.Scene);
        }

        Assert.Null(Loader.Open("Nowhere"));
        // A scene missing from the catalogue is logged as an error, while unloading one that is
        // not loaded is only a warning.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Nowhere"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Launch"));
    }

    [Fact]
    public void ABuilderThatThrowsLeavesNothingBehindAndRunsNoCallbacks()
    {
        using var log = Log.Capture();
        Loader.Catalogue.Add("Broken", _ =>
        {
            var root = world.CreateObject("root");
            AddProbe(root, "root");
            AddProbe(world.CreateObject("child", root.Transform), "child");
            // Thrown after two probes have been attached, so there is a half-built hierarchy to be
            // removed.
            throw new InvalidOperationException("builder broke");
        });
        var op = Loader.LoadAsync("Broken");
        world.StepFrames(2);

        Assert.True(op.IsDone);
        // The operation carries the bare exception message; the log holds the exception entry.
        Assert.Equal("builder broke", op.Error);
        Assert.Null(op.Scene);
        // Neither create nor destroy may appear: the objects are removed before their held-back
        // callbacks are released.
        Assert.Empty(events);
        Assert.DoesNotContain(Loader.LoadedScenes, s => s.Name == "Broken");
        Assert.Empty(world.AllRootObjects());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("builder broke"));
    }

    [Fact]
    public void FirstSceneReplacesTheEmptyUntitledSceneAndRunsTheBeforeLoadHooksOnce()
    {
        int hooks = 0;
        // The scene a new world begins with; it is empty here and gets dropped once a real one is
        // opened.
        var untitled = world.ActiveScene;
        Loader.BeforeFirstSceneLoad(() =>
        {
            // No build is in progress while the hook runs, so the service is created and enabled
            // at once, ahead of the "hook" entry.
            hooks++;
            var service = world.CreateObject("service");
            AddProbe(service, "service");
            service.SurviveSceneLoads();
            events.Add("hook");
        });
        Loader.Catalogue.Add("Launch", _ =>
        {
            var kept = world.CreateObject("kept");
            AddProbe(kept, "kept");
            // Called inside the builder, this takes the object out of the scene being built, so
            // Launch ends up with the launcher as its only root.
            kept.SurviveSceneLoads();
            AddProbe(world.CreateObject("launcher"), "launcher");
        });
        AddScene("Other", "other");

        var launch = Loader.Open(0)!;
        // A second Open must not run the hooks again.
        Loader.Open("Other");
        world.Step();

        Assert.Equal(1, hooks);
        Assert.False(untitled.IsLoaded);
        Assert.Equal(new[] { "Launch", "Other" }, Loader.LoadedScenes.Select(s => s.Name));
        Assert.Equal(new[] { "launcher" }, launch.RootObjects.Select(o => o.Name));
        Assert.Equal(new[] { "service", "kept" }, world.PersistentScene.RootObjects.Select(o => o.Name));
        Assert.Equal(new[]
        {
            "service:create", "service:enable", "hook",
            "kept:create", "kept:enable", "launcher:create", "launcher:enable", "other:create", "other:enable",
            "service:start@1", "kept:start@1", "launcher:start@1", "other:start@1",
            "service:update@1", "kept:update@1", "launcher:update@1", "other:update@1",
        }, events);
    }
}
