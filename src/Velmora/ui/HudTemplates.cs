/*
 * Builds six HUD widgets in code as object trees and saves each as a template through the asset
 * loader. Write is the entry point: it runs the Build methods in turn on one shared world, with
 * the separator first because the level gauge stores a reference to its template. Each Build
 * method creates a suspended root, places and fills children through the private helpers at the
 * bottom, then binds the widget's component once its parts exist. LevelGaugeUI, NumberImageUI and
 * ObjectiveImage compute from the anchors, offsets and start alphas stored here, so those numbers
 * and those classes have to change together.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Builds the widget templates we ship under "UI/": the level gauge (with its separator), the objective picture,
/// the two tutorial hands and the pool of praise texts. Laid out in canvas units of the 1080 × 1920 reference
/// screen, each anchored to its corner of the game canvas; the sprites come from tools/ui/make_ui_sprites.py at the
/// sizes used here, so nothing is stretched out of shape. No graphic takes pointer presses: the HUD must never
/// swallow a tap meant for the play field.
/// </summary>
public static class HudTemplates
{
    public const string SeparatorPath = "UI/GaugeSeparator";
    public const string LevelGaugePath = "UI/LevelGauge";
    public const string ObjectivePath = "UI/ObjectiveImage";
    public const string TapTutorial1Path = "UI/TapTutorial1";
    public const string TapTutorial2Path = "UI/TapTutorial2";
    public const string FlyTextsPath = "UI/FlyTexts";
    public const string TemplateFileExtension = ".template.json";

    /// <summary>Bubble words of the two hands, as stored in their templates: where to take ink up, where to let it out.</summary>
    public const string SuckHint = "吸取";
    public const string InsertHint = "吐出";

    /// <summary>The bubble words in the player's language; the stored ones read only to Chinese eyes.</summary>
    public static (string Suck, string Insert) TutorialHints(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => (SuckHint, InsertHint),
        SystemLanguage.Japanese => ("吸う", "出す"),
        _ => ("Suck", "Pour"),
    };

    /// <summary>
    /// BuildFlyTexts creates this many items, FlyText0 to FlyText3, and hands them all to the
    /// manager.
    /// </summary>
    public const int FlyTextPoolSize = 4;

    /// <summary>
    /// PauseMenu keeps its own ink with the same values, so a change here does not reach the pause
    /// screen.
    /// </summary>
    public static readonly Color Ink = new(0.36f, 0.22f, 0.17f);
    public static readonly Color Track = new(0.95f, 0.9f, 0.86f);
    public static readonly Color Fill = new(1f, 0.5f, 0.56f);
    public static readonly Color PraiseShadow = new(0.62f, 0.18f, 0.36f);
    public static readonly Color PraiseFace = new(1f, 0.68f, 0.16f);

    /// <summary>
    /// Write does not read this list; it names each path itself, in the same order. A new template
    /// has to be added in both places.
    /// </summary>
    private static readonly string[] AllPaths = [SeparatorPath, LevelGaugePath, ObjectivePath, TapTutorial1Path, TapTutorial2Path, FlyTextsPath];

    public static IReadOnlyList<string> Paths => AllPaths;

    /// <summary>Writes every template under <paramref name="assetsFolder"/> (the sprites must be there); returns the files.</summary>
    public static IReadOnlyList<string> Write(string assetsFolder)
    {
        var assets = new AssetLoader(assetsFolder);
        var world = new World();
        var files = new List<string>();
        // The tree is built before this runs, as it is an argument. A missing sprite therefore
        // throws before its template is saved, while templates saved earlier in the same run stay
        // on disk.
        void Save(string path, SceneObject root) => files.Add(assets.SaveTemplate(root, path));

        Save(SeparatorPath, BuildSeparator(world, assets));
        // The gauge refers to the separator by path, so it is loaded back from the file just written.
        assets.Unload(SeparatorPath);
        var separator = assets.Load<ObjectTemplate>(SeparatorPath) ?? throw new FileNotFoundException($"{SeparatorPath} was not written");
        Save(LevelGaugePath, BuildLevelGauge(world, assets, separator));
        Save(ObjectivePath, BuildObjective(world, assets));
        Save(TapTutorial1Path, BuildTutorialHand(world, assets, "TapTutorial1", SuckHint));
        Save(TapTutorial2Path, BuildTutorialHand(world, assets, "TapTutorial2", InsertHint));
        Save(FlyTextsPath, BuildFlyTexts(world));
        return files;
    }

    public static SceneObject BuildSeparator(World world, AssetLoader assets)
    {
        var root = world.CreateObject("GaugeSeparator", suspended: true);
        // Anchored to the left middle because LevelGaugeUI.Setup places each copy by its distance
        // from the left edge of the separators area. A centred anchor would push every separator
        // half a bar to the right.
        Place(root, anchor: new Vector2(0, 0.5f), position: Vector2.Zero, size: new Vector2(10, 40));
        Picture(root, Sprite(assets, "UI/Hud/GaugeSeparator"), new Color(1, 1, 1, 0.95f));
        return root;
    }

    public static SceneObject BuildLevelGauge(World world, AssetLoader assets, ObjectTemplate separator)
    {
        var root = world.CreateObject("LevelGauge", suspended: true);
        Place(root, anchor: new Vector2(0.5f, 1), position: new Vector2(0, -170), size: new Vector2(780, 150));
        var group = root.AddComponent<AlphaGroup>();
        // Starts invisible; LevelGaugeUI.Show fades it in from 0, and Setup puts it back to 0 for
        // each level.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        // The bar spans x -270 to 370 and the badge below spans -388 to -248, so the badge covers
        // the bar's left end by 22 units and both fit the 780 wide root.
        var bar = Child(world, root, "Bar", new Vector2(50, 0), new Vector2(640, 56));
        Picture(bar, Sprite(assets, "UI/Hud/GaugeTrack"), Track);
        var fillArea = Child(world, bar, "Fill Area", Vector2.Zero, Vector2.Zero);
        Inset(fillArea, 9);
        var fill = Child(world, fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        // Both anchors sit on the left edge and the size is zero, so the stored fill has no width
        // but takes the full height of its area. The pivot on the left keeps that edge fixed as
        // the bar grows.
        var fillRect = UiRect.Of(fill);
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        Picture(fill, null, Fill);
        // Same inset as the fill area, so separators and fill share one scale: the 640 wide bar
        // leaves 622 units, and four colours put separators at 155.5, 311 and 466.5. Created after
        // the fill and before the frame, to lie between the two.
        var separators = Child(world, bar, "Separators", Vector2.Zero, Vector2.Zero);
        Inset(separators, 9);
        var frame = Child(world, bar, "Frame", Vector2.Zero, Vector2.Zero);
        UiRect.Of(frame).Stretch();
        Picture(frame, Sprite(assets, "UI/Hud/GaugeFrame"), Color.White);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // Only code moves this bar: LevelGaugeUI sets its value in Setup and tweens it in
        // SetLevelProgress.
        slider.Interactable = false;

        var badge = Child(world, root, "Badge", new Vector2(-318, 0), new Vector2(140, 140));
        Picture(badge, Sprite(assets, "UI/Hud/LevelBadge"), Color.White);
        var numberObject = Child(world, badge, "Number", Vector2.Zero, Vector2.Zero);
        UiRect.Of(numberObject).Stretch();
        // The index must equal the digit, since NumberImageUI looks sprites up by digit value. The
        // 1 and 0 given to the images below are only what the template stores until SetNumber
        // replaces them.
        var digits = Enumerable.Range(0, 10).Select(i => Sprite(assets, $"UI/Hud/Digit{i}")).ToArray();
        // Small enough that a pair of wide digits ("28") keeps clear of the badge's inner ring.
        var ones = Picture(Child(world, numberObject, "Ones", new Vector2(17.5f, 0), new Vector2(42, 58)), digits[1], Color.White);
        var tens = Picture(Child(world, numberObject, "Tens", new Vector2(-17.5f, 0), new Vector2(42, 58)), digits[0], Color.White);
        var number = numberObject.AddComponent<NumberImageUI>();
        // The shift cancels the ones digit's own offset, 17.5 - 17.5 = 0, so a number below 10
        // stands in the middle of the badge while the tens image is hidden.
        number.Bind(ones, tens, digits, shiftWhenAlone: -17.5f);

        root.AddComponent<LevelGaugeUI>().Bind(group, slider, number, UiRect.Of(separators), separator);
        return root;
    }

    public static SceneObject BuildObjective(World world, AssetLoader assets)
    {
        var root = world.CreateObject("ObjectiveImage", suspended: true);
        // ObjectiveImage.OnCreate records this position and the scale as its origin, and
        // AnimateToOrigin flies the picture back there. Moving the widget here moves the end of
        // that flight too.
        Place(root, anchor: new Vector2(0, 1), position: new Vector2(180, -400), size: new Vector2(250, 250));
        var group = root.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var pictureObject = Child(world, root, "Objective", Vector2.Zero, Vector2.Zero);
        // Leaves a 230 unit picture inside the 250 unit root; the 280 unit frame then reaches 25
        // units past the picture on each side.
        Inset(pictureObject, 10);
        var picture = pictureObject.AddComponent<TextureImage>();
        picture.RaycastTarget = false;
        // The frame's ring lies over the picture's square corners.
        var frame = Picture(Child(world, root, "Frame", Vector2.Zero, new Vector2(280, 280)), Sprite(assets, "UI/Hud/ObjectiveFrame"), Color.White);
        root.AddComponent<ObjectiveImage>().Bind(picture, frame, group);
        return root;
    }

    public static SceneObject BuildTutorialHand(World world, AssetLoader assets, string name, string hint)
    {
        var root = world.CreateObject(name, suspended: true);
        // The pivot is the fingertip, so the tutorial positions say where the finger points.
        var tip = new Vector2(92f / 200f, 222f / 260f);
        // The fingertip lies 92 units from the left and 222 from the bottom of the 200 × 260 hand,
        // which gives a pivot of about (0.46, 0.854).
        var rect = Place(root, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(200, 260));
        rect.Pivot = tip;
        var handSprites = Enumerable.Range(0, 4).Select(i => Sprite(assets, $"UI/Tutorial/Hand{i}")).ToArray();
        var handObject = Child(world, root, "Hand", Vector2.Zero, Vector2.Zero);
        UiRect.Of(handObject).Stretch();
        var hand = Picture(handObject, handSprites[0], Color.White);

        var bubbleObject = Child(world, root, "TextBox", new Vector2(0, 150), new Vector2(300, 150));
        var bubbleRect = UiRect.Of(bubbleObject);
        // Replaces the centre anchor set by Child, so the bubble's offset of 150 units up counts
        // from the fingertip and not from the middle of the hand. The two anchors stay equal,
        // which keeps the size at 300 × 150.
        bubbleRect.AnchorMin = bubbleRect.AnchorMax = tip;
        var bubble = Picture(bubbleObject, Sprite(assets, "UI/Tutorial/Bubble"), Color.White);
        var textObject = Child(world, bubbleObject, "Text", new Vector2(0, 12), new Vector2(260, 96));
        var label = textObject.AddComponent<TextLabel>();
        label.Text = hint;
        label.FontSize = 58;
        label.Color = Ink;
        label.RaycastTarget = false;
        // The hand fades the bubble only; the word must go with it.
        textObject.AddComponent<AlphaFollower>().Bind(bubble);

        root.AddComponent<TutorialHand>().Bind(hand, bubble, handSprites, loopSpeed: 5f, bobDuration: 0.5f);
        // Stored inactive, so a copy has to be activated before it shows; the gauge and the
        // objective picture are hidden by a zero alpha instead.
        root.SetActive(false);
        return root;
    }

    public static SceneObject BuildFlyTexts(World world)
    {
        var root = world.CreateObject("FlyTexts", suspended: true);
        Place(root, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(1080, 1920));
        var items = new List<FlyText>();
        for (int i = 0; i < FlyTextPoolSize; i++)
        {
            var item = world.CreateObject($"FlyText{i}", root.Transform);
            // Anchored to the lower left corner of the 1080 × 1920 root, so an item's position
            // reads as plain canvas coordinates, with (540, 960) as the centre.
            Place(item, anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(760, 200));
            // The three layers are stacked by creation order: a thick shadow 7 units lower, a
            // white rim, then the bare face. Creating them in another order would cover the face.
            // No words are set here.
            var bottom = PraiseLayer(world, item, "Base", PraiseShadow, PraiseShadow, new Vector2(5, 5), new Vector2(0, -7));
            var middle = PraiseLayer(world, item, "Mid", Color.White, Color.White, new Vector2(4, 4), Vector2.Zero);
            var top = PraiseLayer(world, item, "Top", PraiseFace, null, Vector2.Zero, Vector2.Zero);
            var flyText = item.AddComponent<FlyText>();
            flyText.Bind(bottom, middle, top);
            items.Add(flyText);
        }

        root.AddComponent<FlyTextManager>().Bind(items);
        return root;
    }

    /// <summary>
    /// Makes one full-size label of a praise text. A null outline adds no outline component, and
    /// the distance is then ignored.
    /// </summary>
    private static TextLabel PraiseLayer(World world, SceneObject item, string name, Color color, Color? outline, Vector2 outlineDistance, Vector2 offset)
    {
        var layer = Child(world, item, name, Vector2.Zero, Vector2.Zero);
        var rect = UiRect.Of(layer);
        rect.Stretch();
        // Set after stretching, so the offset slides the whole layer without changing its size.
        rect.AnchoredPosition = offset;
        var label = layer.AddComponent<TextLabel>();
        label.FontSize = 116;
        label.Color = color;
        label.RaycastTarget = false;
        if (outline is { } o)
        {
            var effect = layer.AddComponent<TextOutline>();
            effect.EffectColor = o;
            effect.EffectDistance = outlineDistance;
        }

        return label;
    }

    /// <summary>
    /// Throws where PauseMenu would only warn and carry on, because a gap here would be stored in
    /// the template.
    /// </summary>
    private static Sprite Sprite(AssetLoader assets, string path) =>
        assets.Load<Sprite>(path) ?? throw new FileNotFoundException($"sprite {path} is missing under {assets.Root}; run tools/ui/make_ui_sprites.py");

    /// <summary>
    /// Anchors to the parent's centre. Callers that pass zero position and size follow up with
    /// Stretch, Inset or anchors of their own.
    /// </summary>
    private static SceneObject Child(World world, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent.Transform);
        Place(obj, new Vector2(0.5f, 0.5f), position, size);
        return obj;
    }

    /// <summary>
    /// With both anchors on one point, SizeDelta is the full size and does not follow the parent's.
    /// The pivot is left alone, so a caller may set it afterwards.
    /// </summary>
    private static UiRect Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiRect.Of(obj);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Anchors to all four sides of the parent, so SizeDelta is the difference from the parent's
    /// size: an inset of 9 in the 640 × 56 bar gives -18 each way, or 622 × 38. It overwrites the
    /// anchors, size and position that Child set.
    /// </summary>
    private static void Inset(SceneObject obj, float by)
    {
        var rect = UiRect.Of(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2 * by, -2 * by);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// A null sprite is allowed and leaves a plain coloured rectangle, as the gauge's fill uses.
    /// </summary>
    private static Image Picture(SceneObject obj, Sprite? sprite, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
