using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;
using static Velmora.UiParts;

namespace Velmora;

/// <summary>
/// The pause screen: shown exactly while the game is paused (<see cref="GamePause"/>), over every scene and under
/// the ads. A dimmed backdrop takes every press, so only its buttons can be touched: Resume, Sound, Fullscreen,
/// Symbols and Quit (all but Resume as the host's <see cref="PauseMenuOptions"/> allow). It lives for the whole run, built once
/// by the host; its fade runs in unscaled time, as everything on it must while game time stands.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Above the game and reward screens, below the ads' full-screen panel.</summary>
    public const int SortingOrder = 1000;

    public const string Title = "PAUSED";
    public const string PanelSpritePath = "UI/Screen/PausePanel";
    public const string ButtonSpritePath = "UI/Screen/PauseButton";

    private const float FadeSeconds = 0.15f;
    private const float PanelWidth = 760f;
    private const float ButtonHeight = 150f;
    private const float ButtonStep = 190f;
    private const float TitleBlock = 240f;
    private const float BottomPadding = 70f;
    private const float HintBlock = 80f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Color BackdropColor = new(0.12f, 0.09f, 0.2f, 0.62f);
    private static readonly Color PanelColor = new(1f, 0.98f, 0.95f);
    private static readonly Color Ink = new(0.36f, 0.22f, 0.17f);
    private static readonly Color ResumeGreen = new(0.33f, 0.78f, 0.42f);
    private static readonly Color SoundGold = new(1f, 0.7f, 0.25f);
    private static readonly Color ScreenBlue = new(0.36f, 0.62f, 0.93f);
    private static readonly Color SymbolsTeal = new(0.2f, 0.7f, 0.68f);
    private static readonly Color QuitPink = new(1f, 0.5f, 0.56f);

    private PauseMenuOptions options = new();
    private GamePause? pause;
    private SceneObject? screen;
    private AlphaGroup? group;
    private TextLabel? soundLabel;
    private TextLabel? fullscreenLabel;
    private TextLabel? symbolsLabel;

    public bool IsOpen => pause?.IsPaused == true;

    public Button? ResumeButton { get; private set; }

    public Button? SoundButton { get; private set; }

    public Button? FullscreenButton { get; private set; }

    public Button? SymbolsButton { get; private set; }

    public Button? QuitButton { get; private set; }

    /// <summary>The screen's canvas object: active only while open.</summary>
    public SceneObject? Screen => screen;

    /// <summary>Builds the screen (closed) on a root that survives scene loads.</summary>
    public static PauseMenu Create(World world, PauseMenuOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject("PauseMenu", suspended: true);
        root.SurviveSceneLoads();
        var menu = root.AddComponent<PauseMenu>();
        menu.Build(world, options ?? new PauseMenuOptions());
        world.ResumeLifecycle(root);
        return menu;
    }

    /// <summary>Esc: opens the screen, or closes it when open.</summary>
    public void Toggle() => pause?.Toggle();

    protected override void OnCreate()
    {
        pause = GamePause.Of(World);
        pause.Changed += OnPauseChanged;
        // Someone may have paused before the screen existed.
        if (pause.IsPaused) OnPauseChanged(true);
    }

    protected override void OnDestroy()
    {
        if (pause != null) pause.Changed -= OnPauseChanged;
    }

    protected override void OnUpdate()
    {
        if (IsOpen) RefreshLabels();
    }

    private void OnPauseChanged(bool paused)
    {
        if (screen == null || group == null) return;
        TweenEngine.Of(World).Kill(group);
        if (paused)
        {
            RefreshLabels();
            screen.SetActive(true);
            group.Alpha = 0f;
            group.FadeTo(1f, FadeSeconds).SetUnscaled();
        }
        else
        {
            screen.SetActive(false);
        }
    }

    private void RefreshLabels()
    {
        if (soundLabel != null && options.IsSoundOn != null) SetText(soundLabel, options.IsSoundOn() ? "Sound: On" : "Sound: Off");
        if (fullscreenLabel != null && options.IsFullscreen != null) SetText(fullscreenLabel, options.IsFullscreen() ? "Fullscreen: On" : "Fullscreen: Off");
        if (symbolsLabel != null && options.IsSymbolsOn != null) SetText(symbolsLabel, options.IsSymbolsOn() ? "Symbols: On" : "Symbols: Off");
    }

    // Only on a change: an outlined label is baked again whenever its text changes.
    private static void SetText(TextLabel label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    private void Build(World world, PauseMenuOptions menuOptions)
    {
        options = menuOptions;
        var assets = AssetLoader.Of(world);
        var panelSprite = LoadSprite(assets, PanelSpritePath);
        var buttonSprite = LoadSprite(assets, ButtonSpritePath);

        var canvas = world.CreateObject("PauseCanvas", Transform).AddComponent<Canvas>();
        canvas.ReferenceResolution = GameScreen.ReferenceResolution;
        // The whole panel stays inside any window, portrait or wide.
        canvas.ScaleMode = CanvasScaleMode.FitInsideScreen;
        canvas.SortingOrder = SortingOrder;
        screen = canvas.SceneObject;

        var fade = world.CreateObject("Fade", canvas.Transform);
        UiRect.Of(fade).Stretch();
        group = fade.AddComponent<AlphaGroup>();

        var backdropObject = world.CreateObject("Backdrop", fade.Transform);
        UiRect.Of(backdropObject).Stretch();
        var backdrop = backdropObject.AddComponent<Image>();
        backdrop.Color = BackdropColor;
        // Takes every press that misses a button, so nothing under the screen is touched.
        backdrop.RaycastTarget = true;

        int buttonCount = 1 + (options.ToggleSound != null ? 1 : 0) + (options.ToggleFullscreen != null ? 1 : 0)
            + (options.ToggleSymbols != null ? 1 : 0) + (options.Quit != null ? 1 : 0);
        bool hasHint = options.Hint is { Length: > 0 };
        float height = TitleBlock + ((buttonCount - 1) * ButtonStep) + ButtonHeight + BottomPadding + (hasHint ? HintBlock : 0f);
        var panel = Rect(world, fade.Transform, "Panel", Centre, Vector2.Zero, new Vector2(PanelWidth, height));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = panelSprite;
        panelImage.Color = PanelColor;
        // The panel's own margins between the buttons take presses too: a near miss does nothing.
        panelImage.RaycastTarget = true;

        float top = height / 2;
        var title = Label(Rect(world, panel.Transform, "Title", Centre, new Vector2(0, top - 130), new Vector2(680, 150)), Title, 112, Ink);
        Outline(title, Color.White, 4);

        int row = 0;
        (Button, TextLabel) AddButton(string name, string text, Color color, Action act)
        {
            float y = top - TitleBlock - (ButtonHeight / 2) - (row++ * ButtonStep);
            var buttonObject = Rect(world, panel.Transform, name, Centre, new Vector2(0, y), new Vector2(600, ButtonHeight));
            var image = buttonObject.AddComponent<Image>();
            image.Sprite = buttonSprite;
            image.Color = color;
            image.RaycastTarget = true;
            var button = buttonObject.AddComponent<Button>();
            button.Clicked += act;
            // The face sits above the button's lip, so the words do too.
            var label = Label(Rect(world, buttonObject.Transform, "Label", Centre, new Vector2(0, 8), new Vector2(560, 120)), text, 66, Color.White);
            Outline(label, Darker(color), 4);
            return (button, label);
        }

        (ResumeButton, _) = AddButton("ResumeButton", "▶ Resume", ResumeGreen, () => pause?.Resume());
        if (options.ToggleSound is { } toggleSound) (SoundButton, soundLabel) = AddButton("SoundButton", "Sound", SoundGold, toggleSound);
        if (options.ToggleFullscreen is { } toggleFullscreen) (FullscreenButton, fullscreenLabel) = AddButton("FullscreenButton", "Fullscreen", ScreenBlue, toggleFullscreen);
        if (options.ToggleSymbols is { } toggleSymbols) (SymbolsButton, symbolsLabel) = AddButton("SymbolsButton", "Symbols", SymbolsTeal, toggleSymbols);
        if (options.Quit is { } quit) (QuitButton, _) = AddButton("QuitButton", "Quit", QuitPink, quit);

        // Inside the panel: outside it the line would lie over whatever screen is paused (an offer's buttons, say).
        if (hasHint)
        {
            Label(Rect(world, panel.Transform, "Hint", Centre, new Vector2(0, -(height / 2) + BottomPadding + 10), new Vector2(680, 70)), options.Hint!, 46, new Color(Ink.R, Ink.G, Ink.B, 0.6f));
        }

        screen.SetActive(false);
    }

    private static Sprite? LoadSprite(AssetLoader assets, string path)
    {
        var sprite = assets.Load<Sprite>(path);
        if (sprite == null) Log.Warning($"pause screen: no picture at \"{path}\"; a plain rectangle stands in");
        return sprite;
    }

    private static Color Darker(Color c) => new(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);
}
