namespace Velmora;

/// <summary>
/// Plans the shortest sequence of sucks and inserts that completes a level, for the playtest
/// autoplayer and for proving shipped levels solvable. A floor is described by two colour ids:
/// the one it must end up holding (<see cref="Empty"/> for a floor that must stay empty) and the
/// one it holds now. Between actions every floor is either full or empty, and the pipette holds
/// at most one floor's worth of ink; that is the whole state. A* with an admissible heuristic:
/// every valid floor that is not right needs its own insert, every full floor of the wrong
/// colour its own suck.
/// </summary>
public static class LevelSolver
{
    public const int Empty = -1;

    /// <summary>Moves for the state, or null when it cannot be solved within <paramref name="maxExpansions"/>.</summary>
    public static IReadOnlyList<SolverMove>? Solve(IReadOnlyList<int> originColors, IReadOnlyList<int> currentColors, int pipetteColor = Empty, int maxExpansions = 2_000_000)
    {
        if (originColors.Count != currentColors.Count) throw new ArgumentException("one origin and one current colour per floor");
        int n = originColors.Count;
        if (n > 250) throw new ArgumentException("too many floors for the solver", nameof(originColors));

        var origin = originColors.ToArray();
        var start = new byte[n + 1];
        for (int i = 0; i < n; i++) start[i] = Encode(currentColors[i]);
        start[n] = Encode(pipetteColor);

        var startNode = new Node(start, null, default, 0);
        var seen = new HashSet<byte[]>(StateComparer.Instance) { start };
        var open = new PriorityQueue<Node, (int, int)>();
        open.Enqueue(startNode, (Heuristic(start, origin), 0));
        int expansions = 0;
        while (open.TryDequeue(out var node, out _))
        {
            if (IsSolved(node.State, origin)) return Unwind(node);
            if (++expansions > maxExpansions) return null;

            var s = node.State;
            bool pipetteFull = s[n] != 0;
            for (int i = 0; i < n; i++)
            {
                bool floorFull = s[i] != 0;
                if (pipetteFull == floorFull) continue;
                var next = (byte[])s.Clone();
                SolverMove move;
                if (pipetteFull)
                {
                    next[i] = s[n];
                    next[n] = 0;
                    move = new SolverMove(SolverAction.Insert, i);
                }
                else
                {
                    next[n] = s[i];
                    next[i] = 0;
                    move = new SolverMove(SolverAction.Suck, i);
                }

                if (!seen.Add(next)) continue;
                int g = node.Cost + 1;
                // Ties favour deeper nodes so a solution surfaces before the whole frontier is explored.
                open.Enqueue(new Node(next, node, move, g), (g + Heuristic(next, origin), -g));
            }
        }

        return null;
    }

    /// <summary>True when every floor meant to hold ink is full of its own colour.</summary>
    public static bool IsSolved(IReadOnlyList<int> originColors, IReadOnlyList<int> currentColors)
    {
        for (int i = 0; i < originColors.Count; i++)
        {
            if (originColors[i] != Empty && originColors[i] != currentColors[i]) return false;
        }

        return true;
    }

    private static bool IsSolved(byte[] state, int[] origin)
    {
        for (int i = 0; i < origin.Length; i++)
        {
            if (origin[i] != Empty && Encode(origin[i]) != state[i]) return false;
        }

        return true;
    }

    private static int Heuristic(byte[] state, int[] origin)
    {
        int h = 0;
        for (int i = 0; i < origin.Length; i++)
        {
            byte want = origin[i] == Empty ? (byte)0 : Encode(origin[i]);
            if (origin[i] != Empty && state[i] != want) h++;
            if (origin[i] != Empty && state[i] != 0 && state[i] != want) h++;
        }

        return h;
    }

    private static byte Encode(int color)
    {
        if (color == Empty) return 0;
        if (color < 0 || color > 254) throw new ArgumentOutOfRangeException(nameof(color), color, "colour ids are 0..254 or Empty");
        return (byte)(color + 1);
    }

    private static List<SolverMove> Unwind(Node node)
    {
        var moves = new List<SolverMove>();
        for (var n = node; n.Parent != null; n = n.Parent) moves.Add(n.Move);
        moves.Reverse();
        return moves;
    }

    private sealed record Node(byte[] State, Node? Parent, SolverMove Move, int Cost);

    private sealed class StateComparer : IEqualityComparer<byte[]>
    {
        public static readonly StateComparer Instance = new();

        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(byte[] obj)
        {
            var hash = new HashCode();
            hash.AddBytes(obj);
            return hash.ToHashCode();
        }
    }
}
