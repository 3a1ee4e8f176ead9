using System.CommandLine;

namespace Velmora.Desktop.Commands;

/// <summary>
/// The command tree of the executable. The root runs the game; tools are subcommands, each in its own file
/// in this folder exposing a <c>Create()</c> that returns its <see cref="Command"/> — adding one is one line below.
/// </summary>
public static class VelmoraCommandLine
{
    private static readonly Func<Command>[] Subcommands =
    [
        MakeLevelCommand.Create,
        MakeEffectsCommand.Create,
        MakeUiCommand.Create,
        PlaytestCommand.Create,
    ];

    public static RootCommand Build()
    {
        var root = RunCommand.Create();
        foreach (var create in Subcommands) root.Subcommands.Add(create());
        return root;
    }

    public static int Run(string[] args) => Build().Parse(args).Invoke();
}
