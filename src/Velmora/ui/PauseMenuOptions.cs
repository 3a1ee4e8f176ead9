namespace Velmora;

/// <summary>
/// What the host lets the pause screen do besides resuming. A button whose action is missing is left out, so a host
/// without a window (or without sound) shows only what it can honour.
/// </summary>
public sealed record PauseMenuOptions
{
    /// <summary>Whether sound is on now; read each frame the screen is open, so a key toggle shows at once.</summary>
    public Func<bool>? IsSoundOn { get; init; }

    public Action? ToggleSound { get; init; }

    public Func<bool>? IsFullscreen { get; init; }

    public Action? ToggleFullscreen { get; init; }

    public Func<bool>? IsSymbolsOn { get; init; }

    /// <summary>The colour symbols for colour-blind players.</summary>
    public Action? ToggleSymbols { get; init; }

    /// <summary>A line under the panel, such as the key that resumes; none when empty.</summary>
    public string? Hint { get; init; }

    /// <summary>Leaves the game.</summary>
    public Action? Quit { get; init; }
}
