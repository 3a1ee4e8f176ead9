using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>No reward scene in this build: the advance is logged and the player has watched nothing.</summary>
public sealed class NoPointRewardPresenter : IPointRewardPresenter
{
    public void Play(int start, int end, int max, Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Log.Info($"reward track {start} -> {end} / {max} (no reward scene to show it)");
        onComplete(false);
    }
}
