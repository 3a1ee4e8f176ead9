using System.Numerics;
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;
using static Velmora.UiParts;

namespace Velmora;

/// <summary>
/// Builds the reward screens' templates we ship under "UI/Reward/": the track panel and the overlay presenter with
/// its canvas and 3D stage (shine, reward, flash). The stage's camera draws into a texture that the presenter's
/// canvas shows between the backdrop and the header, so the reward appears over the dimmed game and under the
/// buttons; that texture is made by the presenter when it is created. Laid out in canvas units of the
/// 1080 × 1920 reference screen; the sprites come from tools/rewards/make_reward_sprites.py.
/// </summary>
public static class RewardTemplates
{
    public const string PanelPath = "UI/Reward/PointRewardPanel";
    public const string OverlayPath = "UI/Reward/OverlayReward";
    public const string SpriteMaterialPath = "Materials/RewardSprite";

    public static readonly Color Ink = new(0.36f, 0.22f, 0.17f);
    public static readonly Color Backdrop = new(0.12f, 0.09f, 0.2f, 0.84f);
    public static readonly Color HeaderOutline = new(0.55f, 0.2f, 0.42f);
    public static readonly Color ClaimGreen = new(0.33f, 0.78f, 0.42f);
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    public static readonly Color ShineTint = new(1f, 0.93f, 0.62f);

    // A raised rim round a sunken face, both sides alike.
    private static readonly Vector2[] CoinProfile =
    [
        new(0f, -0.08f), new(0.76f, -0.08f), new(0.8f, -0.12f), new(0.95f, -0.12f), new(1f, -0.06f),
        new(1f, 0.06f), new(0.95f, 0.12f), new(0.8f, 0.12f), new(0.76f, 0.08f), new(0f, 0.08f),
    ];

    private static readonly Color BoxPink = new(0.95f, 0.42f, 0.55f);
    private static readonly Color Ribbon = new(1f, 0.86f, 0.3f);

    private static readonly string[] AllPaths = [PanelPath, OverlayPath];

    public static IReadOnlyList<string> Paths => AllPaths;

    /// <summary>Writes both templates under <paramref name="assetsFolder"/> (the sprites and material must be there); returns the files.</summary>
    public static IReadOnlyList<string> Write(string assetsFolder)
    {
        var assets = new AssetLoader(assetsFolder);
        var world = new World();
        var files = new List<string>();
        void Save(string path, SceneObject root) => files.Add(assets.SaveTemplate(root, path));

        Save(PanelPath, BuildPanel(world, assets));
        Save(OverlayPath, BuildOverlay(world, assets));
        return files;
    }

    /// <summary>The card with the track: title, bar and percentage; faded as a whole by its group.</summary>
    public static SceneObject BuildPanel(World world, AssetLoader assets)
    {
        var panel = world.CreateObject("PointRewardPanel", suspended: true);
        Place(panel, new Vector2(0, 80), new Vector2(860, 440));
        var group = panel.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Picture(panel, Asset<Sprite>(assets, "UI/Reward/RewardPanel"), new Color(1f, 0.98f, 0.95f));

        Label(Widget(world, panel, "Title", new Vector2(0, 120), new Vector2(760, 110)), PointRewardScene.NewFrameHeader, 78, Ink);

        var bar = Widget(world, panel, "PointGauge", new Vector2(0, -5), new Vector2(640, 56));
        Picture(bar, Asset<Sprite>(assets, "UI/Hud/GaugeTrack"), new Color(0.95f, 0.9f, 0.86f));
        var fillArea = Widget(world, bar, "Fill Area", Vector2.Zero, Vector2.Zero);
        var areaRect = UiRect.Of(fillArea);
        areaRect.AnchorMin = Vector2.Zero;
        areaRect.AnchorMax = Vector2.One;
        areaRect.SizeDelta = new Vector2(-18, -18);
        var fill = Widget(world, fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        var fillRect = UiRect.Of(fill);
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        Picture(fill, null, Gold);
        var frame = Widget(world, bar, "Frame", Vector2.Zero, Vector2.Zero);
        UiRect.Of(frame).Stretch();
        Picture(frame, Asset<Sprite>(assets, "UI/Hud/GaugeFrame"), Color.White);
        var slider = bar.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fillRect;
        slider.Interactable = false;

        var percent = Label(Widget(world, panel, "Percentage", new Vector2(0, -120), new Vector2(400, 120)), "0%", 92, Gold);
        Outline(percent, Ink, 4);

        panel.AddComponent<PointRewardPercentUI>().Bind(slider, percent);
        return panel;
    }

    /// <summary>The overlay presenter: its 3D stage and its canvas under the object that carries the <see cref="Manager"/>.</summary>
    public static SceneObject BuildOverlay(World world, AssetLoader assets)
    {
        var root = world.CreateObject("OverlayReward", suspended: true);
        root.Layer = RewardScenes.OverlayLayer;
        var manager = root.AddComponent<Manager>();

        var stage = world.CreateObject("Stage", root.Transform);
        stage.Transform.LocalPosition = RewardScenes.StagePosition;
        var cameraObject = world.CreateObject("StageCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 24f;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 30f;
        // Clear, but in the backdrop's colour: the soft edges of the shine blend towards the backdrop, not black.
        camera.BackgroundColor = new Color(Backdrop.R, Backdrop.G, Backdrop.B, 0f);
        camera.CullingMask = 1 << RewardScenes.OverlayLayer;
        camera.Depth = 50f;

        // Both sprites fade out inside the stage camera's view, so the stage texture's square never shows.
        var spriteMaterial = Asset<Material>(assets, SpriteMaterialPath);
        var shine = SpriteObject(world, stage, "Shine", new Vector3(0, 0, 3), Asset<Sprite>(assets, "UI/Reward/Shine"), ShineTint, spriteMaterial);
        var rewardRoot = world.CreateObject("RewardRoot", stage.Transform);
        var presentBox = BuildPresentBox(world, rewardRoot);
        var openedRoot = world.CreateObject("OpenedRoot", rewardRoot.Transform);
        var coin = world.CreateObject("Coin", openedRoot.Transform);
        coin.Transform.LocalRotation = Euler.ToQuaternion(-90f, 0f, 0f);
        Prop(coin, Gold, 0.8f).SetLathe(CoinProfile, 40);
        var itemRoot = world.CreateObject("ItemRoot", openedRoot.Transform);
        var flash = SpriteObject(world, stage, "Flash", new Vector3(0, 0, -2), Asset<Sprite>(assets, "UI/Reward/Flash"), Color.White, spriteMaterial);

        var canvas = world.CreateObject("Canvas", root.Transform).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        // Height-matched in any window at least 9:16 wide; narrower ones shrink it so nothing is cut off at the sides.
        canvas.ScaleMode = CanvasScaleMode.FitInsideScreen;
        canvas.SortingOrder = RewardScenes.OverlaySortingOrder;
        var canvasObject = canvas.SceneObject;
        var background = Widget(world, canvasObject, "Background", Vector2.Zero, Vector2.Zero);
        UiRect.Of(background).Stretch();
        // Takes every press, so nothing under the offer can be touched.
        var backdrop = Picture(background, null, Backdrop);
        backdrop.RaycastTarget = true;
        var view = Widget(world, canvasObject, "StageView", new Vector2(0, 60), new Vector2(1080, 1080)).AddComponent<TextureImage>();
        view.RaycastTarget = false;

        var header = Label(Widget(world, canvasObject, "Header", new Vector2(0, 660), new Vector2(1000, 170)), "", 124, Color.White);
        Outline(header, HeaderOutline, 6);
        // The presenter fades the letters only; the outline must go with them.
        header.SceneObject.AddComponent<AlphaFollower>().Bind(header);

        var coinNumber = Label(Widget(world, canvasObject, "CoinNumber", new Vector2(0, -380), new Vector2(800, 150)), "", 112, Gold);
        Outline(coinNumber, Ink, 5);

        // Both buttons stay above the banner strip (the bottom tenth of the screen).
        var claim = Widget(world, canvasObject, "ClaimButton", new Vector2(0, -540), new Vector2(620, 180));
        var claimImage = Picture(claim, Asset<Sprite>(assets, "UI/Reward/RewardButton"), ClaimGreen);
        claimImage.RaycastTarget = true;
        claim.AddComponent<Button>();
        var claimLabel = Label(Widget(world, claim, "Label", new Vector2(0, 8), new Vector2(580, 150)), "▶ CLAIM", 76, Color.White);
        Outline(claimLabel, new Color(0.16f, 0.45f, 0.22f), 4);

        var decline = Widget(world, canvasObject, "DeclineButton", new Vector2(0, -700), new Vector2(520, 110));
        var declineLabel = Label(decline, "No thanks", 56, new Color(1f, 1f, 1f, 0.8f));
        declineLabel.RaycastTarget = true;
        decline.AddComponent<Button>();

        foreach (var t in stage.GetComponentsInChildren<Transform>(includeInactive: true)) t.SceneObject.Layer = RewardScenes.OverlayLayer;
        manager.Bind(backdrop, header, rewardRoot.Transform, presentBox.Transform, openedRoot, coin.Transform, itemRoot.Transform,
            shine, flash, coinNumber, claimImage, declineLabel, camera, view);
        return root;
    }

    private static SceneObject BuildPresentBox(World world, SceneObject parent)
    {
        var box = world.CreateObject("PresentBox", parent.Transform);
        Box(world, box, "Body", new Vector3(0, -0.35f, 0), new Vector3(1.6f, 1.3f, 1.6f), 0f, BoxPink, 0.3f);
        Box(world, box, "Lid", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.34f, 1.8f), 0f, BoxPink, 0.35f);
        var ribbon = world.CreateObject("Ribbon", box.Transform);
        Box(world, ribbon, "BandX", new Vector3(0, -0.18f, 0), new Vector3(0.32f, 1.68f, 1.84f), 0f, Ribbon, 0.6f);
        Box(world, ribbon, "BandZ", new Vector3(0, -0.18f, 0), new Vector3(1.84f, 1.68f, 0.32f), 0f, Ribbon, 0.6f);
        Box(world, ribbon, "BowLeft", new Vector3(-0.28f, 0.78f, 0), new Vector3(0.5f, 0.3f, 0.2f), 30f, Ribbon, 0.6f);
        Box(world, ribbon, "BowRight", new Vector3(0.28f, 0.78f, 0), new Vector3(0.5f, 0.3f, 0.2f), -30f, Ribbon, 0.6f);
        return box;
    }

    private static void Box(World world, SceneObject parent, string name, Vector3 position, Vector3 size, float roll, Color color, float glossiness)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, roll);
        Prop(obj, color, glossiness).SetBox(size);
    }

    private static ProceduralMesh Prop(SceneObject obj, Color color, float glossiness)
    {
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        var mesh = obj.AddComponent<ProceduralMesh>();
        mesh.SetLook(ShaderNames.Lit, color, glossiness);
        return mesh;
    }

    private static SpriteRenderer SpriteObject(World world, SceneObject parent, string name, Vector3 position, Sprite sprite, Color color, Material material)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        obj.AddComponent<RendererMaterial>().Material = material;
        return renderer;
    }

    private static T Asset<T>(AssetLoader assets, string path) where T : class =>
        assets.Load<T>(path) ?? throw new FileNotFoundException($"{path} is missing under {assets.Root}; run tools/rewards/make_reward_sprites.py");

    private static void Place(SceneObject obj, Vector2 position, Vector2 size)
    {
        var rect = UiRect.Of(obj);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    private static SceneObject Widget(World world, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent.Transform);
        Place(obj, position, size);
        return obj;
    }

    private static Image Picture(SceneObject obj, Sprite? sprite, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
