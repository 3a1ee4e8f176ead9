/*
 * Defines a console command that runs three template writers in turn on one existing assets
 * folder: HUD, reward, then tutorial settings. Each reported file is printed as a "wrote" line,
 * and the action returns 0 only when all three finish.
 */
using System.CommandLine;

namespace Velmora.Desktop.Commands;

/// <summary><c>velmora make-ui [--assets DIR]</c>: rebuilds the HUD and reward widget templates we ship from their code.</summary>
internal static class MakeUiCommand
{
    private static readonly Option<string> Assets = new("--assets")
    {
        Description = "The assets folder to write into (its UI sprites must be there)",
        HelpName = "DIR",
        DefaultValueFactory = _ => "assets",
    };

    public static Command Create()
    {
        var command = new Command("make-ui", "Write the HUD widget templates (UI/LevelGauge, UI/ObjectiveImage, UI/TapTutorial1-2, UI/FlyTexts), the reward screens (UI/Reward/PointRewardPanel, UI/Reward/OverlayReward) and the tutorial hands' places (UI/TutorialSettings) into the assets folder");
        command.Options.Add(Assets);
        command.SetAction(parse =>
        {
            var folder = parse.GetValue(Assets)!;
            // Checked before any writer runs, so a wrong path gives one clear message and exit
            // code 1.
            if (!Directory.Exists(folder))
            {
                Console.Error.WriteLine($"make-ui: no assets folder at {folder}");
                return 1;
            }

            // Only a missing file or an invalid operation is turned into a one-line message and
            // exit code 1; other exceptions leave the action unhandled here.
            try
            {
                // Nothing here rolls back, so if a later writer fails, what earlier ones wrote
                // stays in the folder.
                foreach (var file in HudTemplates.Write(folder)) Console.WriteLine("wrote " + file);
                foreach (var file in RewardTemplates.Write(folder)) Console.WriteLine("wrote " + file);
                Console.WriteLine("wrote " + TutorialSettingsBuilder.Write(folder));
                return 0;
            }
            catch (Exception e) when (e is FileNotFoundException or InvalidOperationException)
            {
                Console.Error.WriteLine("make-ui: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
