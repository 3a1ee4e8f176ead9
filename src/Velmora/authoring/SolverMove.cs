namespace Velmora;

public enum SolverAction
{
    Suck,
    Insert,
}

/// <summary>One planned action on the floor at <see cref="Floor"/> (an index into the level's floors).</summary>
public readonly record struct SolverMove(SolverAction Action, int Floor)
{
    public override string ToString() => $"{Action} {Floor}";
}
