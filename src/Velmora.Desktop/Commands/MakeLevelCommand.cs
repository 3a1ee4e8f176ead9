/*
 * Wraps LevelBuilder in a console command. Create registers the static option objects and a colour
 * check that runs while the arguments are parsed; on invocation Run reads the values back through
 * those same objects, packs them into LevelBuildOptions and hands them to LevelBuilder.TryBuild.
 * The outcome becomes one summary line with exit code 0, or one error line with exit code 1.
 * TryParseColor serves both the check and Run, so both accept the same text.
 */
using System.CommandLine;
using System.Globalization;
using Velmora.Platform.Assets;
using Velmora.Platform.Maths;

namespace Velmora.Desktop.Commands;

/// <summary>
/// <c>velmora make-level IMAGE.png --out FILE …</c>: the level authoring tool. Turns a pixel picture into a
/// level template, optionally with a scrambled or authored starting arrangement and a top-view preview.
/// </summary>
internal static class MakeLevelCommand
{
    private static readonly Argument<string> Image = new("IMAGE") { Description = $"The level picture, a PNG of 1 to {LevelImage.MaxSide} pixels a side" };
    private static readonly Option<string> Out = new("--out") { Description = "The level template file to write", HelpName = "FILE", Required = true };
    private static readonly Option<string?> EmptyColor = new("--empty-color") { Description = "Picture colour of floors that start and end without ink", HelpName = "RRGGBBAA" };
    private static readonly Option<float> ZSize = new("--z-size") { Description = "World length of the picture's height plus its frame", HelpName = "F", DefaultValueFactory = _ => 5f };
    private static readonly Option<float> BorderWidth = new("--border-width") { Description = "Width of the outline bands", HelpName = "F", DefaultValueFactory = _ => 0.3f };
    private static readonly Option<float> BorderHeight = new("--border-height") { Description = "Height of the outline bands", HelpName = "F", DefaultValueFactory = _ => 0.3f };
    private static readonly Option<float> Discard = new("--discard") { Description = "Drop regions smaller than this fraction of the picture's pixels", HelpName = "F", DefaultValueFactory = _ => 0.1f };
    private static readonly Option<string> LogFile = new("--log") { Description = "The tool's log file", HelpName = "FILE", DefaultValueFactory = _ => LevelMaker.DefaultLogFile };
    private static readonly Option<string?> Start = new("--start") { Description = "A picture of the same size giving each floor's starting ink (the empty colour: no ink)", HelpName = "IMAGE2.png" };
    /// <summary>
    /// Nullable, so leaving the option out reaches the builder as null and stays distinct from an
    /// explicit 0; --seed works the same way.
    /// </summary>
    private static readonly Option<int?> Scramble = new("--scramble") { Description = "Start N random suck-and-insert moves away from the picture", HelpName = "N" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the scramble", HelpName = "S" };
    private static readonly Option<string?> Preview = new("--preview") { Description = "Write a top view of the level's start to this PNG", HelpName = "PNG" };

    public static Command Create()
    {
        var command = new Command("make-level", "Make a level template from a pixel picture");
        command.Arguments.Add(Image);
        // An option has to be in this list to be recognised on the command line; declaring the
        // field alone does not register it.
        Option[] all = [Out, EmptyColor, ZSize, BorderWidth, BorderHeight, Discard, LogFile, Start, Scramble, Seed, Preview];
        foreach (var option in all) command.Options.Add(option);
        EmptyColor.Validators.Add(r =>
        {
            // An omitted option yields null and passes; text that does not parse becomes a parse
            // error, which keeps the command's action from running.
            if (r.GetValueOrDefault<string?>() is { } text && !TryParseColor(text, out _))
                r.AddError("--empty-color takes eight hex digits RRGGBBAA, e.g. FFFFFFFF");
        });
        // The writers come from the invocation's configuration rather than from Console, so a
        // caller can capture both streams. Run's return value is the exit code.
        command.SetAction(parse => Run(parse, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(ParseResult parse, TextWriter output, TextWriter errors)
    {
        // The result can be ignored because the validator has already turned away malformed text;
        // an omitted option falls back to four zero bytes.
        TryParseColor(parse.GetValue(EmptyColor) ?? "00000000", out var empty);
        var options = new LevelBuildOptions
        {
            ImagePath = parse.GetValue(Image)!,
            OutPath = parse.GetValue(Out)!,
            EmptyColor = empty,
            ZSize = parse.GetValue(ZSize),
            BorderWidth = parse.GetValue(BorderWidth),
            BorderHeight = parse.GetValue(BorderHeight),
            Discard = parse.GetValue(Discard),
            LogPath = parse.GetValue(LogFile)!,
            StartImagePath = parse.GetValue(Start),
            ScrambleMoves = parse.GetValue(Scramble),
            Seed = parse.GetValue(Seed),
            PreviewPath = parse.GetValue(Preview),
        };
        // On failure only the error text is used; result is read with a null-forgiving operator
        // further down because that point is reached only after success.
        if (!LevelBuilder.TryBuild(options, new AssetLoader(), out var result, out var error))
        {
            errors.WriteLine("make-level: " + error);
            return 1;
        }

        // The solution holds two entries per move, so 14 entries are reported as 7 moves. The
        // invariant culture keeps the numbers the same on every machine.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{options.OutPath}: {result!.FloorCount} floors ({result.SpareFloorCount} spare), solved in {result.Solution.Count / 2} moves"));
        return 0;
    }

    internal static bool TryParseColor(string text, out Color32 color)
    {
        // Set first so that a failed parse leaves the default colour in the out parameter.
        color = default;
        // The length test is needed because the hex parser also accepts shorter text: FF8000 would
        // parse but has only six digits. Eight hex digits fill a uint exactly, so overflow cannot
        // occur, and this number style admits no sign, spaces or 0x prefix.
        if (text.Length != 8 || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Each cast keeps the low eight bits after the shift: 11223344 gives 0x11, 0x22, 0x33 and
        // 0x44 in that order.
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
