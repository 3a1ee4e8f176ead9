using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Orbisk.HcAd;

/// <summary>
/// Wire a scene's "level done" (or any) control to <see cref="TryShowInterstitialAd"/>: every
/// <c>_interval</c>-th call tries an interstitial on the scene's <see cref="AdManager"/>. The count starts at
/// <c>_tryCount</c>, so with the defaults the first try comes on the 2nd call, then on every 3rd, whether or not
/// an ad was ready.
/// </summary>
[StoredType("AdKicker")]
public sealed class AdKicker : Behaviour
{
    [Stored] private int _interval = 3;
    [Stored] private int _tryCount = 1;

    private AdManager? _adManager;

    public void TryShowInterstitialAd()
    {
        // Looked up every time: the manager may come and go with the scenes.
        _adManager = Find(World);
        if (_adManager == null)
        {
            Log.Error("AdManagerが見つかりません");
            return;
        }

        _tryCount++;
        if (_tryCount < _interval) return;
        _tryCount = 0;
        _adManager.TryShowInterstitial();
    }

    private static AdManager? Find(World world)
    {
        foreach (var root in world.AllRootObjects())
        {
            if (root.GetComponentInChildren<AdManager>() is { IsDestroyed: false } found) return found;
        }

        return null;
    }
}
