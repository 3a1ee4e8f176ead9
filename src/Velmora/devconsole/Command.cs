namespace Orbisk.CommandDebug;

/// <summary>
/// One console command: the word that calls it, a help line, and what it does with the words after it.
/// Registered with a <see cref="CommandManager"/>, which runs it and shows what it outputs.
/// </summary>
public abstract class Command
{
    private CommandManager? _manager;

    /// <summary>The word that calls the command (case-sensitive).</summary>
    public abstract string name { get; }

    /// <summary>One line for the help listing.</summary>
    public abstract string shortDescription { get; }

    protected CommandManager? manager => _manager;

    /// <summary>Runs the command with the words that followed its name (an empty array when none did).</summary>
    public abstract void Execute(string[] args);

    internal void Register(CommandManager owner) => _manager = owner;

    protected void Output(string message) => _manager?.Output(message);
}
