namespace Velmora.Platform.Input;

/// <summary>How an on-screen keyboard is opened.</summary>
public sealed record KeyboardOptions
{
    public KeyboardLayout Layout { get; init; } = KeyboardLayout.Default;

    public bool Autocorrection { get; init; } = true;

    /// <summary>Line breaks allowed in the text (Shift+Enter on the desktop; Enter alone means done).</summary>
    public bool Multiline { get; init; }

    /// <summary>Draw the text masked.</summary>
    public bool Secure { get; init; }

    /// <summary>Show the keyboard in an alert style where the platform has one.</summary>
    public bool Alert { get; init; }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; init; } = "";

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; init; }
}
