using Velmora.Platform.Core;

namespace Velmora.Tests.scenes;

/// <summary>Scene controllers that write what happens to them into a shared journal.</summary>
public abstract class JournalScene : Scene
{
    public List<string>? Journal { get; set; }

    public int InitCount { get; private set; }

    public int LaunchCount { get; private set; }

    public SceneManager? Manager => _sceneManager;

    public override void OnInit()
    {
        InitCount++;
        Journal?.Add($"init {Name}");
    }

    public override void OnLaunch()
    {
        LaunchCount++;
        Journal?.Add($"launch {Name}");
    }

    protected override void OnStart()
    {
        Journal?.Add($"start {Name}");
        base.OnStart();
    }
}

public sealed class AlphaScene : JournalScene;

public sealed class BetaScene : JournalScene;

public sealed class LaunchScene : JournalScene;

/// <summary>Derived from a controller type: must not be found as one.</summary>
public class BaseGameScene : JournalScene;

public sealed class DerivedGameScene : BaseGameScene;
