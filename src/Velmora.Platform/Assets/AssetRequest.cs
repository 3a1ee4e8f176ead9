using Velmora.Platform.Logging;

namespace Velmora.Platform.Assets;

/// <summary>
/// An asynchronous asset load. It completes at the Input phase of a later frame than the one it was
/// made in (never inside the call), with <see cref="Asset"/> set, or null when there is nothing to load.
/// </summary>
public class AssetRequest
{
    private Action<AssetRequest>? completed;

    internal AssetRequest(string path, Type type, long frame)
    {
        Path = path;
        RequestedType = type;
        Frame = frame;
    }

    public string Path { get; }

    public Type RequestedType { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset once done; null while loading and when nothing was found.</summary>
    public object? Asset { get; private set; }

    /// <summary>Why nothing was loaded, when the file was there but could not be read; null otherwise.</summary>
    public string? Error { get; private set; }

    internal long Frame { get; }

    /// <summary>Calls <paramref name="callback"/> when the request completes, or at once if it already has.</summary>
    public void OnCompleted(Action<AssetRequest> callback)
    {
        if (IsDone) callback(this);
        else completed += callback;
    }

    internal void Complete(object? asset, string? error)
    {
        Asset = asset;
        Error = error;
        IsDone = true;
        var callbacks = completed;
        completed = null;
        if (callbacks == null) return;
        // One failing callback must not keep the others (or the other requests of the frame) from running.
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<AssetRequest>)d)(this); }
            catch (Exception e) { Log.Exception($"asset request \"{Path}\" callback", e); }
        }
    }
}
