using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;
using static Velmora.UiParts;

namespace Velmora;

/// <summary>
/// Builds the game screen's overlay over a play field: one canvas laid out on the 1080 × 1920 reference screen,
/// matched to the window's height (the game camera keeps its vertical view, so the tutorial hands' places hold at
/// any width), holding the shipped HUD widget templates, the level-complete banner, the fly texts and the two
/// full-screen transition images on top, and a capture camera riding on the game camera for the transitions.
/// </summary>
public static class GameScreen
{
    public const string CanvasName = "GameCanvas";
    public const string BannerSpritePath = "UI/Screen/LevelCompleteBanner";
    public const string BannerText = "LEVEL CLEAR!";
    public const string PanelText = "Velmora";

    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>The colour of the panel that covers the screen between two levels.</summary>
    public static readonly Color PanelColor = new(1f, 0.83f, 0.6f);

    private static readonly Color BannerFallback = new(1f, 0.5f, 0.56f);
    private static readonly Color BannerInk = new(0.36f, 0.22f, 0.17f);

    /// <summary>
    /// The screen for <paramref name="gameManager"/> over <paramref name="field"/>. Build it inside a scene file (or
    /// suspended) so that <see cref="GameUI"/> is created once everything is in place.
    /// </summary>
    public static GameUI Build(World world, GameManager gameManager, PlayField field)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(field);
        var assets = AssetLoader.Of(world);

        var canvasObject = world.CreateObject(CanvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        // Height-matched in any window at least 9:16 wide; narrower ones shrink it so nothing is cut off at the sides.
        canvas.ScaleMode = CanvasScaleMode.FitInsideScreen;
        var root = canvas.Transform;

        T? Widget<T>(string path) where T : class
        {
            var template = assets.Load<ObjectTemplate>(path);
            if (template == null) Log.Error($"game screen: the widget template \"{path}\" is missing");
            return template?.Instantiate<T>(world, root);
        }

        var objective = Widget<ObjectiveImage>(HudTemplates.ObjectivePath);
        var gauge = Widget<LevelGaugeUI>(HudTemplates.LevelGaugePath);
        var gaugeBackground = gauge == null ? null : GaugeBackground(world, gauge);
        var (keys, coin, skinButton) = Extras(world, root);
        var hand1 = Widget<TutorialHand>(HudTemplates.TapTutorial1Path);
        var hand2 = Widget<TutorialHand>(HudTemplates.TapTutorial2Path);
        var (suckHint, insertHint) = HudTemplates.TutorialHints(Device.Current.SystemLanguage);
        SetHint(hand1, suckHint);
        SetHint(hand2, insertHint);
        var flyTexts = Widget<FlyTextManager>(HudTemplates.FlyTextsPath);
        // The field is framed around the HUD's resting places, so the level never slides under them.
        if (field.GameCamera.GetComponent<CameraFramer>() is { } framer)
        {
            if (objective != null) framer.KeepClear(UiRect.Of(objective.SceneObject));
            if (gauge != null) framer.KeepClear(UiRect.Of(gauge.SceneObject));
        }

        var banner = Banner(world, assets, root);
        var burst = BannerBurst(world, field.GameCamera.Transform);
        var middle = FullScreen(world, root, "MiddleTransitionImage");
        middle.Color = PanelColor;
        PanelTitle(world, middle.Transform);
        var main = FullScreen(world, root, "MainCameraTransitionImage");
        var capturer = CaptureCamera(world, field.GameCamera);

        var settings = assets.Load<TutorialSettings>(TutorialSettingsBuilder.AssetPath);
        if (settings == null) Log.Error($"game screen: the tutorial settings \"{TutorialSettingsBuilder.AssetPath}\" are missing");

        var ui = world.CreateObject("GameUI").AddComponent<GameUI>();
        ui.Bind(new GameScreenParts
        {
            GameManager = gameManager,
            TutorialSettings = settings,
            LevelCompleteText = banner,
            LevelCompleteParticleSystem = burst,
            GaugeBackground = gaugeBackground,
            LevelGauge = gauge,
            Objective = objective,
            TapTutorial1 = hand1,
            TapTutorial2 = hand2,
            MainCameraTransitionImage = main,
            MiddleTransitionImage = middle,
            CameraViewCapturer = capturer,
            Keys = keys,
            Coin = coin,
            SkinButton = skinButton,
            FlyTexts = flyTexts,
        });
        return ui;
    }

    /// <summary>An invisible pad under the whole gauge, the first thing drawn in it: the console's tap target.</summary>
    private static Image GaugeBackground(World world, LevelGaugeUI gauge)
    {
        var obj = world.CreateObject("GaugeBackground", gauge.Transform);
        obj.Transform.SetSiblingIndex(0);
        UiRect.Of(obj).Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Key row, coin count and frame button: part of the screen's layout, not driven in this version, so kept hidden.</summary>
    private static (KeysUI, CoinUI, Button) Extras(World world, Transform root)
    {
        var keysObject = Rect(world, root, "Keys", new Vector2(1, 1), new Vector2(-150, -330), new Vector2(210, 60));
        var keyItems = new List<KeyUI>();
        for (int i = 0; i < 3; i++)
        {
            var keyObject = Rect(world, keysObject.Transform, $"Key{i}", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 70, 0), new Vector2(56, 56));
            var on = Plain(world, keyObject.Transform, "On", new Color(1f, 0.78f, 0.2f));
            var off = Plain(world, keyObject.Transform, "Off", new Color(0.8f, 0.76f, 0.72f));
            var key = keyObject.AddComponent<KeyUI>();
            key.Bind(on, off);
            keyItems.Add(key);
        }

        var keys = keysObject.AddComponent<KeysUI>();
        keys.Bind(keyItems);
        keysObject.SetActive(false);

        var coinObject = Rect(world, root, "Coin", new Vector2(1, 1), new Vector2(-150, -420), new Vector2(210, 70));
        var label = coinObject.AddComponent<TextLabel>();
        label.FontSize = 52;
        label.Color = BannerInk;
        label.Alignment = TextAlignment.MiddleRight;
        label.RaycastTarget = false;
        var coin = coinObject.AddComponent<CoinUI>();
        coin.Bind(label);
        coinObject.SetActive(false);

        var skinObject = Rect(world, root, "SkinButton", new Vector2(1, 0), new Vector2(-130, 150), new Vector2(160, 160));
        skinObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        var skinButton = skinObject.AddComponent<Button>();
        skinObject.SetActive(false);
        return (keys, coin, skinButton);
    }

    /// <summary>The level-complete banner: a ribbon with the words over it, which fade with the ribbon.</summary>
    private static Image Banner(World world, AssetLoader assets, Transform root)
    {
        var obj = Rect(world, root, "LevelCompleteText", new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(900, 260));
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        var sprite = assets.Load<Sprite>(BannerSpritePath);
        if (sprite != null) image.Sprite = sprite;
        else
        {
            Log.Warning($"game screen: no banner picture at \"{BannerSpritePath}\"; a plain ribbon stands in");
            image.Color = BannerFallback;
        }

        var words = Rect(world, obj.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(760, 150));
        OutlinedText(words, BannerText, 104, 5);
        words.AddComponent<AlphaFollower>().Bind(image);
        return image;
    }

    /// <summary>A burst of sparks in front of the game camera, behind the banner.</summary>
    private static ParticleSystem BannerBurst(World world, Transform gameCamera)
    {
        var obj = world.CreateObject("LevelCompleteParticles", gameCamera);
        obj.Transform.LocalPosition = new Vector3(0f, 0.75f, 4f);
        var system = obj.AddComponent<ParticleSystem>();
        system.Duration = 0.6f;
        system.Looping = false;
        system.PlayOnAwake = false;
        system.SimulationSpace = ParticleSimulationSpace.Local;
        system.StartLifetime = new RandomRange(0.6f, 1.1f);
        system.StartSpeed = new RandomRange(1.5f, 3.2f);
        system.StartSize = new RandomRange(0.06f, 0.14f);
        system.StartRotation = new RandomRange(0f, MathF.Tau);
        system.StartColor = new ColorRange(new Color(1f, 0.92f, 0.4f), new Color(1f, 0.6f, 0.75f));
        system.GravityModifier = new RandomRange(0.35f);
        system.RateOverTime = new RandomRange(0);
        system.Bursts = [new ParticleBurst(0f, new RandomRange(48))];
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.3f;
        system.ColorOverLifetimeEnabled = true;
        system.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.6f), new GradientAlphaKey(0, 1)]);
        var renderer = obj.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(ShaderNames.Particle) { IsTransparent = true };
        return system;
    }

    private static TextureImage FullScreen(World world, Transform root, string name)
    {
        var obj = world.CreateObject(name, root);
        UiRect.Of(obj).Stretch();
        var image = obj.AddComponent<TextureImage>();
        // Covers the screen while it slides, so no tap lands on the level behind it.
        image.RaycastTarget = true;
        return image;
    }

    private static void PanelTitle(World world, Transform panel)
    {
        var obj = Rect(world, panel, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 220));
        OutlinedText(obj, PanelText, 150, 6);
    }

    /// <summary>White centred words outlined in the banner's ink; they take no taps.</summary>
    private static void OutlinedText(SceneObject obj, string text, int size, float outlineDistance)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        var outline = obj.AddComponent<TextOutline>();
        outline.EffectColor = BannerInk;
        outline.EffectDistance = new Vector2(outlineDistance, outlineDistance);
    }

    /// <summary>A camera that sees what the game camera sees, rendering only when the screen asks for a capture.</summary>
    private static CameraViewCapturer CaptureCamera(World world, Camera gameCamera)
    {
        var obj = world.CreateObject("ViewCaptureCamera", gameCamera.Transform);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = gameCamera.FieldOfView;
        camera.Orthographic = gameCamera.Orthographic;
        camera.OrthographicSize = gameCamera.OrthographicSize;
        camera.NearClipPlane = gameCamera.NearClipPlane;
        camera.FarClipPlane = gameCamera.FarClipPlane;
        camera.ClearFlags = gameCamera.ClearFlags;
        camera.BackgroundColor = gameCamera.BackgroundColor;
        camera.CullingMask = gameCamera.CullingMask;
        camera.Depth = gameCamera.Depth - 1;
        return obj.AddComponent<CameraViewCapturer>();
    }

    private static void SetHint(TutorialHand? hand, string hint)
    {
        if (hand?.TextBox?.GetComponentInChildren<TextLabel>(includeInactive: true) is { } word) word.Text = hint;
    }

    private static Image Plain(World world, Transform parent, string name, Color color)
    {
        var obj = world.CreateObject(name, parent);
        UiRect.Of(obj).Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
