using System.Collections;
using System.Numerics;
using HC.Reactive.Input;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Particles;
using Velmora.Platform.Reactive;
using Velmora.Platform.Rendering;
using Velmora.Platform.Routines;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Runs the level loop of the game scene: picks the control scheme, loads each level of the current bundle at the
/// player's level index, resets camera, dropper and decorations, ties the level to the dropper, announces it,
/// reports its start, and when the level completes runs the completion sequence, which ends by loading the next.
/// Started by <see cref="GameScene"/> once the scene manager has registered the game scene.
/// </summary>
public sealed partial class GameManager : Behaviour, IAutoplayTarget
{
    /// <summary>Levels are searched up to this index when templates are missing: a bound on a broken bundle, not relative to the start.</summary>
    public const int MaxLevelSearchIndex = 100;

    /// <summary>The layer only the objective capturer's camera sees.</summary>
    public const int ObjectiveLayer = 11;

    private const int TableLayerMask = 1 << 9;
    private const int PaintFloorLayerMask = 1 << 10;

    private const string PaintShaderName = "PaintShader2";
    private const string FrameDistanceFieldTex = "_FrameDistanceFieldTex";
    private const string FrameDistanceFieldRect = "_FrameDistanceFieldRect";

    private readonly Subject<Level> loadLevelSubject = new();

    private IGameUi gameUI = null!;
    private Transform paintFrameRoot = null!;
    private PlayField playField = null!;
    private Dropper dropper = null!;
    private Camera gameCamera = null!;
    private Transform levelRoot = null!;
    private TopViewCapturer? topViewCapturer;
    private TopViewObjectiveCapturer? topViewObjectiveCapturer;
    private ParticleSystem[] confettis = Array.Empty<ParticleSystem>();
    private IPointRewardPresenter? pointReward;

    private SceneObject? paintFrame;
    private LevelBundle? levelBundle;
    private int levelBundleId = 1;
    private SceneManager? sceneManager;
    private Level? level;
    private int currentLevel;
    private Quaternion gameCameraRootOriginalRotation = Quaternion.Identity;
    private float levelCompletionTime;
    private IInputController inputController = new DummyInputController();
    private bool haptics;

    /// <summary>Each newly loaded level, after it is wired to the dropper and before its input is on.</summary>
    public Observable<Level> LoadLevelStream => loadLevelSubject;

    public Dropper Dropper => dropper;

    /// <summary>The solved look of the current level, for the objective picture; null without a capturer.</summary>
    public RenderTexture? ObjectiveTexture => topViewObjectiveCapturer?.ObjectiveTexture;

    /// <summary>The level being played; null before the first load or when no template could be found.</summary>
    public Level? Level => level;

    /// <summary>Level index being played: the record's completed-level count when it loaded; never wrapped.</summary>
    public int CurrentLevel => currentLevel;

    /// <summary>Seconds of play of the current level.</summary>
    public float LevelCompletionTime => levelCompletionTime;

    public IInputController InputController => inputController;

    public LevelBundle? LevelBundle => levelBundle;

    public int LevelBundleId => levelBundleId;

    /// <summary>Who shows the reward track after a level; null (the default) has the scene manager find or load the reward scene.</summary>
    public IPointRewardPresenter? PointReward
    {
        get => pointReward;
        set => pointReward = value;
    }

    /// <summary>True from a level's completion until the next level's input is on.</summary>
    public bool IsCompleting { get; private set; }

    /// <summary>True while the level on the table takes the player's moves: loaded, input on, not completing.</summary>
    public bool IsPlaying { get; private set; }

    public PlayField Field => playField;

    public Level? PlayableLevel => IsPlaying && !IsCompleting ? level : null;

    /// <summary>
    /// The scene content this manager drives. Called by whoever builds the game scene, before the manager's object
    /// is created (a scene file's objects are created once the whole file is built).
    /// </summary>
    public void Setup(PlayField playField, IGameUi gameUi, Transform paintFrameRoot, IReadOnlyList<ParticleSystem> confettis,
        TopViewCapturer? topViewCapturer, TopViewObjectiveCapturer? objectiveCapturer)
    {
        ArgumentNullException.ThrowIfNull(playField);
        ArgumentNullException.ThrowIfNull(gameUi);
        ArgumentNullException.ThrowIfNull(paintFrameRoot);
        ArgumentNullException.ThrowIfNull(confettis);
        gameUI = gameUi;
        this.paintFrameRoot = paintFrameRoot;
        this.playField = playField;
        dropper = playField.Dropper;
        gameCamera = playField.GameCamera;
        levelRoot = playField.LevelRoot;
        this.confettis = confettis.ToArray();
        this.topViewCapturer = topViewCapturer;
        topViewObjectiveCapturer = objectiveCapturer;
    }

    private Transform CameraRoot => gameCamera.Transform.Parent ?? gameCamera.Transform;

    private static RemoteConfig? Config => CoreServices.Instance?.RemoteConfig;

    protected override void OnCreate()
    {
        if (gameUI == null || dropper == null)
        {
            Log.Error($"{Name}: the game manager was not set up with its scene content; the level loop cannot run");
            Enabled = false;
            return;
        }

        gameCameraRootOriginalRotation = CameraRoot.Rotation;
        Haptics.Current.Initialize();
        haptics = true;
        foreach (var confetti in confettis)
        {
            confetti.Stop();
            confetti.SceneObject.SetActive(false);
        }

        inputController = Config?.NewDragInput == true ? SceneObject.AddComponent<InputController>() : new DummyInputController();
        inputController.Initialize(dropper, gameCamera);
        // Both controls act on floors; the desktop shows a pointing hand over them, seen through the pipette.
        var events = PointerEventSystem.Of(World);
        events.PressableLayers = PaintFloorLayerMask;
        events.HintRaycaster = new CameraPhysicsRaycaster(gameCamera, TableLayerMask | PaintFloorLayerMask);
    }

    /// <summary>The game screen's gesture streams, for the dropper's tap control.</summary>
    public void Initialize(ITouchInputStream inputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        dropper.Initialize(inputStream);
    }

    /// <summary>Loads the level at the record's index and turns input on once it is fully loaded.</summary>
    public IEnumerator Initialize(SceneManager sceneManager)
    {
        this.sceneManager = sceneManager;
        currentLevel = Common.user.LevelCompleteCount;
        yield return LoadLevel(currentLevel);
        dropper.EnableInput();
        IsPlaying = true;
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        levelCompletionTime += dt;
        inputController.ManualUpdate(dt);
    }

    /// <summary>Back to the start of a level: ad pacing, play time, camera, dropper, confetti.</summary>
    public void Reset()
    {
        var hub = CoreServices.Instance;
        if (hub != null)
        {
            hub.AdManager.SetInterstitialSettings(hub.RemoteConfig.InterstitialTime);
            if (hub.RemoteConfig.DisplayBanner) hub.AdManager.TryStartBanner();
        }

        levelCompletionTime = 0f;
        CameraRoot.Rotation = gameCameraRootOriginalRotation;
        dropper.Reset();
        foreach (var confetti in confettis) confetti.SceneObject.SetActive(false);
    }

    private void SetPaintFrame()
    {
        if (paintFrame != null) World.Destroy(paintFrame);
        paintFrame = null;
        var skin = Reward.Data.GetPaintFrameSkin(Common.user.PaintFrameSkinIndex);
        if (skin != null) paintFrame = skin.Instantiate(World, paintFrameRoot);
    }

    private void SetupLevelBundle()
    {
        levelBundleId = Config?.LevelBundleId ?? 1;
        var name = Const.GetLevelBundleName(levelBundleId);
        if (name.Length == 0)
        {
            levelBundle = LevelBundle.FromDefault();
            return;
        }

        Log.Info($"LoadlevelBundle_{levelBundleId} : {name}");
        levelBundle = LevelBundle.FromAsset(name);
    }

    private IEnumerator LoadLevel(int levelIndex)
    {
        if (levelBundle == null || levelBundleId != (Config?.LevelBundleId ?? 1)) SetupLevelBundle();
        var bundle = levelBundle!;
        if (level != null)
        {
            // Out of this frame's render (the top view is taken this frame) before it is gone at the frame's end.
            level.SceneObject.SetActive(false);
            World.Destroy(level.SceneObject);
            level = null;
        }

        Reset();
        SetPaintFrame();

        var name = bundle.GetLevelName(levelIndex);
        var template = LevelBundle.LoadLevelTemplate(name);
        if (template == null)
        {
            Log.Error($"level template \"{LevelBundle.LevelsFolder}{name}\" is missing; loading the next level of the bundle");
            for (int i = levelIndex + 1; template == null && i < MaxLevelSearchIndex; i++) template = bundle.LoadLevelTemplate(i);
        }

        if (template == null)
        {
            Log.Error($"no level template found in the bundle from index {levelIndex} up to {MaxLevelSearchIndex - 1}; there is no level to play");
            yield break;
        }

        var loaded = template.Instantiate<Level>(World, levelRoot);
        level = loaded;
        loaded.Initialize(dropper, name, levelIndex);
        playField.Framer?.Fit(loaded);
        loaded.LevelDoneStream.Subscribe(_ => StartRoutine(AnimateLevelDone())).AddTo(this);
        loadLevelSubject.OnNext(loaded);
        topViewCapturer?.Capture();
        SetFrameDistanceFieldToMaterials();

        CoreServices.Instance?.SendLevelStartEvent(levelIndex + 1, name);
        Log.Info($"analytics: level_start {currentLevel + 1} \"{name}\"");

        // A solved copy of the level above the field, on a layer only the objective camera sees.
        var copy = template.Instantiate(World, levelRoot);
        copy.Transform.Position += new Vector3(0f, 2f, 0f);
        foreach (var child in copy.Transform.Children)
        {
            var setter = child.GetComponent<BorderColorSetter>();
            if (setter != null) World.DestroyImmediate(setter);
            child.GetComponent<PaintFloor>()?.SetToOriginColor();
        }

        copy.SetLayerRecursively(ObjectiveLayer);
        yield return Wait.EndOfFrame;
        topViewObjectiveCapturer?.Capture();
        yield return Wait.EndOfFrame;
        World.Destroy(copy);
    }

    /// <summary>Hands the top view's distance field, and where in the world it was taken, to every paint floor of the level.</summary>
    private void SetFrameDistanceFieldToMaterials()
    {
        if (topViewCapturer == null) return;
        var texture = topViewCapturer.FilteredTexture;
        // The game scene puts the top-view camera on the capturer's own object.
        var rect = topViewCapturer.GetComponent<Camera>() is { Orthographic: true } camera ? ViewRect(camera) : (Vector4?)null;
        foreach (var renderer in levelRoot.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.SharedMaterial is not { } shared || !shared.ShaderName.Contains(PaintShaderName, StringComparison.Ordinal)) continue;
            var own = renderer.Material!;
            own.SetTexture(FrameDistanceFieldTex, texture);
            if (rect is { } r) own.SetVector(FrameDistanceFieldRect, r);
        }
    }

    // World x, z of the lower-left corner of what a downward orthographic camera sees, and the size (xy, zw).
    private static Vector4 ViewRect(Camera camera)
    {
        var p = camera.Transform.Position;
        float h = camera.OrthographicSize;
        float w = h * camera.Aspect;
        return new Vector4(p.X - w, p.Z - h, 2f * w, 2f * h);
    }

    protected override void OnDestroy()
    {
        if (haptics) Haptics.Current.Release();
        loadLevelSubject.Dispose();
    }
}
