/*
 * Starts the built game under xvfb-run, lets it play a fixed number of frames and inspects the
 * PNG, log and saved files it leaves in a temporary folder. Run launches the process and returns
 * its exit code and joined output; Screenshot decodes the PNG, and AssertNear and CountInside test
 * its pixels by colour. For the showcase, ExpectedPoints opens the same scene in this process to
 * learn where to look. The tests skip when no virtual display can be had, but fail on other
 * non-zero exits.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using StbImageSharp;
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Tests.desktop;

/// <summary>
/// Runs the real executable in a virtual display and checks that the showcase frame it saves shows ink, table
/// and text where the scene puts them. Where they should be comes from the same scene laid out headless.
/// </summary>
public class ScreenshotSmokeTests
{
    /// <summary>
    /// Both sizes go to the executable as well as to the headless screen in ExpectedPoints. They
    /// must agree, or the computed points would not match the saved pixels.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public void Showcase_screenshot_shows_ink_table_and_label_where_the_scene_puts_them()
    {
        string? xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed, so no display server can be started for the window (./test.sh installs it when run as root)");

        string dir = Directory.CreateTempSubdirectory("velmora-smoke").FullName;
        string png = Path.Combine(dir, "showcase.png");
        // The temporary folder doubles as the game's data folder, so a run neither reads nor
        // changes a record kept elsewhere.
        var (exit, output) = Run(xvfb!, dir, png, "--scene", ShowcaseScene.Name, "--frames", "120");
        Skip.If(exit != 0 && output.Contains("Xvfb failed to start", StringComparison.Ordinal), "Xvfb could not start a display: " + output);
        Assert.True(exit == 0, $"velmora exited with {exit}:\n{output}");
        Assert.True(File.Exists(png), "no screenshot written:\n" + output);
        var image = Screenshot.Load(png);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var (ink, table, label, mask) = ExpectedPoints();
        // Colours are tested by the gaps between channels rather than by exact values, which
        // leaves room for lighting and blending: red ink may vary in brightness as long as red
        // leads green by more than 80 and blue by more than 60.
        AssertNear(image, ink, c => c.R > 170 && c.R > c.G + 80 && c.R > c.B + 60, "red ink");
        AssertNear(image, table, c => c.R > 150 && c.R > c.G + 25 && c.G > c.B + 15, "wooden table");
        Assert.True(CountInside(image, label, c => c.R > 215 && c.G < 170 && c.B > 110 && c.B < 220) > 150,
            "the pink praise label is missing from its rectangle");
        // The top view went through a camera target, a blur into a one-channel texture and onto the screen.
        Assert.True(CountInside(image, mask, c => c.R > 40 && c.R < 215 && Math.Abs(c.R - c.G) < 6 && Math.Abs(c.R - c.B) < 6) > 300,
            "the blurred outline mask is missing from its thumbnail");

        // Static meshes upload once; only the squeezed bulb is re-baked, at most once a frame.
        var figures = Regex.Match(output, @"renderer: (\d+) meshes on the GPU, (\d+) mesh uploads in (\d+) frames");
        Assert.True(figures.Success, "no renderer figures in the log:\n" + output);
        int meshes = int.Parse(figures.Groups[1].Value), uploads = int.Parse(figures.Groups[2].Value), frames = int.Parse(figures.Groups[3].Value);
        Assert.Equal(120, frames);
        // With 20 meshes on the GPU, for example, 20 to 140 uploads pass over the 120 frames.
        // Uploading two meshes anew in each frame would go past the upper end.
        Assert.InRange(uploads, meshes, meshes + frames);
        // Reached only when the checks above have passed, so a failed run leaves its screenshot
        // behind to look at.
        Directory.Delete(dir, true);
    }

    [SkippableFact]
    public void The_default_run_goes_from_the_launch_scene_to_the_first_level_on_the_table()
    {
        string? xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed, so no display server can be started for the window (./test.sh installs it when run as root)");

        string dir = Directory.CreateTempSubdirectory("velmora-smoke").FullName;
        string png = Path.Combine(dir, "game.png");
        var (exit, output) = Run(xvfb!, dir, png, "--seed", "1", "--frames", "400");
        Skip.If(exit != 0 && output.Contains("Xvfb failed to start", StringComparison.Ordinal), "Xvfb could not start a display: " + output);
        Assert.True(exit == 0, $"velmora exited with {exit}:\n{output}");
        string first = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LevelBundles", "1_classic.txt")).Split('\n')[0];
        Assert.Contains($"analytics: level_start 1 \"{first}\"", output);
        Assert.True(File.Exists(Path.Combine(dir, "vm-user")), "the record was not saved:\n" + output);

        // The launch scene's sky blue has given way to the table under the level.
        var image = Screenshot.Load(png);
        // Counts pixels within 5 steps of (143, 194, 230) in each channel. The limit below is a
        // tenth of the 540 by 960 frame, so 51,840 such pixels already fail.
        int launchBlue = CountInside(image, new Rect(0, 0, Width, Height), c => Math.Abs(c.R - 143) < 6 && Math.Abs(c.G - 194) < 6 && Math.Abs(c.B - 230) < 6);
        Assert.True(launchBlue < Width * Height / 10, $"{launchBlue} pixels still show the launch screen");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Positions are read after a single step, while the executable saves its frame much later, so
    /// this works only for things that stay where they are. The ink and table points are given in
    /// the field's own space and projected through the main camera.
    /// </summary>
    private static (Vector3 Ink, Vector3 Table, Rect Label, Rect Mask) ExpectedPoints()
    {
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(Width, Height);
        DesktopScenes.Open(world, ShowcaseScene.Name);
        world.Step();
        var camera = world.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var field = world.FindObject("Field")!.Transform;
        var ink = camera.WorldToScreenPoint(field.TransformPoint(new Vector3(0.8f, 0.004f, 1.2f)));
        var table = camera.WorldToScreenPoint(field.TransformPoint(new Vector3(2.4f, 0, 0.4f)));
        var label = world.FindObject("Praise")!.GetComponent<UiRect>()!.ScreenRect;
        var mask = world.FindObject("Blurred Mask")!.GetComponent<UiRect>()!.ScreenRect;
        return (ink, table, label, mask);
    }

    /// <summary>
    /// Looks at the 7 by 7 block around the point and wants 40 of its 49 pixels to match, so up to
    /// 9 may be off at an edge or highlight. The range checks keep the whole block inside the
    /// image: x may run from 3 to 536.
    /// </summary>
    private static void AssertNear(Screenshot image, Vector3 point, Func<Color32, bool> expected, string what)
    {
        int x = (int)point.X, y = (int)point.Y;
        Assert.InRange(x, 3, Width - 4);
        Assert.InRange(y, 3, Height - 4);
        int hits = 0;
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                if (expected(image[x + dx, y + dy])) hits++;
            }
        }

        Assert.True(hits >= 40, $"{what} expected around ({x}, {y}) but the pixel there is {image[x, y]}");
    }

    /// <summary>
    /// The rectangle is cut to the frame and its upper edges are left out: x from 10.7 to 20.2
    /// covers pixels 10 to 19. One that lies wholly off the screen counts 0.
    /// </summary>
    private static int CountInside(Screenshot image, Rect rect, Func<Color32, bool> expected)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)rect.Y); y < Math.Min(Height, (int)rect.YMax); y++)
        {
            for (int x = Math.Max(0, (int)rect.X); x < Math.Min(Width, (int)rect.XMax); x++)
            {
                if (expected(image[x, y])) count++;
            }
        }

        return count;
    }

    private static (int Exit, string Output) Run(string xvfb, string dataDir, string png, params string[] scene)
    {
        string app = typeof(GameHost).Assembly.Location;
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The -a option lets xvfb-run pick a free display number, and -s hands the next argument
        // to the server. The virtual screen is 640 by 1060, 100 pixels larger each way than the
        // window. Each entry goes into ArgumentList on its own, so the one with spaces stays whole
        // without quoting.
        string[] args = ["-a", "-s", $"-screen 0 {Width + 100}x{Height + 100}x24", "dotnet", app, .. scene,
            "--screenshot", png, "--data-dir", dataDir, "--width", $"{Width}", "--height", $"{Height}", "--mute"];
        foreach (string arg in args) start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If they were left until after the wait, a
        // full pipe could block the child and the wait would end in the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // xvfb-run has children of its own, and a survivor could hold the pipes open, so that
            // reading the results below would never finish. Hence the whole tree is killed.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out after 120 s\n" + stdout.Result + stderr.Result);
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>A saved frame with our screen convention: (0, 0) is the lower-left pixel.</summary>
    private sealed class Screenshot(int width, int height, byte[] rgba)
    {
        public int Width => width;

        public int Height => height;

        public Color32 this[int x, int y]
        {
            get
            {
                // Image rows are stored from the top, so y is flipped. In a 540 by 960 frame, (0,
                // 0) reads row 959, which starts at byte 959 * 540 * 4 = 2,071,440.
                int i = ((height - 1 - y) * width + x) * 4;
                return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }

        public static Screenshot Load(string path)
        {
            // Asking for RGBA gives four bytes a pixel whatever the PNG holds, as the indexer
            // expects.
            var result = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            return new Screenshot(result.Width, result.Height, result.Data);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}
