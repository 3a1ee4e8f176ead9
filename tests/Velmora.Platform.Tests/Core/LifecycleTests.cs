/*
 * Pins down the order in which a behaviour's callbacks run as objects are created, activated,
 * stepped and destroyed. A recording behaviour writes a tagged entry for each callback into one
 * static list, with the frame number for updates. Run clears that list, hands the script a new
 * world and returns a copy of what was recorded, and each test compares it with the expected
 * sequence. Because the list is shared, recorders belong only inside a script given to Run.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Events = new();
        public string Tag = "";
        public Action<Recorder>? OnTick;

        protected override void OnCreate() => Events.Add(Tag + ":create");
        protected override void OnEnable() => Events.Add(Tag + ":enable");
        protected override void OnStart() => Events.Add(Tag + ":start");
        /// <summary>
        /// The entry is written before OnTick runs, so a tick that throws or creates objects is
        /// still recorded first.
        /// </summary>
        protected override void OnUpdate() { Events.Add(Tag + ":update@" + World.Time.FrameCount); OnTick?.Invoke(this); }
        protected override void OnLateUpdate() => Events.Add(Tag + ":late@" + World.Time.FrameCount);
        protected override void OnDisable() => Events.Add(Tag + ":disable");
        protected override void OnDestroy() => Events.Add(Tag + ":destroy");
    }

    private static List<string> Run(Action<World, List<string>> script)
    {
        var events = new List<string>();
        // The lock covers the whole script, so tests running at the same time cannot mix their
        // entries. Clearing at the start also drops what a failed script left behind.
        lock (Recorder.Events)
        {
            Recorder.Events.Clear();
            var world = new World();
            script(world, Recorder.Events);
            // Copied while the lock is held, since the next run clears the shared list.
            events.AddRange(Recorder.Events);
        }

        return events;
    }

    private static Recorder Add(SceneObject obj, string tag)
    {
        // On an active object OnCreate and OnEnable run inside AddComponent, before the tag could
        // be set. Adding while inactive holds them back until SetActive(true), so the entries
        // carry the tag.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Tag = tag;
        obj.SetActive(true);
        return r;
    }

    [Fact]
    public void FullOrderFromCreationToDestruction()
    {
        var events = Run((world, _) =>
        {
            var obj = world.CreateObject("a");
            Add(obj, "a");
            world.Step();
            world.Destroy(obj);
            // Destroy only marks the object. It still gets its update and late update in frame 2
            // and is disabled and destroyed after them.
            Assert.False(obj.IsDestroyed);
            world.Step();
            Assert.True(obj.IsDestroyed);
        });

        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:update@1", "a:late@1", "a:update@2", "a:late@2", "a:disable", "a:destroy" }, events);
    }

    [Fact]
    public void ObjectCreatedDuringATickStartsOnTheNextFrame()
    {
        var events = Run((world, _) =>
        {
            var spawner = Add(world.CreateObject("s"), "s");
            spawner.OnTick = self =>
            {
                // The child is created and enabled on the spot, in the middle of frame 1's
                // updates, but its start and first update wait for frame 2.
                if (self.World.Time.FrameCount == 1) Add(self.World.CreateObject("child"), "c");
            };
            world.StepFrames(2);
        });

        Assert.Equal(new[] { "s:create", "s:enable", "s:start", "s:update@1", "c:create", "c:enable", "s:late@1", "c:start", "s:update@2", "c:update@2", "s:late@2", "c:late@2" }, events);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndAnInactiveObjectIsNotCreated()
    {
        var events = Run((world, _) =>
        {
            var parent = world.CreateObject("p");
            var child = world.CreateObject("c", parent.Transform);
            Add(child, "c");
            parent.SetActive(false);
            Assert.False(child.ActiveInHierarchy);
            var late = world.CreateObject("late", parent.Transform);
            // The parent is inactive, so nothing is called yet and setting the tag after
            // AddComponent is early enough.
            late.AddComponent<Recorder>().Tag = "late";
            // Frame 1 records nothing: "c" was disabled before it ever started, so its start moves
            // to frame 2 along with that of "late".
            world.Step();
            parent.SetActive(true);
            world.Step();
        });

        Assert.Equal(new[] { "c:create", "c:enable", "c:disable", "c:enable", "late:create", "late:enable", "c:start", "late:start", "c:update@2", "late:update@2", "c:late@2", "late:late@2" }, events);
    }

    [Fact]
    public void SuspendedHierarchyIsCreatedBeforeAnyIsEnabled()
    {
        var events = Run((world, _) =>
        {
            var root = world.CreateObject("root", suspended: true);
            // Suspension holds the callbacks back although the object is active, so the tags can
            // be set directly.
            root.AddComponent<Recorder>().Tag = "r";
            var child = world.CreateObject("child", root.Transform);
            child.AddComponent<Recorder>().Tag = "c";
            Assert.Empty(Recorder.Events);
            world.ResumeLifecycle(root);
        });

        // Both creates come before both enables, so an OnEnable may rely on the rest of the
        // hierarchy having been created.
        Assert.Equal(new[] { "r:create", "c:create", "r:enable", "c:enable" }, events);
    }

    [Fact]
    public void DisabledBehaviourIsCreatedButNeverStartedOrTicked()
    {
        var events = Run((world, _) =>
        {
            var obj = world.CreateObject("a");
            obj.SetActive(false);
            var r = obj.AddComponent<Recorder>();
            r.Tag = "a";
            // Disabled before the object is first activated, so creation still runs but enable
            // does not. That is also why no disable entry comes before the destroy.
            r.Enabled = false;
            obj.SetActive(true);
            world.StepFrames(2);
            world.DestroyImmediate(obj);
        });

        Assert.Equal(new[] { "a:create", "a:destroy" }, events);
    }

    [Fact]
    public void ExceptionInATickIsLoggedAndOthersStillTick()
    {
        using var log = Velmora.Platform.Logging.Log.Capture();
        var events = Run((world, _) =>
        {
            var bad = Add(world.CreateObject("bad"), "bad");
            bad.OnTick = _ => throw new InvalidOperationException("boom");
            // Added after the failing one, so its update shows that the exception did not end the
            // frame's loop.
            Add(world.CreateObject("good"), "good");
            world.Step();
        });

        Assert.Contains("good:update@1", events);
        Assert.Contains(log.Lines, l => l.Level == Velmora.Platform.Logging.LogLevel.Exception && l.Message.Contains("boom"));
    }
}
