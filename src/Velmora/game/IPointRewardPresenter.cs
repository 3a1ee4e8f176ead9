namespace Velmora;

/// <summary>
/// Shows the reward track moving from <c>start</c> to <c>end</c> points of <c>max</c> after a level, and calls
/// back once with whether the player watched the rewarded advertisement it may offer. <see cref="PointRewardScene"/>
/// is the game's own; the points themselves are counted and saved by the game manager before the presenter is
/// asked, so nothing is lost whatever it does.
/// </summary>
public interface IPointRewardPresenter
{
    void Play(int start, int end, int max, Action<bool> onComplete);
}
