using System.Collections;
using System.Numerics;
using HC.Reactive.Input;
using Orbisk.CommandDebug;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Reactive;
using Velmora.Platform.Routines;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The game screen's overlay: follows every level the game manager loads (gauge, objective picture, tutorial
/// hands on the first levels, a cue and a word of praise for each floor finished in its own colour) and gives the
/// completion sequence its banner and the slide from one level to the next. It also builds the game's gesture
/// streams and, on development builds, puts the command console on the gauge.
/// </summary>
[StoredType("GameUI")]
public sealed class GameUI : Behaviour, IGameUi
{
    /// <summary>Levels numbered up to this (zero-based) show the tutorial hands.</summary>
    public const int LastTutorialLevel = 2;

    public const float ObjectiveFadeTime = 0.5f;
    public const float BannerPopTime = 0.25f;
    public const float BannerStartScale = 0.001f;

#pragma warning disable CS0649
    [Stored] public TutorialSettings? tutorialSettings;
    [Stored] private GameManager? gameManager;
    [Stored] private Image? levelCompleteText;
    [Stored] private ParticleSystem? levelCompleteParticleSystem;
    [Stored] private Image? gaugeBackground;
    [Stored] private LevelGaugeUI? levelGaugeUI;
    [Stored] private ObjectiveImage? objectiveImage;
    [Stored] private TutorialHand? tapTutorial1;
    [Stored] private TutorialHand? tapTutorial2;
    [Stored] private TextureImage? mainCameraTransitionImage;
    [Stored] private TextureImage? middleTransitionImage;
    [Stored] private CameraViewCapturer? cameraViewCapturer;
    [Stored] private KeysUI? keys;
    [Stored] private CoinUI? coin;
    [Stored] private Button? skinButton;
    [Stored] private FlyTextManager? flyTextManager;
#pragma warning restore CS0649

    private bool isTransitioning;

    /// <summary>True from the start of <see cref="TransitionOut"/> until the end of <see cref="TransitionIn"/>.</summary>
    public bool IsTransitioning => isTransitioning;

    public GameManager? GameManager => gameManager;

    public Image? LevelCompleteText => levelCompleteText;

    public Image? GaugeBackground => gaugeBackground;

    public LevelGaugeUI? LevelGauge => levelGaugeUI;

    public ObjectiveImage? Objective => objectiveImage;

    public TutorialHand? TapTutorial1 => tapTutorial1;

    public TutorialHand? TapTutorial2 => tapTutorial2;

    public TextureImage? MainCameraTransitionImage => mainCameraTransitionImage;

    public TextureImage? MiddleTransitionImage => middleTransitionImage;

    public FlyTextManager? FlyTexts => flyTextManager;

    public KeysUI? Keys => keys;

    public CoinUI? Coin => coin;

    public Button? SkinButton => skinButton;

    /// <summary>The console on the gauge; development builds only.</summary>
    public CommandManager? Console { get; private set; }

    /// <summary>Wiring for code that builds the screen; before the object's behaviours are created.</summary>
    public void Bind(GameScreenParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        gameManager = parts.GameManager;
        tutorialSettings = parts.TutorialSettings;
        levelCompleteText = parts.LevelCompleteText;
        levelCompleteParticleSystem = parts.LevelCompleteParticleSystem;
        gaugeBackground = parts.GaugeBackground;
        levelGaugeUI = parts.LevelGauge;
        objectiveImage = parts.Objective;
        tapTutorial1 = parts.TapTutorial1;
        tapTutorial2 = parts.TapTutorial2;
        mainCameraTransitionImage = parts.MainCameraTransitionImage;
        middleTransitionImage = parts.MiddleTransitionImage;
        cameraViewCapturer = parts.CameraViewCapturer;
        keys = parts.Keys;
        coin = parts.Coin;
        skinButton = parts.SkinButton;
        flyTextManager = parts.FlyTexts;
    }

    protected override void OnCreate()
    {
        if (Common.IsDevelopment())
        {
            if (gaugeBackground != null)
            {
                Console = CommandManager.Init(gaugeBackground)
                    .AddCommand<AdIdCommand>()
                    .AddCommand<MediationDebuggerCommand>()
                    .AddCommand<InkSpeedCommand>()
                    .AddCommand<DropperUpDownSpeedCommand>();
            }
            else
            {
                Log.Warning($"{Name}: no gauge background to put the command console on");
            }
        }

        levelCompleteText?.SceneObject.SetActive(false);
        if (gameManager == null)
        {
            Log.Error($"{Name}: no game manager; the game screen follows no level");
            return;
        }

        gameManager.Initialize(TouchInputStreamFactory.Create(this));
        gameManager.LoadLevelStream.Subscribe(OnLoadLevel).AddTo(this);
    }

    protected override void OnStart()
    {
        if (mainCameraTransitionImage != null && cameraViewCapturer != null)
        {
            var rect = mainCameraTransitionImage.Rect.Rect;
            // Round half to even, the same way whatever the size.
            cameraViewCapturer.Initialize((int)MathF.Round(rect.Width, MidpointRounding.ToEven), (int)MathF.Round(rect.Height, MidpointRounding.ToEven));
            mainCameraTransitionImage.Texture = cameraViewCapturer.ViewTexture;
        }

        mainCameraTransitionImage?.SceneObject.SetActive(false);
        middleTransitionImage?.SceneObject.SetActive(false);
    }

    internal void OnLoadLevel(Level level)
    {
        levelGaugeUI?.Setup(level.LevelNumber + 1, level.ValidFloorCount);
        if (levelGaugeUI != null) level.LevelPercentageStream.Subscribe(levelGaugeUI.SetLevelProgress).AddTo(this);

        // The n-th finished floor goes with the n-th progress value, the first being the one current now (0), so
        // a floor whose progress has not arrived yet waits for it.
        level.InsertCorrectColorStream
            .Zip(level.LevelPercentageStream, static (floor, progress) => (floor, progress))
            .Subscribe(pair => OnPaintFloorCorrectColor(pair.floor, pair.progress))
            .AddTo(this);

        StartRoutine(FadeInUI(level.LevelName, level.LevelNumber));
    }

    /// <summary>A floor has just become full with its own colour; <paramref name="levelPercentage"/> is its paired progress.</summary>
    private void OnPaintFloorCorrectColor(PaintFloor pf, float levelPercentage)
    {
        Vibration.VibrateHeavy();
        Sound.Se.InkGoal.Play();
        if (CoreServices.Instance?.RemoteConfig?.IsShowFlyText != true) return;
        if (flyTextManager != null && gameManager != null) flyTextManager.Play(levelPercentage, gameManager.Dropper.ScreenPoint);
    }

    private IEnumerator FadeInUI(string levelName, int LevelNumber)
    {
        // A level loaded behind the middle panel shows its gauge once the slide-in is over.
        while (isTransitioning) yield return Wait.EndOfFrame;

        if (objectiveImage != null)
        {
            var texture = gameManager?.ObjectiveTexture;
            if (texture != null) objectiveImage.Show(texture, ObjectiveFadeTime);
            else Log.Warning($"{Name}: no objective picture to show");
        }

        levelGaugeUI?.Show();
        if (LevelNumber <= LastTutorialLevel) yield return StartTutorialHand(levelName, LevelNumber);
    }

    // The places are measured in the authored view; the field's framing for this window moves the floors, and the
    // window may be resized while a hand shows.
    private void PlaceHand(TutorialHand hand, System.Numerics.Vector2 place)
    {
        var rect = UiRect.Of(hand.SceneObject);
        var framer = gameManager?.Field?.Framer;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        rect.AnchoredPosition = framer == null ? place : framer.FromReference(place * scale) / scale;
    }

    /// <summary>First hand where to suck until the first suck has finished, then the second where to drop until the first insert has.</summary>
    private IEnumerator StartTutorialHand(string levelName, int LevelNumber)
    {
        var tutorial = tutorialSettings?.Find(levelName);
        var dropper = gameManager?.Dropper;
        if (tutorial == null || tapTutorial1 == null || tapTutorial2 == null || dropper == null)
        {
            Log.Warning($"{Name}: no tutorial for level {LevelNumber + 1} \"{levelName}\"");
            yield break;
        }

        PlaceHand(tapTutorial1, tutorial.tutorialStep1);
        PlaceHand(tapTutorial2, tutorial.tutorialStep2);

        int step = 0;
        tapTutorial1.Show(1.0f);
        var sucked = dropper.SuckInkFinishedStream.Subscribe(_ => step++).AddTo(this);
        while (step == 0)
        {
            PlaceHand(tapTutorial1, tutorial.tutorialStep1);
            yield return null;
        }

        sucked.Dispose();
        tapTutorial1.Hide(0.25f);
        tapTutorial2.Show(1.0f);
        var inserted = dropper.InsertInkFinishedStream.Subscribe(_ => step++).AddTo(this);
        while (step == 1)
        {
            PlaceHand(tapTutorial2, tutorial.tutorialStep2);
            yield return null;
        }

        inserted.Dispose();
        tapTutorial2.Hide(1.0f);
    }

    public IEnumerator AnimateLevelDone()
    {
        objectiveImage?.Hide(0.25f);
        if (levelGaugeUI != null) yield return levelGaugeUI.Hide(0.25f);

        Sound.Se.LevelComplete.Play();
        if (levelCompleteText == null) yield break;
        var banner = levelCompleteText;
        // An earlier fade-out still running would hide the banner just shown.
        TweenEngine.Of(World).Kill(banner);
        banner.SceneObject.SetActive(true);
        banner.Color = Color.White;
        levelCompleteParticleSystem?.Play();

        var t = banner.Transform;
        t.KillTweens(complete: true);
        var scale = t.LocalScale;
        t.LocalScale = new Vector3(BannerStartScale);
        yield return t.ScaleTo(scale, BannerPopTime).SetEase(Ease.OutBack);
    }

    public void HideLevelComplete(float duration)
    {
        if (levelCompleteText == null) return;
        var banner = levelCompleteText;
        TweenEngine.Of(World).Kill(banner);
        banner.FadeTo(0f, duration).OnComplete(() => banner.SceneObject.SetActive(false));
    }

    /// <summary>Slides the finished level out to the left and the middle panel in from the right; ends as the slide starts.</summary>
    public IEnumerator TransitionOut(float transitionTime)
    {
        isTransitioning = true;
        if (mainCameraTransitionImage == null || middleTransitionImage == null) yield break;
        var main = mainCameraTransitionImage;
        var middle = middleTransitionImage;
        float width = main.Rect.Rect.Width;
        Capture();
        Place(main, 0f);
        Place(middle, width);
        // The capture is rendered by the end of this frame.
        yield return Wait.EndOfFrame;

        main.SceneObject.SetActive(true);
        middle.SceneObject.SetActive(true);
        Slide(main, width, transitionTime);
        Slide(middle, width, transitionTime);
    }

    /// <summary>Slides the middle panel out to the left and the new level in from the right; ends once the images are hidden.</summary>
    public IEnumerator TransitionIn(float transitionTime)
    {
        if (mainCameraTransitionImage != null && middleTransitionImage != null)
        {
            var main = mainCameraTransitionImage;
            var middle = middleTransitionImage;
            float width = main.Rect.Rect.Width;
            Capture();
            Place(middle, 0f);
            Place(main, width);
            yield return Wait.EndOfFrame;

            main.SceneObject.SetActive(true);
            Slide(main, width, transitionTime);
            Slide(middle, width, transitionTime);
            yield return Wait.Seconds(transitionTime);

            main.SceneObject.SetActive(false);
            middle.SceneObject.SetActive(false);
        }

        isTransitioning = false;
    }

    private void Capture()
    {
        if (cameraViewCapturer == null || mainCameraTransitionImage == null) return;
        // A window resized since the last capture would show a stretched picture.
        var rect = mainCameraTransitionImage.Rect.Rect;
        int w = (int)MathF.Round(rect.Width, MidpointRounding.ToEven);
        int h = (int)MathF.Round(rect.Height, MidpointRounding.ToEven);
        var view = cameraViewCapturer.ViewTexture;
        if (view == null || view.Width != w || view.Height != h)
        {
            cameraViewCapturer.Initialize(w, h);
            mainCameraTransitionImage.Texture = cameraViewCapturer.ViewTexture;
        }

        cameraViewCapturer.Capture();
    }

    private static void Place(Graphic image, float x)
    {
        // A slide left over from the last transition would carry the image off its new place.
        image.Transform.KillTweens();
        image.Rect.AnchoredPosition = new Vector2(x, 0f);
    }

    private static void Slide(Graphic image, float width, float duration) =>
        image.Transform.LocalMoveBy(new Vector3(-width, 0f, 0f), duration).SetEase(Ease.InCubic);
}
