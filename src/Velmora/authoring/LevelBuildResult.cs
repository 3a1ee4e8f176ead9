namespace Velmora;

/// <summary>What a make-level run produced: the template text that was written and how hard the level is.</summary>
public sealed record LevelBuildResult(string TemplateJson, int FloorCount, int SpareFloorCount, IReadOnlyList<SolverMove> Solution);
