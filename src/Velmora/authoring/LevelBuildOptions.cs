using Velmora.Platform.Maths;

namespace Velmora;

/// <summary>What an author asks of one make-level run; defaults are the level maker's own.</summary>
public sealed record LevelBuildOptions
{
    public required string ImagePath { get; init; }

    public required string OutPath { get; init; }

    public Color32 EmptyColor { get; init; }

    public float ZSize { get; init; } = 5f;

    public float BorderWidth { get; init; } = 0.3f;

    public float BorderHeight { get; init; } = 0.3f;

    public float Discard { get; init; } = 0.1f;

    public string LogPath { get; init; } = LevelMaker.DefaultLogFile;

    /// <summary>A picture of the same size whose pixels give each floor's starting ink.</summary>
    public string? StartImagePath { get; init; }

    /// <summary>Random suck-and-insert moves from the solved state; needs <see cref="Seed"/>.</summary>
    public int? ScrambleMoves { get; init; }

    public int? Seed { get; init; }

    public string? PreviewPath { get; init; }
}
