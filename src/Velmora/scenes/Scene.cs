using Velmora.Platform.Core;

/// <summary>
/// Base of every scene controller: the one component on a root object of a scene file that stands for the
/// file. A controller type lives in the scene file named exactly like the type, so code can ask
/// <see cref="SceneManager"/> for a scene by controller type instead of by file name.
/// </summary>
/// <remarks>
/// The manager that loads a file registers its controllers before any of them starts. A controller that
/// starts unregistered belongs to a file opened directly (the first scene of a run), so it builds a manager
/// over everything already loaded.
/// </remarks>
public class Scene : Behaviour
{
    /// <summary>The manager that registered this controller; null until then.</summary>
    protected SceneManager? _sceneManager;

    /// <summary>The loaded scene file that holds this controller; set at registration.</summary>
    public SceneFile? sceneFile { get; private set; }

    /// <summary>Runs once at registration, after <see cref="sceneFile"/> and the manager are set.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>Runs when a manager takes over already-loaded files and this controller's file is the active one.</summary>
    public virtual void OnLaunch()
    {
    }

    public void Init(SceneManager sceneManager, SceneFile sceneFile)
    {
        _sceneManager = sceneManager;
        this.sceneFile = sceneFile;
    }

    internal bool Registered => _sceneManager != null;

    protected override void OnStart()
    {
        if (_sceneManager != null) return;
        new SceneManager(World).Init();
    }
}
