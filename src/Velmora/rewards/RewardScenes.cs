using System.Numerics;
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Builds the reward scene file "PointRewardScene": the track panel on its own canvas, the frame model, and the
/// overlay presenter. The presenter's 3D stage (shine, reward, flash) sits far from the play field on a layer of
/// its own; its camera draws into a texture that the presenter's canvas shows between the backdrop and the
/// header, so the reward appears over the dimmed game and under the buttons. Laid out in canvas units of the
/// 1080 × 1920 reference screen.
/// </summary>
public static class RewardScenes
{
    public const string PointRewardSceneName = nameof(PointRewardScene);

    /// <summary>The layer of the presenter's stage; only its own camera draws it.</summary>
    public const int OverlayLayer = 13;

    /// <summary>Picture-frame skins are on this layer, so the top view of the outlines never sees them.</summary>
    public const int PaintFrameLayer = 12;

    public const int PanelSortingOrder = 100;
    public const int OverlaySortingOrder = 110;
    public const int StageTextureSize = 512;

    // Far off the play field, beyond every game camera's far plane.
    public static readonly Vector3 StagePosition = new(1000f, 0f, 0f);
    public static readonly Vector3 RewardModelPosition = new(2000f, 0f, 0f);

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

    public static void AddTo(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!catalogue.Contains(PointRewardSceneName)) catalogue.Add(PointRewardSceneName, file => BuildPointRewardScene(file.World));
    }

    /// <summary>The reward scene's whole content under one root that carries the controller.</summary>
    public static PointRewardScene BuildPointRewardScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assets = AssetLoader.Of(world);
        var root = world.CreateObject(PointRewardSceneName);
        var scene = root.AddComponent<PointRewardScene>();

        var canvas = world.CreateObject("Canvas", root.Transform).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchFactor = 1f;
        canvas.SortingOrder = PanelSortingOrder;
        var (group, percentUI) = BuildPanel(world, canvas.Transform, assets);

        var modelObject = world.CreateObject("RewardModel", root.Transform);
        modelObject.Transform.LocalPosition = RewardModelPosition;
        var model = modelObject.AddComponent<PointRewardModel>();

        var overlay = BuildOverlay(world, root.Transform);
        scene.Bind(model, group, percentUI, overlay);
        return scene;
    }

    /// <summary>The card with the track: title, bar and percentage; faded as a whole by its group.</summary>
    public static (AlphaGroup Group, PointRewardPercentUI PercentUI) BuildPanel(World world, Transform parent, AssetLoader assets)
    {
        var panel = Widget(world, parent, "PointRewardPanel", new Vector2(0, 80), new Vector2(860, 440));
        var group = panel.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Picture(panel, RewardSprites.RoundedBox("RewardPanel", 430, 220, 40, 0.06f), new Color(1f, 0.98f, 0.95f));

        var title = Label(Widget(world, panel.Transform, "Title", new Vector2(0, 120), new Vector2(760, 110)), PointRewardScene.NewFrameHeader, 78, Ink);
        title.RaycastTarget = false;

        var bar = Widget(world, panel.Transform, "PointGauge", new Vector2(0, -5), new Vector2(640, 56));
        Picture(bar, assets.Load<Sprite>("UI/Hud/GaugeTrack"), new Color(0.95f, 0.9f, 0.86f));
        var fillArea = Widget(world, bar.Transform, "Fill Area", Vector2.Zero, Vector2.Zero);
        var areaRect = UiRect.Of(fillArea);
        areaRect.AnchorMin = Vector2.Zero;
        areaRect.AnchorMax = Vector2.One;
        areaRect.SizeDelta = new Vector2(-18, -18);
        var fill = Widget(world, fillArea.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        var fillRect = UiRect.Of(fill);
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        Picture(fill, null, Gold);
        var frame = Widget(world, bar.Transform, "Frame", Vector2.Zero, Vector2.Zero);
        UiRect.Of(frame).Stretch();
        Picture(frame, assets.Load<Sprite>("UI/Hud/GaugeFrame"), Color.White);
        var slider = bar.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fillRect;
        slider.Interactable = false;

        var percent = Label(Widget(world, panel.Transform, "Percentage", new Vector2(0, -120), new Vector2(400, 120)), "0%", 92, Gold);
        var outline = percent.SceneObject.AddComponent<TextOutline>();
        outline.EffectColor = Ink;
        outline.EffectDistance = new Vector2(4, 4);

        var percentUI = panel.AddComponent<PointRewardPercentUI>();
        percentUI.Bind(slider, percent);
        return (group, percentUI);
    }

    /// <summary>The overlay presenter: its canvas and its 3D stage under the object that carries the <see cref="Manager"/>.</summary>
    public static Manager BuildOverlay(World world, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject("OverlayReward", parent);
        root.Layer = OverlayLayer;
        var manager = root.AddComponent<Manager>();

        var stage = world.CreateObject("Stage", root.Transform);
        stage.Transform.Position = StagePosition;
        var cameraObject = world.CreateObject("StageCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 24f;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 30f;
        // Clear, but in the backdrop's colour: the soft edges of the shine blend towards the backdrop, not black.
        camera.BackgroundColor = new Color(Backdrop.R, Backdrop.G, Backdrop.B, 0f);
        camera.CullingMask = 1 << OverlayLayer;
        camera.Depth = 50f;
        var target = new RenderTexture(StageTextureSize, StageTextureSize, 16) { Name = "OverlayRewardStage" };
        camera.TargetTexture = target;

        // Both sprites fade out inside the stage camera's view, so the stage texture's square never shows.
        var shine = SpriteObject(world, stage.Transform, "Shine", new Vector3(0, 0, 3), RewardSprites.Shine(48f), ShineTint);
        var rewardRoot = world.CreateObject("RewardRoot", stage.Transform);
        var presentBox = BuildPresentBox(world, rewardRoot.Transform);
        var openedRoot = world.CreateObject("OpenedRoot", rewardRoot.Transform);
        var coin = world.CreateObject("Coin", openedRoot.Transform);
        coin.Transform.LocalRotation = Euler.ToQuaternion(-90f, 0f, 0f);
        Prop(coin, new MeshBuilder().AddLathe(CoinProfile, 40).ToMesh("Coin"), Gold, 0.8f);
        var itemRoot = world.CreateObject("ItemRoot", openedRoot.Transform);
        var flash = SpriteObject(world, stage.Transform, "Flash", new Vector3(0, 0, -2), RewardSprites.Flash(44f), Color.White);

        var canvas = world.CreateObject("Canvas", root.Transform).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchFactor = 1f;
        canvas.SortingOrder = OverlaySortingOrder;
        var background = Widget(world, canvas.Transform, "Background", Vector2.Zero, Vector2.Zero);
        UiRect.Of(background).Stretch();
        // Takes every press, so nothing under the offer can be touched.
        var backdrop = Picture(background, null, Backdrop);
        backdrop.RaycastTarget = true;
        var view = Widget(world, canvas.Transform, "StageView", new Vector2(0, 60), new Vector2(1080, 1080)).AddComponent<TextureImage>();
        view.Texture = target;
        view.RaycastTarget = false;

        var header = Label(Widget(world, canvas.Transform, "Header", new Vector2(0, 660), new Vector2(1000, 170)), "", 124, Color.White);
        var headerOutline = header.SceneObject.AddComponent<TextOutline>();
        headerOutline.EffectColor = HeaderOutline;
        headerOutline.EffectDistance = new Vector2(6, 6);

        var coinNumber = Label(Widget(world, canvas.Transform, "CoinNumber", new Vector2(0, -380), new Vector2(800, 150)), "", 112, Gold);
        var coinOutline = coinNumber.SceneObject.AddComponent<TextOutline>();
        coinOutline.EffectColor = Ink;
        coinOutline.EffectDistance = new Vector2(5, 5);

        // Both buttons stay above the banner strip (the bottom tenth of the screen).
        var claim = Widget(world, canvas.Transform, "ClaimButton", new Vector2(0, -540), new Vector2(620, 180));
        var claimImage = Picture(claim, RewardSprites.RoundedBox("RewardButton", 310, 90, 40, 0.12f), ClaimGreen);
        claimImage.RaycastTarget = true;
        claim.AddComponent<Button>();
        var claimLabel = Label(Widget(world, claim.Transform, "Label", new Vector2(0, 8), new Vector2(580, 150)), "▶ CLAIM", 76, Color.White);
        var claimOutline = claimLabel.SceneObject.AddComponent<TextOutline>();
        claimOutline.EffectColor = new Color(0.16f, 0.45f, 0.22f);
        claimOutline.EffectDistance = new Vector2(4, 4);

        var decline = Widget(world, canvas.Transform, "DeclineButton", new Vector2(0, -700), new Vector2(520, 110));
        var declineLabel = Label(decline, "No thanks", 56, new Color(1f, 1f, 1f, 0.8f));
        declineLabel.RaycastTarget = true;
        decline.AddComponent<Button>();

        foreach (var t in stage.GetComponentsInChildren<Transform>(includeInactive: true)) t.SceneObject.Layer = OverlayLayer;
        manager.Bind(backdrop, header, rewardRoot.Transform, presentBox.Transform, openedRoot, coin.Transform, itemRoot.Transform,
            shine, flash, coinNumber, claimImage, declineLabel);
        return manager;
    }

    private static SceneObject BuildPresentBox(World world, Transform parent)
    {
        var box = world.CreateObject("PresentBox", parent);
        Prop(world.CreateObject("Body", box.Transform), new MeshBuilder()
            .AddBox(new Vector3(0, -0.35f, 0), new Vector3(1.6f, 1.3f, 1.6f), Quaternion.Identity).ToMesh("PresentBody"), BoxPink, 0.3f);
        Prop(world.CreateObject("Lid", box.Transform), new MeshBuilder()
            .AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.34f, 1.8f), Quaternion.Identity).ToMesh("PresentLid"), BoxPink, 0.35f);
        Prop(world.CreateObject("Ribbon", box.Transform), new MeshBuilder()
            .AddBox(new Vector3(0, -0.18f, 0), new Vector3(0.32f, 1.68f, 1.84f), Quaternion.Identity)
            .AddBox(new Vector3(0, -0.18f, 0), new Vector3(1.84f, 1.68f, 0.32f), Quaternion.Identity)
            .AddBox(new Vector3(-0.28f, 0.78f, 0), new Vector3(0.5f, 0.3f, 0.2f), Euler.ToQuaternion(0, 0, 30))
            .AddBox(new Vector3(0.28f, 0.78f, 0), new Vector3(0.5f, 0.3f, 0.2f), Euler.ToQuaternion(0, 0, -30))
            .ToMesh("PresentRibbon"), Ribbon, 0.6f);
        return box;
    }

    private static void Prop(SceneObject obj, Mesh mesh, Color color, float glossiness)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = new Material(ShaderNames.Lit) { Name = obj.Name, Color = color };
        material.SetFloat("_Glossiness", glossiness);
        renderer.SharedMaterial = material;
    }

    private static SpriteRenderer SpriteObject(World world, Transform parent, string name, Vector3 position, Sprite sprite, Color color)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SharedMaterial = new Material(ShaderNames.Sprite) { Name = name, IsTransparent = true };
        return renderer;
    }

    private static SceneObject Widget(World world, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        var rect = UiRect.Of(obj);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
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

    private static TextLabel Label(SceneObject obj, string text, int size, Color color)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
