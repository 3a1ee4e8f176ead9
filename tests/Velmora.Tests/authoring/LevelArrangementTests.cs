/*
 * Checks that scrambling a solved arrangement keeps its contents, gives a state the solver can
 * connect to the origin, and depends only on the arguments, so equal seeds repeat.
 */
namespace Velmora.Tests.Authoring;

public class LevelArrangementTests
{
    private const int E = LevelSolver.Empty;

    public static TheoryData<int[], int> Levels => new()
    {
        { new[] { 0, 1, 2, E }, 5 },
        { new[] { 0, 0, 1, E, E }, 8 },
        { new[] { 0, 1, 2, 3, 4, 5, E }, 20 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ScrambleKeepsEveryInkAndCanAlwaysBePlayedBack(int[] origin, int moves)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var state = LevelArrangement.Scramble(origin, moves, seed)!;

            // Sorting both sides compares the contents as multisets, ignoring where each ink ended
            // up.
            Assert.Equal(origin.Order(), state.Order());
            Assert.NotNull(LevelSolver.Solve(origin, state));
            Assert.Equal(state, LevelArrangement.Scramble(origin, moves, seed));
        }
    }

    [Fact]
    public void ScrambleNeedsAnEmptyFloorAndZeroMovesIsTheSolvedPicture()
    {
        // Without an Empty entry no move is possible, and the answer is null rather than the
        // unchanged origin.
        Assert.Null(LevelArrangement.Scramble(new[] { 0, 1 }, 3, 1));
        Assert.Equal(new[] { 0, E }, LevelArrangement.Scramble(new[] { 0, E }, 0, 1));
        // With one ink and one spare the only moves go back and forth.
        Assert.Equal(new[] { E, 0 }, LevelArrangement.Scramble(new[] { 0, E }, 3, 1));
    }
}
