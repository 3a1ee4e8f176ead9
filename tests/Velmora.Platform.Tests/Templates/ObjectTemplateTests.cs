/*
 * Exercises ObjectTemplate along its whole path: a hierarchy is captured, turned into JSON, parsed
 * or loaded from disk, and instantiated into a world, or it is copied through Clone and
 * CaptureForClone. BuildSample supplies a source tree covering many kinds of field and reference,
 * and AssertSampleShape checks that a restored tree matches it. Other tests feed hand-written JSON
 * to Parse to pin defaults, error messages and asset failures. Each test builds its own worlds,
 * and lifecycle order is observed by registering an EventLog as a world service before
 * instantiating.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Tests.Templates;

public class ObjectTemplateTests
{
    /// <summary>
    /// Turns about all three axes, so x, y, z and w are all non-zero and differ; a dropped or
    /// swapped component would change the rotation.
    /// </summary>
    private static readonly Quaternion Tilt = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);

    /// <summary>
    /// Handles to the source objects, so a test can alter the source before or after capturing it
    /// and compare identities afterwards.
    /// </summary>
    private sealed class Sample
    {
        public required World World;
        public required SceneObject Root;
        public required Holder Holder;
        public required Probe P0;
        public required Probe P1;
        public required FakeAssets Assets;
        public required FakeAsset Art;
    }

    /// <summary>
    /// Builds Level with children Floor_0 and Outline, and Deep below Floor_0. No EventLog is
    /// registered in this world, so the fixtures' lifecycle methods record nothing while the sample
    /// is put together.
    /// </summary>
    private static Sample BuildSample()
    {
        var world = new World();
        var root = world.CreateObject("Level");
        var holder = root.AddComponent<Holder>();
        var floor = world.CreateObject("Floor_0", root.Transform);
        floor.Layer = 10;
        floor.Tag = "Floor";
        floor.Transform.LocalPosition = new Vector3(1, 2, 3);
        floor.Transform.LocalRotation = Tilt;
        floor.Transform.LocalScale = new Vector3(2, 2, 2);
        var p0 = floor.AddComponent<Probe>();
        p0.value = 7;
        // Points up to the root while the holder's fields point down to this probe. With such a
        // cycle, both objects must exist before either reference can be filled in.
        p0.back = holder;
        var deep = world.CreateObject("Deep", floor.Transform);
        var p1 = deep.AddComponent<Probe>();
        p1.value = 8;
        // The component's Enabled flag and the object's active flag, cleared two lines below, are
        // separate states. AssertSampleShape checks both after a restore.
        p1.Enabled = false;
        deep.SetActive(false);
        var outline = world.CreateObject("Outline", root.Transform);
        // Only data is filled here, so a sum of 6 in a restored copy shows that OnAfterRestore ran
        // after data was set.
        outline.AddComponent<Derived>().data = new[] { 1, 2, 3 };

        var assets = new FakeAssets();
        var art = new FakeAsset("thing");
        // The same art instance is registered under a path and assigned to the holder, which lets
        // a save write the path and a load return the identical object.
        assets.ByPath["Art/Thing"] = art;

        holder.count = 3;
        holder.speed = 0.1f;
        // Non-ASCII text and embedded quotes make the JSON writer and parser prove their escaping.
        holder.label = "ラベル \"quoted\"";
        holder.mode = Mode.Busy;
        holder.offset = new Vector3(0.5f, -1, 1e-7f);
        holder.turn = Tilt;
        holder.vertices = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) };
        holder.normals = new List<Vector3> { Vector3.UnitY, Vector3.UnitY };
        holder.indices = new[] { 0, 1, 0 };
        holder.words = new List<string> { "a", "b" };
        holder.target = deep;
        holder.pivot = floor.Transform;
        holder.probe = p1;
        holder.probes = new[] { p0, p1 };
        holder.settings = new Settings { volume = -3, label = "s", size = new Vector2(4, 5) };
        holder.asset = art;
        holder.maybe = 5;
        holder.tint = new Color(0.25f, 0.5f, 1, 0);
        holder.pixels = new[] { new Color32(1, 2, 3, 255), new Color32(0, 0, 0, 0) };
        holder.Hidden = 42;
        // Has no Stored attribute. The non-zero value makes a leak visible, since a restored
        // holder must show 0.
        holder.runtimeOnly = 99;
        return new Sample { World = world, Root = root, Holder = holder, P0 = p0, P1 = p1, Assets = assets, Art = art };
    }

    /// <summary>
    /// Checks a restored tree against the values set in BuildSample. It takes the art instance
    /// separately because assets are compared by identity, while the references between objects
    /// must resolve inside the given root.
    /// </summary>
    private static void AssertSampleShape(SceneObject root, FakeAsset art)
    {
        Assert.Equal("Level", root.Name);
        var holder = root.GetComponent<Holder>()!;
        var floor = root.Find("Floor_0")!;
        var deep = root.Find("Floor_0/Deep")!;
        var outline = root.Find("Outline")!;
        Assert.Equal(new[] { "Floor_0", "Outline" }, root.Transform.Children.Select(c => c.Name));
        Assert.Equal(10, floor.Layer);
        Assert.Equal("Floor", floor.Tag);
        Assert.Equal(new Vector3(1, 2, 3), floor.Transform.LocalPosition);
        // Compares by dot product instead of exact equality: two unit quaternions for the same
        // rotation give a value near 1, so small rounding differences pass.
        Assert.True(Quaternion.Dot(Tilt, floor.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(new Vector3(2, 2, 2), floor.Transform.LocalScale);
        Assert.False(deep.ActiveSelf);
        Assert.True(floor.ActiveSelf);

        Assert.Equal(3, holder.count);
        Assert.Equal(0.1f, holder.speed);
        Assert.Equal("ラベル \"quoted\"", holder.label);
        Assert.Equal(Mode.Busy, holder.mode);
        Assert.Equal(new Vector3(0.5f, -1, 1e-7f), holder.offset);
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, holder.vertices);
        Assert.Equal(new[] { Vector3.UnitY, Vector3.UnitY }, holder.normals);
        Assert.Equal(new[] { 0, 1, 0 }, holder.indices);
        Assert.Equal(new[] { "a", "b" }, holder.words);
        Assert.Equal(5, holder.maybe);
        Assert.True(new Color(0.25f, 0.5f, 1, 0).Equals(holder.tint));
        Assert.Equal(new[] { new Color32(1, 2, 3, 255), new Color32(0, 0, 0, 0) }, holder.pixels);
        Assert.Equal(42, holder.Hidden);
        Assert.Equal(0, holder.runtimeOnly);
        Assert.NotNull(holder.settings);
        // Settings is a nested stored object, so its members are compared by value; the tuple
        // checks all three at once.
        Assert.Equal((-3f, "s", new Vector2(4, 5)), (holder.settings!.volume, holder.settings.label, holder.settings.size));
        Assert.Same(art, holder.asset);

        // Internal references point into this instance.
        Assert.Same(deep, holder.target);
        Assert.Same(floor.Transform, holder.pivot);
        Assert.Same(deep.GetComponent<Probe>(), holder.probe);
        Assert.Equal(new[] { floor.GetComponent<Probe>(), deep.GetComponent<Probe>() }, holder.probes);
        Assert.Same(holder, floor.GetComponent<Probe>()!.back);
        Assert.False(deep.GetComponent<Probe>()!.Enabled);
        // The field starts at -1 and becomes 1 + 2 + 3 = 6 only when OnAfterRestore has run with
        // the restored data.
        Assert.Equal(6, outline.GetComponent<Derived>()!.sum);
    }

    /// <summary>
    /// Full round trip through text into a different world, so nothing in the result can rely on
    /// the source world's objects.
    /// </summary>
    [Fact]
    public void SaveLoadInstantiateKeepsHierarchyFieldsAndReferences()
    {
        var s = BuildSample();
        // Keeps the first JSON text, because the last assertion captures the instance again and
        // compares the two strings exactly.
        var json = ObjectTemplate.Capture(s.Root, s.Assets).ToJson();

        var loaded = ObjectTemplate.Parse(json, "Levels/Sample.template.json", s.Assets);
        var world = new World();
        var parent = world.CreateObject("LevelRoot");
        var instance = loaded.Instantiate(parent.Transform);

        Assert.Same(parent.Transform, instance.Transform.Parent);
        AssertSampleShape(instance, s.Art);
        // Saving the instance again gives the same file: nothing is lost or invented on the way.
        Assert.Equal(json, ObjectTemplate.Capture(instance, s.Assets).ToJson());
    }

    /// <summary>
    /// Pins the on-disk shape of each kind of value, which a round trip alone would miss: a writer
    /// and reader that changed together would still agree with each other while existing files
    /// stopped loading.
    /// </summary>
    [Fact]
    public void NumberListsAreFlatArraysInTheFile()
    {
        var s = BuildSample();
        var file = JsonNode.Parse(ObjectTemplate.Capture(s.Root, s.Assets).ToJson())!;
        // The holder is the first component of the root, hence index 0.
        var fields = file["root"]!["components"]![0]!["fields"]!;

        Assert.Equal("[1,2,3,4,5,6]", fields["vertices"]!.ToJsonString());
        // Two UnitY vectors become 0,1,0 followed by 0,1,0. A vector list carries no nesting, so
        // its length must be a multiple of three when read.
        Assert.Equal("[0,1,0,0,1,0]", fields["normals"]!.ToJsonString());
        Assert.Equal("[0,1,0]", fields["indices"]!.ToJsonString());
        Assert.Equal("[0.25,0.5,1,0]", fields["tint"]!.ToJsonString());
        Assert.Equal("[1,2,3,255,0,0,0,0]", fields["pixels"]!.ToJsonString());
        Assert.Equal("\"Busy\"", fields["mode"]!.ToJsonString());
        Assert.Equal("{\"asset\":\"Art/Thing\"}", fields["asset"]!.ToJsonString());
        // A component reference names the object by id and the component by its index on that
        // object; here that is the first component of Deep.
        Assert.Equal("{\"ref\":2,\"component\":0}", fields["probe"]!.ToJsonString());
        // The key comes from the name given to the Stored attribute, not from the private field's
        // own name.
        Assert.Equal("42", fields["secret"]!.ToJsonString());
        Assert.Null(fields["runtimeOnly"]);
        Assert.Equal("Test.Holder", file["root"]!["components"]![0]!["type"]!.GetValue<string>());
    }

    /// <summary>
    /// Changes an array element, a list, a nested object and a child transform in the first
    /// instance, then checks the second in full. Any value shared between the instances, or with
    /// the template, would show up there.
    /// </summary>
    [Fact]
    public void TwoInstancesOfOneTemplateAreIndependent()
    {
        var s = BuildSample();
        var template = ObjectTemplate.Parse(ObjectTemplate.Capture(s.Root, s.Assets).ToJson(), "t", s.Assets);
        var world = new World();
        var a = template.Instantiate(world);
        var b = template.Instantiate(world);

        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        ha.vertices[0] = Vector3.Zero;
        ha.normals.Clear();
        ha.settings!.volume = 0;
        a.Find("Floor_0")!.Transform.LocalPosition = Vector3.Zero;

        AssertSampleShape(b, s.Art);
        Assert.Same(b.Find("Floor_0/Deep"), hb.target);
        Assert.NotSame(ha.probe, hb.probe);
    }

    /// <summary>
    /// Clones within the same world, then edits the source, to tell apart what is copied, what is
    /// redirected into the clone and what stays shared.
    /// </summary>
    [Fact]
    public void CloneIsIndependentAndPointsIntoItself()
    {
        var s = BuildSample();
        var outside = s.World.CreateObject("Outside");
        var outsideProbe = outside.AddComponent<Probe>();
        // Mixes one probe from inside the cloned hierarchy with one outside it, so a single array
        // must have its first entry redirected and its second left alone.
        s.Holder.probes = new[] { s.P0, outsideProbe };

        var clone = ObjectTemplate.Clone(s.Root);
        var ch = clone.GetComponent<Holder>()!;

        Assert.NotSame(s.Root, clone);
        Assert.Same(clone.Find("Floor_0/Deep"), ch.target);
        Assert.Same(clone.Find("Floor_0")!.GetComponent<Probe>(), ch.probes[0]);
        Assert.Same(outsideProbe, ch.probes[1]);   // outside the hierarchy: shared, as before
        Assert.Same(s.Art, ch.asset);               // assets are shared, never copied

        // These edits touch an array element, a list, a nested object and a plain field of the
        // source after cloning; the clone must still show the earlier values.
        s.Holder.vertices[0] = new Vector3(9, 9, 9);
        s.Holder.words.Add("c");
        s.Holder.settings!.label = "changed";
        s.P0.value = 100;
        Assert.Equal(new Vector3(1, 2, 3), ch.vertices[0]);
        Assert.Equal(new[] { "a", "b" }, ch.words);
        Assert.Equal("s", ch.settings!.label);
        Assert.Equal(7, clone.Find("Floor_0")!.GetComponent<Probe>()!.value);
        // One Clone call must trigger OnBeforeStore exactly once on the source component, so a
        // second capture pass would fail here.
        Assert.Equal(1, s.Root.Find("Outline")!.GetComponent<Derived>()!.stores);
    }

    /// <summary>
    /// Covers both placement rules. With a parent given, the local position is kept; without one,
    /// the world position is. The root sits at (5, 0, 0) and Floor_0 at local (1, 2, 3), so the two
    /// results differ.
    /// </summary>
    [Fact]
    public void CloneOfComponentReturnsTheMatchingComponentAndKeepsWorldPose()
    {
        var s = BuildSample();
        s.Root.Transform.LocalPosition = new Vector3(5, 0, 0);
        var parent = s.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(0, 10, 0);

        // Passing a component clones the object that owns it and returns the matching component on
        // the copy. Local (1, 2, 3) is kept under the parent, whatever the source's world position
        // was.
        var underParent = ObjectTemplate.Clone(s.P0, parent.Transform);
        Assert.Equal("Floor_0", underParent.Name);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), underParent.Transform.LocalPosition);

        var floor = s.Root.Find("Floor_0")!;
        // The copy has no parent to supply the root's offset, so its own position must become (6,
        // 2, 3) to stay where the source is.
        var free = ObjectTemplate.Clone(floor);
        Assert.Null(free.Transform.Parent);
        Assert.True(Vector3.Distance(floor.Transform.Position, free.Transform.Position) < 1e-5f);
        Assert.Contains(free, s.World.ActiveScene.RootObjects);
    }

    /// <summary>
    /// The root's create entry reads values from Deep, two levels down, so it can only be right if
    /// the whole tree was built and linked before the first OnCreate.
    /// </summary>
    [Fact]
    public void EveryFieldAndReferenceIsSetBeforeAnyOnCreate()
    {
        var s = BuildSample();
        var template = ObjectTemplate.Parse(ObjectTemplate.Capture(s.Root, s.Assets).ToJson(), "t", s.Assets);
        var world = new World();
        var log = new EventLog();
        // Must be registered before Instantiate, because the fixtures look the log up at the
        // moment a lifecycle method runs.
        world.SetService(log);

        template.Instantiate(world);

        // Creates (with fields and references already in place) come before any enable; the inactive
        // "Deep" object is not created until it becomes active.
        Assert.Equal(new[]
        {
            "Level:create count=3 probe=8 target=Deep",
            "Floor_0:probe-create value=7",
            "Level:enable",
        }, log);
    }

    /// <summary>
    /// Checks that a given pose replaces the root's own, and that a suspended instance runs no
    /// lifecycle methods until ResumeLifecycle is called on it.
    /// </summary>
    [Fact]
    public void InstantiateAtPoseAndSuspendedUnderParent()
    {
        var s = BuildSample();
        var template = ObjectTemplate.CaptureForClone(s.Root);
        var world = s.World;
        var log = new EventLog();
        world.SetService(log);

        var placed = template.Instantiate(world, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 2, 0), placed.Transform.Position);

        // Drops the entries written by the placed instance, so the empty check below speaks only
        // for the suspended one.
        log.Clear();
        var held = template.Instantiate(world, suspended: true);
        Assert.Empty(log);
        world.ResumeLifecycle(held);
        Assert.Contains("Level:create count=3 probe=8 target=Deep", log);
    }

    /// <summary>
    /// The typed overload demands that the root object carries the component. Derived exists in the
    /// sample, but on the child Outline, so asking for it must throw.
    /// </summary>
    [Fact]
    public void InstantiateOfTypedRootChecksBeforeBuilding()
    {
        var s = BuildSample();
        var template = ObjectTemplate.CaptureForClone(s.Root);
        var world = new World();
        Assert.NotNull(template.Instantiate<Holder>(world));
        Assert.True(template.RootHas<Holder>());
        Assert.Throws<InvalidOperationException>(() => template.Instantiate<Derived>(world));
        // The one root comes from the successful Holder call; the rejected call must not have
        // added a second.
        Assert.Single(world.ActiveScene.RootObjects);
    }

    /// <summary>
    /// A minimal file: version, transforms and the root's id are left out, the references point to
    /// a child that appears later, and component types are selected both by stored name and by the
    /// bare name Probe.
    /// </summary>
    [Fact]
    public void HandWrittenFileUsesDefaultsIdsAndTypeSelectors()
    {
        const string json = """
            {
              // comments and trailing commas are allowed in hand-written files
              "root": {
                "name": "Effect",
                "components": [ { "type": "Test.Holder", "fields": { "probe": { "ref": 7, "component": "Test.Probe" }, "pivot": { "ref": 7 } } } ],
                "children": [ { "id": 7, "name": "Part", "components": [ { "type": "Probe", "fields": { "value": 3 } } ] }, ],
              }
            }
            """;
        var root = ObjectTemplate.Parse(json, "Effect/X.template.json").Instantiate(new World());
        var holder = root.GetComponent<Holder>()!;
        Assert.Equal(3, holder.probe!.value);
        Assert.Same(root.Find("Part")!.Transform, holder.pivot);
        Assert.Equal(2.5f, holder.speed);   // not in the file: the component's initial value
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
    }

    /// <summary>
    /// Pairs of file text and a fragment the error must contain. The fragments pin how a fault is
    /// located, by object path, component and member: "A/B.layr" is member layr on child B of A,
    /// and "probes[0]" is the first array element.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { """{ "root": { "name": "A", "components": [ """, "damaged JSON at line" },
        { """{ "root": { "name": "A", "components": [ { "type": "NoSuchThing" } ] } }""", "A component 0.type: unknown component type 'NoSuchThing'" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Probe", "fields": { "valu": 1 } } ] } }""", "A Probe.valu: unknown member" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Probe", "fields": { "value": "x" } } ] } }""", "A Probe.value: expected a number" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Probe", "fields": { "value": 1.5 } } ] } }""", "A Probe.value: expected a whole number" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Holder", "fields": { "vertices": [1, 2] } } ] } }""", "Holder.vertices: expected a flat array of numbers, 3 per Vector3" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Holder", "fields": { "probes": [ { "ref": 4 } ] } } ] } }""", "Holder.probes[0]: no object with id 4" },
        { """{ "root": { "id": 1, "name": "A", "components": [ { "type": "Test.Holder", "fields": { "probe": { "ref": 1 } } } ] } }""", "Holder.probe: A has no Probe component" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Holder", "fields": { "mode": "Sleeping" } } ] } }""", "Holder.mode: 'Sleeping' is not a member of Mode" },
        { """{ "root": { "name": "A", "children": [ { "name": "B", "layr": 3 } ] } }""", "A/B.layr: unknown member" },
        { """{ "root": { "name": "A", "layer": 40 } }""", "A.layer: layer 40 is outside 0..31" },
        { """{ "version": 2, "root": { "name": "A" } }""", "version: version 2 is not supported" },
        { """[1, 2]""", "a template file holds one JSON object" },
        { """{ "root": { "name": "A", "components": [ { "type": "Test.Holder", "fields": { "pixels": [1, 2, 3, 256] } } ] } }""", "Holder.pixels: a Color32 channel is a whole number 0..255" },
    };

    /// <summary>
    /// The exception must come from Parse itself, so these faults surface before any object is
    /// created. The message starts with the name passed to Parse, which needs no real file behind
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFilesNameTheFileAndMember(string json, string expected)
    {
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "Levels/Bad.template.json"));
        Assert.StartsWith("Levels/Bad.template.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The failing asset sits on child B, so A is already under construction when the error strikes
    /// and has to be removed again.
    /// </summary>
    [Fact]
    public void FailureWhileBuildingLeavesNothingBehind()
    {
        // The asset resolver is only consulted while building, after the file passed its checks.
        const string json = """{ "root": { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Test.Holder", "fields": { "asset": { "asset": "Boom" } } } ] } ] } }""";
        var template = ObjectTemplate.Parse(json, "t.template.json", new ThrowingAssets());
        var world = new World();
        var log = new EventLog();
        world.SetService(log);
        var parent = world.CreateObject("Parent");

        var e = Assert.Throws<TemplateException>(() => template.Instantiate(parent.Transform));
        // The resolver's IOException must arrive as a TemplateException that also tells which
        // object and field were being filled.
        Assert.Contains("A/B Holder.asset", e.Message);
        Assert.Equal(0, parent.Transform.ChildCount);
        // Only Parent remains at scene level, and the empty log below shows that no OnCreate or
        // OnEnable ran for the abandoned objects.
        Assert.Single(world.ActiveScene.RootObjects);
        Assert.Empty(log);
    }

    /// <summary>
    /// Throws on load, unlike FakeAssets, which reports a missing asset by returning null; the two
    /// outcomes are handled differently.
    /// </summary>
    private sealed class ThrowingAssets : IAssetResolver
    {
        public object? Load(string path, Type type) => throw new IOException("disk on fire");

        public bool TryGetPath(object asset, out string path) { path = ""; return false; }
    }

    /// <summary>
    /// A resolver that returns null is not fatal: the object is still built with a null field, and
    /// the warning names the file, the object, the field and the missing path.
    /// </summary>
    [Fact]
    public void MissingAssetLeavesFieldEmptyWithWarning()
    {
        const string json = """{ "root": { "name": "A", "components": [ { "type": "Test.Holder", "fields": { "asset": { "asset": "Nope" } } } ] } }""";
        // Capturing starts before Instantiate because the warning is raised during that call.
        using var capture = Log.Capture();
        var root = ObjectTemplate.Parse(json, "t.template.json", new FakeAssets()).Instantiate(new World());
        Assert.Null(root.GetComponent<Holder>()!.asset);
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("t.template.json: A Holder.asset") && m.Contains("\"Nope\""));
    }

    /// <summary>
    /// Two different outcomes when saving: a reference leaving the hierarchy is omitted with a
    /// warning, while an asset the resolver has no path for stops the capture with an exception.
    /// </summary>
    [Fact]
    public void SavingDropsOutsideReferencesAndRefusesAssetsWithoutPath()
    {
        var s = BuildSample();
        var outside = s.World.CreateObject("Outside");
        s.Holder.target = outside;
        using (var capture = Log.Capture())
        {
            var file = JsonNode.Parse(ObjectTemplate.Capture(s.Root, s.Assets).ToJson())!;
            Assert.Null(file["root"]!["components"]![0]!["fields"]!["target"]);
            Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("Level Holder.target"));
        }

        s.Holder.asset = new FakeAsset("made in code");
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Capture(s.Root, s.Assets));
        Assert.Contains("Level Holder.asset", e.Message);
        // The clone capture accepts the same pathless asset, since a clone can share the instance
        // in memory, but the template reports that it cannot be written to a file.
        Assert.False(ObjectTemplate.CaptureForClone(s.Root).CanSave);
    }

    [Fact]
    public void SaveWritesAFileThatLoadFileReads()
    {
        var s = BuildSample();
        var dir = Directory.CreateTempSubdirectory("velmora-templates");
        try
        {
            // The Levels folder does not exist yet, so Save has to create it for the load to
            // succeed.
            var file = Path.Combine(dir.FullName, "Levels", "Sample.template.json");
            ObjectTemplate.Save(s.Root, file, s.Assets);
            var loaded = ObjectTemplate.LoadFile(file, s.Assets);
            AssertSampleShape(loaded.Instantiate(new World()), s.Art);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left on disk.
            dir.Delete(recursive: true);
        }
    }
}
