/*
 * Defines a console command that checks its target folder, lets FinishEdgeEffectTemplate.Write
 * work in it and prints what that call returns. Create only builds the command; the action runs
 * when the command is invoked.
 */
using System.CommandLine;

namespace Velmora.Desktop.Commands;

/// <summary><c>velmora make-effects [--assets DIR]</c>: rebuilds the effect templates we ship from their code.</summary>
internal static class MakeEffectsCommand
{
    private static readonly Option<string> Assets = new("--assets")
    {
        Description = "The assets folder to write into",
        HelpName = "DIR",
        DefaultValueFactory = _ => "assets",
    };

    public static Command Create()
    {
        var command = new Command("make-effects", "Write the effect templates (Effect/FinishEdgeEffect) into the assets folder");
        command.Options.Add(Assets);
        command.SetAction(parse =>
        {
            var folder = parse.GetValue(Assets)!;
            // The folder must already exist, so a mistyped path ends with exit code 1 before the
            // writer is called.
            if (!Directory.Exists(folder))
            {
                Console.Error.WriteLine($"make-effects: no assets folder at {folder}");
                return 1;
            }

            Console.WriteLine("wrote " + FinishEdgeEffectTemplate.Write(folder));
            return 0;
        });
        return command;
    }
}
