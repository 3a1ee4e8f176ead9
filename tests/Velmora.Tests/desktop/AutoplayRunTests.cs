/*
 * Starts the desktop host as a real child process under dotnet, with a fixed seed and a new
 * temporary data folder, and judges the run from outside. The evidence is the exit code, the text
 * of both output streams and the save file left in the folder. The folder is deleted whether the
 * checks pass or fail.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Desktop.Host;

namespace Velmora.Tests.desktop;

/// <summary>The executable playing the game by itself, headless, from a fresh data folder.</summary>
public sealed class AutoplayRunTests
{
    [Fact]
    public async Task Autoplay_completes_the_first_levels_and_saves_the_progress()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-autoplay").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            string[] args = [typeof(GameHost).Assembly.Location, "--headless", "--autoplay", "--seed", "1", "--frames", "1500", "--data-dir", dir, "--mute"];
            foreach (string arg in args) start.ArgumentList.Add(arg);

            using var process = Process.Start(start)!;
            // Both pipes are read while the process runs, since a child that fills an unread pipe
            // would block and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // A run over 120 seconds is killed with its children, so the test fails below on
                // the exit code and shows the output so far.
                process.Kill(entireProcessTree: true);
            }

            string output = await stdout + await stderr;

            Assert.True(process.ExitCode == 0, output);
            // The expected name is the first line of the bundle itself, so changing the first
            // level needs no edit here.
            string[] names = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LevelBundles", "1_classic.txt")).Split('\n');
            Assert.Contains($"analytics: level_end 1 \"{names[0]}\"", output);
            Assert.DoesNotContain("[error] autoplay:", output);
            using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "vm-user")));
            Assert.True(save.RootElement.GetProperty("levelCompleteCount").GetInt32() >= 1, output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
