namespace Velmora.Tests.Authoring;

public class LevelSolverTests
{
    private const int E = LevelSolver.Empty;

    public static TheoryData<int[], int[], int> Levels => new()
    {
        // origin colours, current colours, shortest number of moves
        { new[] { 0 }, new[] { 0 }, 0 },
        { new[] { 0, E }, new[] { E, 0 }, 2 },
        // Two floors with swapped inks and one spare empty floor: suck, park, suck, insert, suck, insert.
        { new[] { 0, 1, E }, new[] { 1, 0, E }, 6 },
        // A three-cycle with one spare.
        { new[] { 0, 1, 2, E }, new[] { 1, 2, 0, E }, 8 },
        // Empty-origin floors holding ink that belongs elsewhere.
        { new[] { 0, 1, E, E }, new[] { E, E, 1, 0 }, 4 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void FindsAShortestPlanThatReallySolvesTheLevel(int[] origin, int[] current, int expectedMoves)
    {
        var plan = LevelSolver.Solve(origin, current);

        Assert.NotNull(plan);
        Assert.Equal(expectedMoves, plan.Count);
        var state = (int[])current.Clone();
        int pipette = E;
        foreach (var move in plan)
        {
            if (move.Action == SolverAction.Suck)
            {
                Assert.True(pipette == E && state[move.Floor] != E, $"illegal {move}");
                (pipette, state[move.Floor]) = (state[move.Floor], E);
            }
            else
            {
                Assert.True(pipette != E && state[move.Floor] == E, $"illegal {move}");
                (state[move.Floor], pipette) = (pipette, E);
            }
        }

        Assert.True(LevelSolver.IsSolved(origin, state));
    }

    [Fact]
    public void StartsFromInkAlreadyInThePipette()
    {
        var plan = LevelSolver.Solve(new[] { 0, 1 }, new[] { E, 1 }, pipetteColor: 0);

        Assert.Equal(new[] { new SolverMove(SolverAction.Insert, 0) }, plan);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 1, 0 })] // swapped inks and nowhere to park one
    [InlineData(new[] { 0, 0 }, new[] { 1, 0 })] // the wrong ink cannot leave the field
    public void UnsolvableLevelsGiveNoPlan(int[] origin, int[] current)
    {
        Assert.Null(LevelSolver.Solve(origin, current));
    }
}
