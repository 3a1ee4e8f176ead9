/*
 * Guards the shipped levels by tying together the manifest in tools/levels, the committed
 * templates and the bundle lists. One test runs make-level again for each manifest line and
 * compares the results with the committed files; another checks the bundles. The theories take
 * their cases from the manifest and look at solvability, real dropper play and colour separation.
 * Plan turns floor colours into numbers for LevelSolver, and its moves are carried out either by
 * Play, directly on the floors, or by the real dropper on a PlayField.
 */
using System.CommandLine;
using System.Numerics;
using R3;
using Velmora.Desktop.Commands;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Authoring;

/// <summary>The levels we ship: regenerated from their sources, listed by the bundles, and playable to the end.</summary>
public class ShippedLevelsTests
{
    private static readonly string[] sharedOptions = { "--empty-color", "FFFFFFFF", "--discard", "0" };

    /// <summary>
    /// Blank lines and lines starting with '#' are skipped. The first word is the level name, the
    /// second the picture without ".png", and the rest are make-level options. A line of two words
    /// gives no options; a line of one word throws.
    /// </summary>
    private static IEnumerable<(string Name, string Picture, string[] Options)> Manifest() =>
        File.ReadAllLines(RepositoryFolder.Path("tools", "levels", "levels.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(w => (w[0], w[1], w[2..]));

    /// <summary>
    /// Dropping empty entries lets the file end with a newline. Only '\n' is split on, so a '\r'
    /// would stay in the name and the lookup against the manifest would fail.
    /// </summary>
    private static string[] Bundle(string name) =>
        File.ReadAllText(RepositoryFolder.Path("assets", "LevelBundles", name + ".txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// File order matters here: index 0 is the bundle that must hold the whole set of levels and
    /// open with the teaching levels.
    /// </summary>
    private static string[] BundleNames() =>
        File.ReadAllText(RepositoryFolder.Path("assets", "Bundles", "Level.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A new manifest line adds a case to each of the three theories below without a change here.
    /// </summary>
    public static TheoryData<string> LevelNames => new(Manifest().Select(m => m.Name));

    [Fact]
    public void EveryTemplateRegeneratesIdenticallyFromItsPicture()
    {
        var folder = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            var levels = Manifest().ToList();
            // A lower bound, so that a truncated manifest cannot pass by leaving little to
            // compare.
            Assert.True(levels.Count >= 30, $"{levels.Count} levels");
            foreach (var (name, picture, options) in levels)
            {
                var output = Path.Combine(folder, name + ".template.json");
                var args = new[] { "make-level", RepositoryFolder.Path("tools", "levels", "images", picture + ".png"), "--out", output, "--log", Path.Combine(folder, "log.txt") }
                    .Concat(sharedOptions).Concat(options).ToArray();
                var errors = new StringWriter();
                // Runs the command line inside the test process. Normal output is discarded, while
                // error text is kept for the failure message.
                int exit = VelmoraCommandLine.Build().Parse(args).Invoke(new InvocationConfiguration { Output = new StringWriter(), Error = errors });

                Assert.True(exit == 0, $"{name}: {errors}");
                // Comparing with == instead of Assert.Equal keeps whole templates out of the
                // failure message, which names the level and the script to run.
                Assert.True(File.ReadAllText(RepositoryFolder.Path("assets", "Levels", name + ".template.json")) == File.ReadAllText(output),
                    $"{name}: the committed template differs from its source; run tools/levels/make_levels.sh");
            }

            // Both sides are sorted but not made distinct, so a template without a manifest line,
            // a line without a template and a name listed twice all fail. The suffix is cut by
            // length because removing one extension would leave ".template".
            var committed = Directory.GetFiles(RepositoryFolder.Path("assets", "Levels"), "*.template.json").Select(f => Path.GetFileName(f)[..^".template.json".Length]);
            Assert.Equal(levels.Select(l => l.Name).Order(), committed.Order());
        }
        finally
        {
            // Runs after a failed assertion too, so the generated files do not pile up.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BundlesListShippedLevelsAndTheFirstTeachesOneTwoThreeMoves()
    {
        var names = BundleNames();
        Assert.StartsWith("1_", names[0]);
        Assert.True(names.Length >= 3);
        var levels = Manifest().Select(m => m.Name).ToHashSet();
        foreach (var bundle in names)
        {
            var list = Bundle(bundle);
            Assert.NotEmpty(list);
            Assert.All(list, level => Assert.Contains(level, levels));
            Assert.Equal(list.Length, list.Distinct().Count());
        }

        // The first bundle must contain the full manifest; its order is free except for the first
        // three levels, checked next.
        Assert.Equal(levels.Order(), Bundle(names[0]).Order());
        // Moves from Play are suck and insert pairs, so the first three levels need one, two and
        // three pairs.
        var firstThree = Bundle(names[0]).Take(3).Select(n => Play(n).Moves);
        Assert.Equal(new[] { 1, 2, 3 }, firstThree);
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void LevelIsProvenSolvableAndCompletesWhenItsMovesArePlayed(string name)
    {
        var (moves, done, distinctInks) = Play(name);

        Assert.True(moves > 0, $"{name} starts solved");
        Assert.True(done, $"{name} did not complete");
        Assert.InRange(distinctInks, 1, 7);
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void DropperPlaysTheSolversMovesToCompletionOnThePlayField(string name)
    {
        // Steps of 1/30 second make the dropper's timing the same on each run.
        var world = new World(new FixedStepClock(1.0 / 30));
        var field = PlayField.Create(world);
        var level = field.PlaceLevel(AssetLoader.Of(world).Load<ObjectTemplate>("Levels/" + name)!, name, 0);
        var dropper = field.Dropper;
        dropper.Reset();
        int done = 0, finished = 0;
        // Counted instead of flagged, so that a level reporting completion twice fails the check
        // at the end.
        level.LevelDoneStream.Subscribe(_ => done++);
        dropper.SuckInkFinishedStream.Subscribe(_ => finished++);
        dropper.InsertInkFinishedStream.Subscribe(_ => finished++);
        world.Step();
        var plan = Plan(level.PaintFloors);

        foreach (var move in plan)
        {
            var floor = level.PaintFloors[move.Floor];
            // Over the floor, as the tap control puts it before it acts.
            var centre = floor.BoundingCircleCenter;
            // Only X and Z follow the floor; the dropper keeps its own height.
            dropper.Transform.Position = new Vector3(centre.X, dropper.Transform.Position.Y, centre.Z);
            // Read before the action starts, so a finish raised during the start call is counted
            // as well.
            int before = finished;
            if (move.Action == SolverAction.Suck) dropper.StartSuckingInk(floor);
            else dropper.StartInsertingInk(floor);
            // Waits for the finish event and for an idle dropper, since the next move may start
            // only after both. The cap of 600 frames is 20 seconds of game time, so a stuck move
            // fails instead of hanging the run.
            for (int frame = 0; frame < 600 && (finished == before || dropper.IsBusy); frame++) world.Step();
            Assert.True(finished == before + 1 && !dropper.IsBusy, $"{name}: {move} did not finish");
        }

        Assert.Equal(1, done);
        // Here a suck and an insert count separately, unlike the pairs that Play returns.
        Assert.Equal(plan.Count, dropper.MoveCount);
        Assert.Equal(1f, level.LevelPercentageStream.CurrentValue);
    }

    /// <summary>
    /// Numbers the inks for the solver. Origin and current colours share one list, so an ink has
    /// the same number on both sides.
    /// </summary>
    private static IReadOnlyList<SolverMove> Plan(IReadOnlyList<PaintFloor> floors)
    {
        var ids = new List<Color>();
        // Gives numbers in order of first appearance: red, blue, red, clear becomes 0, 1, 0,
        // Empty. An unseen colour is appended, and its number is then the last index.
        int Id(Color c)
        {
            if (c == Color.Clear) return LevelSolver.Empty;
            int i = ids.FindIndex(x => x == c);
            if (i < 0) ids.Add(c);
            return i < 0 ? ids.Count - 1 : i;
        }

        var origin = floors.Select(f => Id(f.OriginPaintColor)).ToArray();
        // IsEmpty is asked first, so whatever colour an empty floor reports does not enter the
        // numbering.
        var current = floors.Select(f => f.IsEmpty ? LevelSolver.Empty : Id(f.CurrentPaintColor)).ToArray();
        // The solver returns null when a level cannot be solved; throwing here fails whichever
        // test asked for the plan.
        return LevelSolver.Solve(origin, current) ?? throw new InvalidOperationException("no plan");
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void InksOfALevelStayApartForColourBlindPlayers(string name)
    {
        var world = new World();
        var loader = new AssetLoader(RepositoryFolder.Path("assets"));
        var level = loader.Load<ObjectTemplate>("Levels/" + name)!.Instantiate<Level>(world);
        // The spare floors' white outlines count as a colour the inks must stand apart from.
        var colours = level.PaintFloors.Select(f => f.IsOriginEmpty ? Color.White : f.OriginPaintColor).Distinct().ToList();

        // Compares each pair once: four colours make six comparisons.
        for (int i = 0; i < colours.Count; i++)
        {
            for (int j = i + 1; j < colours.Count; j++)
            {
                float difference = ColourVision.SmallestDifference(colours[i], colours[j]);
                Assert.True(difference >= 15f, $"{name}: {colours[i]} and {colours[j]} are only {difference:0.0} apart");
            }
        }
    }

    /// <summary>
    /// Loads a level as the game does, plans it with the solver and carries the plan out on its floors with
    /// the dropper's own arithmetic (suck a floor empty, insert until full), reporting each finished insert.
    /// </summary>
    private static (int Moves, bool Done, int DistinctInks) Play(string name)
    {
        var world = new World();
        var loader = new AssetLoader(RepositoryFolder.Path("assets")).AttachTo(world);
        var template = loader.Load<ObjectTemplate>("Levels/" + name) ?? throw new InvalidOperationException($"no template for {name}");
        var level = template.Instantiate<Level>(world);
        // Takes the place of the dropper's insert-finished stream, which the level is given in
        // Initialize.
        var insertFinished = new Subject<Unit>();
        level.Initialize(insertFinished, name, 0);
        bool done = false;
        level.LevelDoneStream.Subscribe(_ => done = true);
        world.Step();

        var floors = level.PaintFloors;
        // Planned before ink moves, because the solver works from the floors' current colours.
        var plan = Plan(floors);
        // Floors with an empty origin are spares and add no ink. Colours are counted after
        // conversion to Color32.
        int inks = floors.Where(f => !f.IsOriginEmpty).Select(f => (Color32)f.OriginPaintColor).Distinct().Count();

        Color pipette = Color.Clear;
        foreach (var move in plan)
        {
            var floor = floors[move.Floor];
            if (move.Action == SolverAction.Suck)
            {
                Assert.True(floor.IsFull, $"{name}: sucking a floor that is not full");
                // The colour is taken while the floor is still full, before SuckInk empties it.
                pipette = floor.CurrentPaintColor;
                floor.SuckInk(1f);
            }
            else
            {
                Assert.True(floor.IsEmpty, $"{name}: inserting into a floor that is not empty");
                floor.InsertInk(pipette, 1f);
                // Sent after the ink is in place, so a level that reacts at once sees the filled
                // floor.
                insertFinished.OnNext(Unit.Default);
            }

            world.Step();
        }

        // The pipette holds one ink, so sucks and inserts alternate and two solver moves make one
        // player move: a plan of 4 returns 2.
        return (plan.Count / 2, done, inks);
    }
}
