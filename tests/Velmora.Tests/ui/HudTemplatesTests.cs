/*
 * Checks the shipped object templates in two ways. One test copies the generators' input files to
 * a temporary folder, runs a generator there and compares its output with the shipped text. Others
 * instantiate templates under a fresh `UiRig`, drive the widgets through their own methods and
 * advance the rig's world before reading sprites, positions and alphas. The last test needs no
 * rig: it compares the praise and hint texts with the character list stored beside the font.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora.Tests.Ui;

/// <summary>The widget templates we ship: current with their generator, and wired into working widgets.</summary>
public class HudTemplatesTests
{
    /// <summary>
    /// Going through the world's own loader means that the template's component references are
    /// tested along with the widget. Nulls are not handled: if the loader returns null for a path,
    /// the test stops here with a `NullReferenceException`.
    /// </summary>
    private static T Load<T>(UiRig rig, string path) where T : class =>
        AssetLoader.Of(rig.World).Load<ObjectTemplate>(path)!.Instantiate<T>(rig.World, rig.Root);

    /// <summary>
    /// Carries names, which the test maps back to a generator. Any name other than `HudTemplates`
    /// ends up at `RewardTemplates`, so a third generator needs its own branch for both `write` and
    /// `paths`.
    /// </summary>
    public static TheoryData<string> Generators => new() { nameof(HudTemplates), nameof(RewardTemplates) };

    [Theory]
    [MemberData(nameof(Generators))]
    public void ShippedTemplatesAreWhatTheirGeneratorWrites(string generator)
    {
        Func<string, IReadOnlyList<string>> write = generator == nameof(HudTemplates) ? HudTemplates.Write : RewardTemplates.Write;
        var paths = generator == nameof(HudTemplates) ? HudTemplates.Paths : RewardTemplates.Paths;
        var folder = Directory.CreateTempSubdirectory("velmora-ui-templates").FullName;
        try
        {
            var shipped = AssetLoader.DefaultRoot;
            // PNG files are taken from any depth under `UI`, but `Materials` is read at its top
            // level. A generator that starts reading another kind of file from its folder needs
            // that file copied here too.
            var inputs = Directory.EnumerateFiles(Path.Combine(shipped, "UI"), "*.png", SearchOption.AllDirectories)
                .Concat(Directory.EnumerateFiles(Path.Combine(shipped, "Materials")));
            foreach (var file in inputs)
            {
                // Keeps the layout below the root, so `UI/a/b.png` lands at `UI/a/b.png` in the
                // new folder. `File.Copy` does not create directories, hence the call in between.
                var target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            var written = write(folder);

            // The loop below walks `paths`, so it would miss an extra template that was written
            // but not listed; the count catches that. A listed template that was not written fails
            // in `ReadAllText`.
            Assert.Equal(paths.Count, written.Count);
            foreach (var path in paths)
            {
                var expected = File.ReadAllText(Path.Combine(shipped, path + HudTemplates.TemplateFileExtension));
                // The texts must match character for character, so a change of whitespace or
                // property order also counts as stale. `Assert.True` is used for its message,
                // which names the command to run.
                Assert.True(expected == File.ReadAllText(Path.Combine(folder, path + HudTemplates.TemplateFileExtension)), $"assets/{path}.template.json is stale: run `velmora make-ui`");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheGaugeTemplateNumbersTheLevelAndCutsItsBar()
    {
        using var rig = new UiRig();
        var gauge = Load<LevelGaugeUI>(rig, HudTemplates.LevelGaugePath);

        // Level 12 must give the digits 1 and 2, and four colours must give three separators.
        gauge.Setup(12, 4);
        gauge.Show();
        gauge.SetLevelProgress(0.5f);
        // Half a second outlasts both the quarter-second bar move and the half-second fade, so
        // what follows reads settled values.
        rig.Run(0.5f);

        var images = gauge.GetComponentsInChildren<Image>();
        Assert.Equal("Digit2", images.Single(i => i.Name == "Ones").Sprite!.Name);
        Assert.Equal("Digit1", images.Single(i => i.Name == "Tens").Sprite!.Name);
        var separators = gauge.Separators.Select(s => UiRect.Of(s)).ToArray();
        Assert.Equal(3, separators.Length);
        // Separator positions count from the left edge of their parent, so they are checked
        // against its laid-out width: for 800 they would be 200, 400 and 600.
        float width = separators[0].ParentRect!.Rect.Width;
        Assert.Equal(new[] { width / 4, width / 2, width * 3 / 4 }, separators.Select(s => s.AnchoredPosition.X));
        // The separators sit on the quarter marks of the bar's fill area, where the fill reaches at those values.
        var fill = gauge.GetComponentsInChildren<Image>().Single(i => i.Name == "Fill").Rect;
        Assert.Equal(separators[1].ScreenRect.Center.X, fill.ScreenRect.Max.X, 1);
        Assert.Equal(0.5f, gauge.Value);
    }

    [Fact]
    public void TheObjectiveTemplateShowsATextureInItsFrame()
    {
        using var rig = new UiRig();
        var objective = Load<ObjectiveImage>(rig, HudTemplates.ObjectivePath);
        var texture = new RenderTexture(16, 16);

        objective.Show(texture, 0.5f);
        rig.Run(0.5f);

        Assert.Same(texture, objective.Texture);
        Assert.Equal("ObjectiveFrame", objective.Frame!.Sprite!.Name);
        Assert.Equal(1f, objective.GetComponent<AlphaGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(HudTemplates.TapTutorial1Path, HudTemplates.SuckHint)]
    [InlineData(HudTemplates.TapTutorial2Path, HudTemplates.InsertHint)]
    public void TheTutorialTemplatesTapAndCarryTheirHint(string path, string hint)
    {
        using var rig = new UiRig();
        var hand = Load<TutorialHand>(rig, path);
        Assert.False(hand.SceneObject.ActiveSelf);

        hand.Show(1f);
        // Collects names over 20 steps and sorts them later, so the test proves that these four
        // sprites and no others appear, not the order they play in.
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            rig.World.Step();
            seen.Add(hand.Hand!.Sprite!.Name);
        }

        Assert.Equal(new[] { "Hand0", "Hand1", "Hand2", "Hand3" }, seen.Order());
        var word = hand.TextBox!.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(hint, word.Text);
        // Placed by its fingertip.
        var tip = UiRect.Of(hand.SceneObject).Pivot;
        Assert.InRange(tip.Y, 0.8f, 0.9f);

        // The word fades with its bubble rather than hanging on its own over the field.
        hand.Hide(1f);
        // Stops halfway through the one-second fade, where the bubble is neither full nor gone.
        // Showing again must then start near zero, not at the alpha left over from the broken-off
        // fade.
        rig.Run(0.5f);
        Assert.InRange(hand.TextBox.Alpha, 0.01f, 0.9f);
        Assert.Equal(hand.TextBox.Alpha, word.Alpha);
        hand.Show(1f);
        rig.World.Step();
        Assert.InRange(hand.TextBox.Alpha, 0f, 0.1f);
        Assert.Equal(hand.TextBox.Alpha, word.Alpha);
    }

    [Fact]
    public void TheFlyTextTemplatePoolsOutlinedItems()
    {
        using var rig = new UiRig();
        var manager = Load<FlyTextManager>(rig, HudTemplates.FlyTextsPath);

        Assert.Equal(HudTemplates.FlyTextPoolSize, manager.Pools.Count);
        Assert.All(manager.Pools, p =>
        {
            Assert.False(p!.SceneObject.ActiveSelf);
            Assert.NotNull(p.BaseOutline);
            Assert.NotNull(p.MidOutline);
            Assert.Null(p.TopLabel!.GetComponent<TextOutline>());
        });
        // Intensity 0.9 must pick a text from index 6 onwards; any of those passes. The first
        // pooled item is expected to carry it.
        manager.Play(0.9f, new Vector2(400, 600));
        Assert.Contains(manager.Pools[0]!.Text, FlyTextManager.Contents.Skip(6));
    }

    [Fact]
    public void NoHudGraphicTakesPointerPresses()
    {
        using var rig = new UiRig();
        var roots = HudTemplates.Paths.Where(p => p != HudTemplates.SeparatorPath)
            .Select(p => AssetLoader.Of(rig.World).Load<ObjectTemplate>(p)!.Instantiate(rig.World, rig.Root)).ToArray();
        // Relies on the gauge being the first entry of `HudTemplates.Paths`. Moving it makes
        // `GetComponent` look on the wrong root.
        var gauge = roots[0].GetComponent<LevelGaugeUI>()!;
        // Must run before the graphics are gathered: five colours add four separators, which stand
        // in for the template skipped above.
        gauge.Setup(3, 5);

        // Hands and pooled fly texts start inactive, so a search without `includeInactive` would
        // pass them over. The `NotEmpty` check matters because `Assert.All` succeeds on an empty
        // array.
        var graphics = roots.SelectMany(r => r.GetComponentsInChildren<Graphic>(includeInactive: true)).ToArray();
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.False(g.RaycastTarget, $"{g} takes presses"));
    }

    [Fact]
    public void TheBundledFontHoldsEveryPraiseAndHintCharacter()
    {
        var charset = File.ReadAllText(Path.Combine(AssetLoader.DefaultRoot, "Fonts", "charset.txt"));

        // Takes both hints for every language value, so a new language or praise word is covered
        // without touching this test. Its characters must be listed in `charset.txt`, spaces
        // included.
        var hints = Enum.GetValues<SystemLanguage>().Select(HudTemplates.TutorialHints).SelectMany(h => new[] { h.Suck, h.Insert });
        var missing = FlyTextManager.Contents.Concat(hints)
            .SelectMany(t => t).Where(c => !charset.Contains(c)).Distinct().ToArray();

        Assert.Empty(missing);
    }
}
