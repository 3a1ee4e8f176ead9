/*
 * Joins a header and the help lines of the console's commands, in the order they were added, into
 * one answer.
 */
namespace Orbisk.CommandDebug;

/// <summary>Lists every registered command's help line.</summary>
public sealed class HelpCommand : Command
{
    public const string Header = "コマンドを打って改行で実行";

    public override string name => "help";

    public override string shortDescription => "help: ヘルプを表示";

    public override void Execute(string[] args)
    {
        // A command not registered with a console has no list to read.
        if (manager == null) return;
        Output(string.Join("\n", manager.commands.Select(c => c.shortDescription).Prepend(Header)));
    }
}
