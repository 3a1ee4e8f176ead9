/*
 * Runs a separate program that saves into the test device's folder, kills it after a short random
 * delay and loads what is left on disk. The runs share one folder, so each starts from the save
 * the last one left behind. A real process is needed because a kill gives the saving code no
 * chance to finish or clean up.
 */
using System.Diagnostics;
using Velmora.Tests.cloud;

namespace Velmora.Tests.game;

public sealed class SaveCrashTests
{
    private static string StressProgram()
    {
        // tests/Velmora.Tests/bin/<configuration>/<framework>/ → tests/Velmora.SaveStress/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // Four parents up from the framework folder: configuration, bin, the test project, then
        // the folder holding both projects.
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        return Path.Join(tests, "Velmora.SaveStress", "bin", configuration, framework, "Velmora.SaveStress.dll");
    }

    [Fact]
    public void Killing_the_game_in_the_middle_of_saving_always_leaves_a_save_that_parses()
    {
        var program = StressProgram();
        Assert.True(File.Exists(program), program + " was not built");
        using var device = new TestDevice();
        var random = new Random(6);
        int lastCount = 0;
        for (int run = 0; run < 12; run++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [program, device.Folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Blocks until the child reports that it is saving, so the kill cannot land while the
            // runtime is still starting.
            Assert.Equal("saving", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 40));
            process.Kill(entireProcessTree: true);
            process.WaitForExit();

            var saved = SaveData<User>.LoadFromJson(device.File("vm-user"));
            Assert.NotNull(saved);
            // Strict growth means every run must complete a save of its own; falling back to the
            // previous run's file would fail here.
            Assert.True(saved.LevelCompleteCount > lastCount, $"run {run}: progress went from {lastCount} to {saved.LevelCompleteCount}");
            // The long value would show a save that parses but lost part of its text.
            Assert.Equal(new string('c', 4000), saved.GetTestGroup(2));
            lastCount = saved.LevelCompleteCount;
        }

        Assert.Empty(Directory.GetFiles(device.Folder, "*.damaged*"));
    }
}
