namespace Velmora.Platform.Input;

/// <summary>
/// One opened on-screen keyboard, as the platform's keyboard service hands it out. On the desktop it is an overlay
/// text box that the backend draws while <see cref="Active"/>; typed characters go into <see cref="Text"/>,
/// Backspace deletes, Enter finishes (<see cref="KeyboardStatus.Done"/>), Escape cancels. Finishing or cancelling
/// hides it; setting <see cref="Active"/> again re-opens it for typing with its text kept.
/// </summary>
public sealed class OnScreenKeyboard
{
    private string text;
    private bool active = true;

    internal OnScreenKeyboard(string text, KeyboardOptions options)
    {
        Options = options;
        this.text = Limit(text ?? "");
    }

    public KeyboardOptions Options { get; }

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>The text typed so far; writes are cut to the character limit.</summary>
    public string Text
    {
        get => text;
        set => text = Limit(value ?? "");
    }

    /// <summary>Shown and taking keys. False hides it; true shows it again and makes its status visible.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (value && (!active || Status != KeyboardStatus.Visible)) Status = KeyboardStatus.Visible;
            active = value;
        }
    }

    /// <summary>What the overlay shows: the text (masked when secure) or the placeholder while it is empty.</summary>
    public string DisplayText => text.Length == 0 ? Options.Placeholder : Options.Secure ? new string('*', text.Length) : text;

    /// <summary>The system took the keyboard away (window focus lost, another keyboard opened).</summary>
    public void LoseFocus() => Finish(KeyboardStatus.LostFocus);

    internal void Feed(InputSystem input)
    {
        if (!active) return;
        var chars = input.TypedCharacters;
        if (chars.Length > 0) Text = string.Concat(text, chars);
        foreach (var key in input.KeysDown)
        {
            switch (key)
            {
                case Key.Backspace when text.Length > 0:
                    // Never leave half of a surrogate pair behind.
                    int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
                    text = text[..^cut];
                    break;
                case Key.Enter when Options.Multiline && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)):
                    Text = text + "\n";
                    break;
                case Key.Enter:
                    Finish(KeyboardStatus.Done);
                    return;
                case Key.Escape:
                    Finish(KeyboardStatus.Canceled);
                    return;
            }
        }
    }

    private void Finish(KeyboardStatus status)
    {
        Status = status;
        active = false;
    }

    private string Limit(string value) =>
        Options.CharacterLimit > 0 && value.Length > Options.CharacterLimit ? value[..Options.CharacterLimit] : value;
}
