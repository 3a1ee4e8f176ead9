using Velmora.Platform.Device;

namespace Velmora;

/// <summary>
/// Starting ink of a level as colour ids per floor (<see cref="LevelSolver.Empty"/> for no ink). A scramble
/// plays random legal moves backwards from the solved picture — suck a full floor, squeeze it into an
/// empty one — so whatever it produces can be played back to the picture.
/// </summary>
public static class LevelArrangement
{
    /// <summary>
    /// The state after <paramref name="moves"/> random suck-and-insert moves from solved. A move never undoes
    /// the one before it while another move is possible. Null when no floor starts empty (nothing can move).
    /// </summary>
    public static int[]? Scramble(IReadOnlyList<int> originColors, int moves, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moves);
        var state = originColors.ToArray();
        if (!state.Contains(LevelSolver.Empty)) return null;
        var random = new SharedRandom(seed);
        int lastFrom = -1, lastTo = -1;
        var candidates = new List<(int From, int To)>();
        for (int m = 0; m < moves; m++)
        {
            candidates.Clear();
            for (int from = 0; from < state.Length; from++)
            {
                if (state[from] == LevelSolver.Empty) continue;
                for (int to = 0; to < state.Length; to++)
                {
                    if (state[to] != LevelSolver.Empty) continue;
                    bool undo = from == lastTo && to == lastFrom;
                    if (!undo) candidates.Add((from, to));
                }
            }

            if (candidates.Count == 0) candidates.Add((lastTo, lastFrom));
            var (f, t) = candidates[random.Range(0, candidates.Count)];
            state[t] = state[f];
            state[f] = LevelSolver.Empty;
            (lastFrom, lastTo) = (f, t);
        }

        return state;
    }
}
