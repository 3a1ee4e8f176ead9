/*
 * Exercises a level's progress, its completion and the tilt of its reflections, through a LevelRig
 * that instantiates the level from a captured template. Pouring fills a floor and then sends the
 * insert-finished signal, and that signal is what makes the level work out its progress again.
 * Progress is the share of correct floors among those with a colour to reach, so with two such
 * floors it moves in steps of 0.5. The tilt tests feed scripted accelerometer readings by frame
 * number and compare the shader rows that the level hands to its floors. The rig has already
 * stepped the world once when a test begins, so the next step is frame 2.
 */
using System.Numerics;
using R3;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;

namespace Velmora.Tests.Game;

public class LevelTests
{
    /// <summary>
    /// The three colours lie far apart in at least two channels, so no pair can pass as equal
    /// within the colour tolerance.
    /// </summary>
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 1f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f, 1f);

    // Two floors to fill, and one that starts full of green but must end empty.
    private static LevelRig ThreeFloors(double step = 1.0 / 60.0) =>
        new(step, (Blue, Color.Clear), (Red, Color.Clear), (Color.Clear, Green));

    [Fact]
    public void AStoredLevelKnowsItsFloorsAndStartsAtZero()
    {
        var rig = ThreeFloors();
        var seen = new List<float>();

        // Subscribing delivers the current progress at once, which is why a single 0 is seen
        // without any insert.
        rig.Level.LevelPercentageStream.Subscribe(seen.Add);

        Assert.Equal(3, rig.Level.PaintFloors.Count);
        // The third floor has a clear origin and is left out of the count, although it starts
        // full.
        Assert.Equal(2, rig.Level.ValidFloorCount);
        Assert.Equal("test", rig.Level.LevelName);
        Assert.Equal(3, rig.Level.LevelNumber);
        Assert.Equal(new[] { 0f }, seen);
        Assert.True(rig[2].IsFull);
    }

    [Fact]
    public void CompletesExactlyOnceWhenEveryValidFloorHoldsItsOwnColour()
    {
        var rig = ThreeFloors();
        var progress = new List<float>();
        int done = 0;
        rig.Level.LevelPercentageStream.Subscribe(progress.Add);
        rig.Level.LevelDoneStream.Subscribe(_ => done++);

        rig.Pour(0, Blue);
        // One correct floor of two is progress 0.5, which must not complete the level.
        Assert.Equal(0, done);
        rig.Pour(1, Red);
        Assert.Equal(1, done);
        // Moving the green ink back and forth afterwards leaves progress at 1, which is not sent again.
        rig.Suck(2);
        rig.Pour(2, Green);

        Assert.Equal(new[] { 0f, 0.5f, 1f }, progress);
        Assert.Equal(1, done);

        var late = new List<float>();
        rig.Level.LevelPercentageStream.Subscribe(late.Add);
        Assert.Equal(new[] { 1f }, late);
    }

    [Fact]
    public void AWrongColourInsertSendsNoNewProgress()
    {
        var rig = ThreeFloors();
        var progress = new List<float>();
        rig.Level.LevelPercentageStream.Subscribe(progress.Add);

        rig.Pour(0, Red);

        // The floor is full but of the wrong colour, so progress is still 0, and an unchanged
        // value is not sent again.
        Assert.Equal(new[] { 0f }, progress);
    }

    [Fact]
    public void SuckingACorrectFloorLowersProgressOnlyWhenTheNextInsertEnds()
    {
        var rig = ThreeFloors();
        var progress = new List<float>();
        rig.Level.LevelPercentageStream.Subscribe(progress.Add);
        rig.Pour(0, Blue);

        // Sucking alone sends no insert-finished signal, so the last progress seen stays 0.5
        // although floor 0 is now empty.
        rig.Suck(0);
        Assert.Equal(new[] { 0f, 0.5f }, progress);

        // Floor 1 wants red and gets blue, while floor 0 is empty; the recount finds 0 of 2 and
        // progress falls back to 0.
        rig.Pour(1, Blue);
        Assert.Equal(new[] { 0f, 0.5f, 0f }, progress);
    }

    [Fact]
    public void ACorrectFloorIsReportedBeforeTheProgressOfTheSameInsert()
    {
        var rig = ThreeFloors();
        var log = new List<string>();
        rig.Level.InsertCorrectColorStream.Subscribe(f => log.Add(f.Name));
        rig.Level.LevelPercentageStream.Subscribe(p => log.Add($"progress {p}"));

        rig.Pour(1, Red);
        rig.Pour(0, Blue);

        // The floor reports from inside InsertInk, and Pour signals the end of the insert only
        // afterwards, so each floor name comes before its progress.
        Assert.Equal(new[] { "progress 0", "floor 1", "progress 0.5", "floor 0", "progress 1" }, log);
    }

    [Fact]
    public void ADestroyedLevelNoLongerFollowsTheDropper()
    {
        var rig = ThreeFloors();
        var progress = new List<float>();
        rig.Level.LevelPercentageStream.Subscribe(progress.Add);
        using var capture = Log.Capture();
        Assert.Equal(1, rig.InsertFinishedSubscribers);

        // The world is stepped after Destroy so that the removal has taken effect before the
        // subscription count is read.
        rig.World.Destroy(rig.Level.SceneObject);
        rig.World.Step();
        // Repeats by hand what Pour does: with the subscription gone, the signal must neither move
        // progress nor log anything.
        rig[0].InsertInk(Blue, 1f);
        rig.FinishInsert();

        Assert.Equal(0, rig.InsertFinishedSubscribers);
        Assert.Equal(new[] { 0f }, progress);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void ALevelWithoutAFloorToFillStaysAtZero()
    {
        // Capturing starts before the rig is built, so a warning logged while the level is
        // initialised is caught too.
        using var capture = Log.Capture();
        // The only floor has a clear origin, so there are no floors to divide the progress by; it
        // must stay a plain 0 even after an insert ends.
        var rig = new LevelRig(1.0 / 60.0, (Color.Clear, Blue));
        var progress = new List<float>();
        rig.Level.LevelPercentageStream.Subscribe(progress.Add);

        rig.Suck(0);
        rig.Pour(0, Blue);

        Assert.Equal(new[] { 0f }, progress);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot complete"));
    }

    /// <summary>
    /// Compares the three shader rows with the matrix of the expected rotation. The squared
    /// distance limit of 1e-8 allows each row to be off by about 0.0001.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Vector4[] rows)
    {
        var m = Matrix4x4.CreateFromQuaternion(expected);
        for (int i = 0; i < 3; i++)
        {
            var want = MatrixRows.Row(m, i);
            Assert.True(Vector4.DistanceSquared(want, rows[i]) < 1e-8f, $"row {i}: expected {want}, got {rows[i]}");
        }
    }

    [Fact]
    public void OneShakeTiltsTheReflectionByTheHighPassedReading()
    {
        // Level is built and started by the rig's first step; the reading arrives on frame 2.
        var rig = ThreeFloors(step: 0.05);
        // The rig's constructor used up frame 1, so a reading set for frame 2 is seen by the
        // single step below.
        rig.Script.Accelerate(2, new Vector3(0, 0, 2));

        rig.World.Step();

        // a = (0, 0, 1); gravity estimate 0.05 a; high-pass 0.95; velocity 0.95 × 10000 × 0.05 = 475, damped by half;
        // angle 237.5 × 0.05 = 11.875° about X.
        Assert.True(MathEx.Approximately(new Vector3(0, 0, 0.95f), rig.Level.relativeAccel), $"{rig.Level.relativeAccel}");
        foreach (int floor in new[] { 0, 1, 2 }) AssertRotation(Euler.ToQuaternion(11.875f, 0, 0), rig.RotationRows(floor));
    }

    [Fact]
    public void ATenthOfASecondFrameStopsTheTiltDead()
    {
        var rig = ThreeFloors(step: 0.1);
        rig.Script.Accelerate(2, new Vector3(1, 0, 1));

        // The damping that takes half the velocity at a step of 0.05 takes all of it at 0.1, so
        // the rotation stays at identity although the filtered reading is not zero.
        rig.World.StepFrames(5);

        Assert.NotEqual(Vector3.Zero, rig.Level.relativeAccel);
        AssertRotation(Quaternion.Identity, rig.RotationRows(0));
    }

    [Fact]
    public void AtRestTheReadingIsFilteredOutAndTheTiltStaysWhereItGot()
    {
        var rig = ThreeFloors();
        // The reading has length 1, since 0.36 + 0.64 = 1, as from a device held still at a slant.
        rig.Script.Accelerate(2, new Vector3(0.6f, -0.8f, 0));

        // At 60 steps a second this is 20 seconds for the gravity estimate to catch up with the
        // reading, and the 300 steps below add 5 more to show that the tilt no longer moves.
        rig.World.StepFrames(1200);
        var settled = rig.RotationRows(0);
        rig.World.StepFrames(300);

        Assert.True(rig.Level.relativeAccel.Length() < 1e-3f, $"{rig.Level.relativeAccel}");
        // The x reading turned the reflection about Y; nothing pulls it back.
        Assert.True(MathF.Abs(settled[0].Z) > 0.1f, $"{settled[0]}");
        for (int i = 0; i < 3; i++) Assert.True(Vector4.DistanceSquared(settled[i], rig.RotationRows(0)[i]) < 1e-6f);
    }
}
