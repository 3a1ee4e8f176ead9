using Velmora.Platform.Core;

namespace Velmora;

/// <summary>
/// The player's "colour symbols" switch: while on, every ink on the field, in the pipette and in the objective
/// picture wears its symbol (<see cref="ColorSymbolOverlay"/>). Off by default; the host restores and keeps it.
/// </summary>
public sealed class ColorSymbolOption
{
    private ColorSymbolOption()
    {
    }

    public static ColorSymbolOption Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static _ => new ColorSymbolOption());
    }

    public bool IsOn { get; private set; }

    /// <summary>The new value; changes only.</summary>
    public event Action<bool>? Changed;

    public void Set(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        Changed?.Invoke(on);
    }

    public void Toggle() => Set(!IsOn);
}
