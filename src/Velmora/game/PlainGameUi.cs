using System.Collections;
using HC.Reactive.Input;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Reactive;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Stands in for the game screen until it exists: builds the gesture streams from its own frame ticks and hands
/// them to the game manager, as the screen does when it is created, logs each level it is told about, and lets
/// the completion sequence go straight on where the screen would animate.
/// </summary>
[StoredType("PlainGameUi")]
public sealed class PlainGameUi : Behaviour, IGameUi
{
#pragma warning disable CS0649
    [Stored] private GameManager? gameManager;
#pragma warning restore CS0649

    /// <summary>For scenes built in code; set before the object's behaviours are created.</summary>
    public GameManager? GameManager { get => gameManager; set => gameManager = value; }

    protected override void OnCreate()
    {
        if (gameManager == null)
        {
            Log.Error($"{Name}: no game manager to hand the gesture streams to");
            return;
        }

        gameManager.Initialize(TouchInputStreamFactory.Create(this));
        gameManager.LoadLevelStream.Subscribe(level => Log.Info($"game screen: level {level.LevelNumber + 1} \"{level.LevelName}\", {level.ValidFloorCount} floors to fill")).AddTo(this);
    }

    public IEnumerator AnimateLevelDone()
    {
        Log.Info("game screen: level complete");
        yield break;
    }

    public void HideLevelComplete(float duration)
    {
    }

    public IEnumerator TransitionOut(float duration)
    {
        yield break;
    }

    public IEnumerator TransitionIn(float duration)
    {
        yield break;
    }
}
