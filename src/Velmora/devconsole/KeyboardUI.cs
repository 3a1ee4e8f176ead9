using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;

namespace Orbisk.CommandDebug;

/// <summary>
/// Drives the platform's on-screen keyboard for the console: opens it, watches it after every frame's ticks for a
/// finished line, and writes answers back into it. A line counts as entered with the done key or a typed line
/// break; an answer left in the text field is not taken for input until the developer changes it.
/// </summary>
public sealed class KeyboardUI : Behaviour
{
    private OnScreenKeyboard? _keyboard;
    private string? _lastOutput;
    private bool _first = true;

    /// <summary>A command line was entered (trimmed, never empty).</summary>
    public event Action<string>? OnInputDone;

    public string PlaceHolder { get; set; } = "";

    /// <summary>The open keyboard, or none.</summary>
    public OnScreenKeyboard? Keyboard => _keyboard;

    public void Open()
    {
        // The desktop keyboard shows the placeholder, so the greeting never has to be typed over.
        _lastOutput = "";
        _first = false;
        _keyboard = OpenKeyboard("");
    }

    public void Close()
    {
        _lastOutput = null;
        if (_keyboard == null) return;
        _keyboard.Active = false;
        _keyboard = null;
    }

    public void Output(string message)
    {
        Log.Info(message);
        if (_keyboard != null)
        {
            // Entering a line hides the desktop keyboard; the answer is only seen if it comes back.
            _keyboard.Active = true;
            _lastOutput = message;
            _keyboard.Text = message;
            return;
        }

        _lastOutput = message;
        _keyboard = OpenKeyboard(message);
    }

    /// <summary>True until the keyboard has been opened once.</summary>
    public bool IsFirstOpening => _first;

    protected override void OnLateUpdate()
    {
        var keyboard = _keyboard;
        if (keyboard == null) return;
        var status = keyboard.Status;
        if (status != KeyboardStatus.Visible && status != KeyboardStatus.Done)
        {
            Close();
            return;
        }

        var text = keyboard.Text;
        if (text == _lastOutput) return;
        if (status != KeyboardStatus.Done && !text.Contains('\n')) return;
        keyboard.Text = "";
        var line = text.Trim();
        if (line.Length == 0) return;
        OnInputDone?.Invoke(line);
    }

    protected override void OnDestroy() => Close();

    private OnScreenKeyboard OpenKeyboard(string text) =>
        OnScreenKeyboardService.Of(World).Open(text, new KeyboardOptions
        {
            Layout = KeyboardLayout.Default,
            Autocorrection = false,
            Multiline = true,
            Secure = false,
            Alert = false,
            Placeholder = PlaceHolder,
        });
}
