using System.Collections;

namespace Velmora;

/// <summary>
/// What the game manager needs from the game screen during a level's completion; <see cref="GameUI"/> fills it.
/// The screen learns of each new level from <see cref="GameManager.LoadLevelStream"/>, and hands the game manager
/// its gesture streams through <see cref="GameManager.Initialize(HC.Reactive.Input.ITouchInputStream)"/>.
/// </summary>
public interface IGameUi
{
    /// <summary>The completion banner and its sound; the sequence waits for it.</summary>
    IEnumerator AnimateLevelDone();

    void HideLevelComplete(float duration);

    /// <summary>Covers the play field before the finished level is swapped out.</summary>
    IEnumerator TransitionOut(float duration);

    /// <summary>Uncovers the next level.</summary>
    IEnumerator TransitionIn(float duration);
}
