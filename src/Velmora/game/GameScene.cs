using System.Collections;
using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

/// <summary>
/// Controller of the game scene file: once the scene manager has registered it, it unloads the launch scene (if
/// that is still loaded) and starts the game manager's level loop.
/// </summary>
public sealed class GameScene : Scene
{
    private GameManager? gameManager;

    /// <summary>For the scene's builder; set before the scene's behaviours are created.</summary>
    public GameManager? GameManager { get => gameManager; set => gameManager = value; }

    /// <summary>True once the game manager's first level is loaded and its input is on.</summary>
    public bool IsInitialized { get; private set; }

    public override void OnInit() => StartRoutine(Initialize());

    private IEnumerator Initialize()
    {
        var loader = SceneLoader.Of(World);
        if (loader.SceneCount > 0 && loader.GetSceneAt(0) is { BuildIndex: 0 } launch)
        {
            var unload = loader.UnloadAsync(launch);
            while (!unload.IsDone) yield return null;
        }

        if (gameManager == null || _sceneManager == null)
        {
            Log.Error($"{Name}: the game scene has no game manager; nothing to play");
            yield break;
        }

        yield return gameManager.Initialize(_sceneManager);
        IsInitialized = true;
    }
}
