namespace Velmora.Platform.Input;

/// <summary>State of an on-screen keyboard.</summary>
public enum KeyboardStatus
{
    /// <summary>Open and taking input.</summary>
    Visible,
    /// <summary>The user finished with the done key (Enter on the desktop).</summary>
    Done,
    /// <summary>The user dismissed it (Escape on the desktop).</summary>
    Canceled,
    /// <summary>Another keyboard or the system took the focus away.</summary>
    LostFocus,
}
