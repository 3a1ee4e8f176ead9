/*
 * Turns a level picture into a stored level template and reports a refusal as false plus an error
 * text. TryBuild checks the options and loads the materials, then lets a LevelMaker in a World of
 * its own generate the floors. Floor colours become small integer ids, the form in which
 * LevelArrangement and LevelSolver take an arrangement. The starting arrangement comes from a
 * start picture, a scramble or the solved picture itself, and is set on the floors before they are
 * captured as JSON. The preview and the level file are written last, once a solution is known.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// The make-level pipeline: picture → level maker → starting arrangement → proof of solvability → level
/// template file (and a preview). Every check comes before anything is written, so a refused picture
/// leaves no output file behind.
/// </summary>
public static class LevelBuilder
{
    public const string FloorMaterialPath = "Materials/Floor";
    public const string OutlineMaterialPath = "Materials/Outline";

    /// <summary>Builds the level; on failure <paramref name="error"/> says what is wrong in words an author can act on.</summary>
    public static bool TryBuild(LevelBuildOptions options, IAssetResolver assets, out LevelBuildResult? result, out string error)
    {
        result = null;
        if (!LevelImage.TryLoadPng(options.ImagePath, out var image, out error)) return false;
        LevelImage? start = null;
        if (options.StartImagePath != null)
        {
            if (options.ScrambleMoves != null)
            {
                error = "--start and --scramble cannot be combined";
                return false;
            }

            if (!LevelImage.TryLoadPng(options.StartImagePath, out start, out error)) return false;
            if (start!.Width != image!.Width || start.Height != image.Height)
            {
                error = $"the start picture is {start.Width}×{start.Height} pixels but the level picture is {image.Width}×{image.Height}";
                return false;
            }
        }

        // No value at all passes here, and 0 is allowed: it leaves the solved arrangement.
        if (options.ScrambleMoves is < 0)
        {
            error = "--scramble takes a number of moves, 0 or more";
            return false;
        }

        if (options.ScrambleMoves != null && options.Seed == null)
        {
            error = "--scramble needs --seed, so the same level comes out every time";
            return false;
        }

        // The negated comparisons also refuse NaN, which a plain test for zero or less would let
        // through. A discard of 0 is allowed, 1 is not.
        if (!(options.ZSize > 0) || !(options.BorderWidth > 0) || !(options.BorderHeight > 0) || !(options.Discard >= 0 && options.Discard < 1))
        {
            error = "--z-size, --border-width and --border-height must be positive and --discard in 0..1";
            return false;
        }

        if (assets.Load(FloorMaterialPath, typeof(Material)) is not Material floorMaterial
            || assets.Load(OutlineMaterialPath, typeof(Material)) is not Material outlineMaterial)
        {
            error = $"the materials {FloorMaterialPath} and {OutlineMaterialPath} are missing from the assets folder";
            return false;
        }

        var world = new World();
        var maker = world.CreateObject("LevelMaker").AddComponent<LevelMaker>();
        var texture = new Texture2D(image!.Width, image.Height);
        texture.SetPixels32(image.Pixels);
        maker.texture = texture;
        maker.emptyColor = options.EmptyColor;
        maker.zSize = options.ZSize;
        maker.borderWidth = options.BorderWidth;
        maker.borderHeight = options.BorderHeight;
        maker.regionDiscardThreshold = options.Discard;
        maker.floorMaterial = floorMaterial;
        maker.outlineMaterial = outlineMaterial;
        maker.logFile = options.LogPath;

        SceneObject? root;
        try
        {
            root = maker.Generate();
        }
        catch (InvalidOperationException e)
        {
            error = $"tracing a border of {options.ImagePath} did not close: {e.Message}";
            return false;
        }
        finally
        {
            // Runs on failure too, so the log is disposed before any return.
            maker.log?.Dispose();
            maker.log = null;
        }

        if (root == null)
        {
            error = $"the log file {options.LogPath} cannot be created";
            return false;
        }

        var floors = root.GetComponent<Level>()!.PaintFloors;
        if (floors.Count == 0)
        {
            // Worked out only for the message: 0.1 of a 100×50 picture gives 500 pixels.
            int threshold = (int)MathF.Floor(options.Discard * image.Width * image.Height);
            error = $"{options.ImagePath} has no region left: every colour patch is transparent or smaller than the discard threshold of {threshold} pixels";
            return false;
        }

        if (floors.All(f => f.IsOriginEmpty))
        {
            error = "every floor is in the empty colour, so nothing could ever be filled; a level needs at least one floor of another colour";
            return false;
        }

        // Colour ids for the solver: one per distinct exact colour, in order of first appearance.
        var ids = new Dictionary<Color32, int>();
        // Count is read before the new entry is added, so ids run from 0: floors in red, clear,
        // blue, red give 0, Empty, 1, 0. Colours are keyed as Color32, so those that convert to
        // the same bytes share an id.
        int Id(Color c) => c == Color.Clear ? LevelSolver.Empty : ids.TryGetValue((Color32)c, out var id) ? id : ids[(Color32)c] = ids.Count;
        var origin = floors.Select(f => Id(f.OriginPaintColor)).ToArray();
        int[] current;
        if (start != null)
        {
            // One pixel per region decides its ink. Region origins lie one higher than picture
            // coordinates on both axes, so origin (1, 1) reads pixel (0, 0). Kept regions must be
            // in the same order as the floors, since both are matched by index below.
            var starting = maker.KeptRegions.Select(r => StartColor(start[r.origin.x - 1, r.origin.y - 1], options.EmptyColor)).ToArray();
            // Uses the same id table as the origin, so equal colours get equal ids; a colour new
            // to the level gets the next free one.
            current = starting.Select(Id).ToArray();
            for (int i = 0; i < floors.Count; i++) floors[i].SetColors(floors[i].OriginPaintColor, starting[i]);
        }
        else if (options.ScrambleMoves is { } moves)
        {
            // Scramble works on its own copy, so origin still holds the solved state for the
            // solver.
            var scrambled = LevelArrangement.Scramble(origin, moves, options.Seed!.Value);
            if (scrambled == null)
            {
                error = "--scramble needs at least one floor in the empty colour (--empty-color) for the ink to move into";
                return false;
            }

            current = scrambled;
            // Ids are unique, so the table can be turned round; Empty is not in it and is handled
            // apart.
            var colorOf = ids.ToDictionary(p => p.Value, p => (Color)p.Key);
            for (int i = 0; i < floors.Count; i++)
            {
                floors[i].SetColors(floors[i].OriginPaintColor, current[i] == LevelSolver.Empty ? Color.Clear : colorOf[current[i]]);
            }
        }
        else
        {
            current = origin;
        }

        var solution = LevelSolver.Solve(origin, current);
        if (solution == null)
        {
            error = "the starting arrangement cannot be played back to the picture: the solver finds no sequence of moves";
            return false;
        }

        // Zero moves means the start equals the picture. That is refused only when another start
        // was asked for; a plain build or a scramble of 0 moves passes.
        if (solution.Count == 0 && (start != null || options.ScrambleMoves is > 0))
        {
            error = "the starting arrangement is already the finished picture, so the level could never be completed; "
                + "try another seed, more moves or another start picture";
            return false;
        }

        string json;
        try
        {
            json = ObjectTemplate.Capture(root, assets).ToJson(indented: false) + "\n";
        }
        catch (TemplateException e)
        {
            error = $"the level cannot be stored: {e.Message}";
            return false;
        }

        try
        {
            // The preview is saved first, so if that fails the level file is not written.
            if (options.PreviewPath != null) LevelPreview.Render(root).SavePng(options.PreviewPath);
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.OutPath));
            if (folder != null) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(options.OutPath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write the output: {e.Message}";
            return false;
        }

        result = new LevelBuildResult(json, floors.Count, floors.Count(f => f.IsOriginEmpty), solution);
        error = "";
        return true;
    }

    /// <summary>
    /// Clear is the value that Id maps to Empty. The empty colour must match exactly: a visible
    /// pixel one step off in a channel counts as ink.
    /// </summary>
    private static Color StartColor(Color32 pixel, Color32 emptyColor) =>
        pixel.A == 0 || pixel == emptyColor ? Color.Clear : pixel;
}
