using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.UI;

namespace Orbisk.CommandDebug;

/// <summary>
/// A developer console without a screen of its own: a tap on the widget it sits on opens the on-screen keyboard,
/// a line typed there runs the command named by its first word, and the command's answer is written back into
/// the keyboard's text (and the log). Development builds attach it to the level gauge.
/// </summary>
public sealed class CommandManager : Behaviour, IPointerClickTarget
{
    public const string Placeholder = "コマンドを打って改行で実行。詳しくはhelpコマンド。";

    private readonly List<Command> _commands = new();
    private KeyboardUI? _keyboardUI;

    public IReadOnlyList<Command> commands => _commands;

    public KeyboardUI? KeyboardUI => _keyboardUI;

    /// <summary>The console on <paramref name="graphic"/>'s object, added (and the graphic made tappable) if there is none.</summary>
    public static CommandManager Init(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var existing = graphic.GetComponent<CommandManager>();
        if (existing != null) return existing;
        graphic.RaycastTarget = true;
        // Overlay groups usually let presses through to the play field; this one must catch them.
        for (var t = graphic.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<AlphaGroup>() is { BlocksRaycasts: false } group) group.BlocksRaycasts = true;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }

        return graphic.SceneObject.AddComponent<CommandManager>();
    }

    public CommandManager AddCommand<T>() where T : Command, new()
    {
        var command = new T();
        command.Register(this);
        _commands.Add(command);
        return this;
    }

    /// <summary>Runs one entered line: the first word picks the command, the rest are its arguments.</summary>
    public void Execute(string commandString)
    {
        // Only the space separates words, so a tab or line break stays inside an argument.
        var pieces = commandString.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0) return;
        foreach (var command in _commands)
        {
            if (!string.Equals(command.name, pieces[0], StringComparison.Ordinal)) continue;
            command.Execute(pieces[1..]);
            return;
        }

        Log.Warning("Unknown command: " + commandString);
    }

    public void OnPointerClick(PointerEvent e) => _keyboardUI?.Open();

    internal void Output(string message)
    {
        if (_keyboardUI != null) _keyboardUI.Output(message);
        else Log.Info(message);
    }

    protected override void OnCreate()
    {
        // Taps reach widgets only where the world routes pointer events.
        PointerEventSystem.Of(World);
        _keyboardUI = GetComponent<KeyboardUI>() ?? SceneObject.AddComponent<KeyboardUI>();
        _keyboardUI.OnInputDone += Execute;
        _keyboardUI.PlaceHolder = Placeholder;
        AddCommand<HelpCommand>();
    }

    protected override void OnDestroy()
    {
        if (_keyboardUI != null) _keyboardUI.OnInputDone -= Execute;
    }
}
