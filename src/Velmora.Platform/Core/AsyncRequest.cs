using Velmora.Platform.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// A request that completes once, at a later frame than the one it was made in, and then calls back everyone
/// waiting on it. <typeparamref name="TSelf"/> is the request type the callbacks receive.
/// </summary>
public abstract class AsyncRequest<TSelf>
    where TSelf : AsyncRequest<TSelf>
{
    private Action<TSelf>? completed;

    private protected AsyncRequest(long frame) => Frame = frame;

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the request did nothing; null when it succeeded or is still waiting.</summary>
    public string? Error { get; private set; }

    internal long Frame { get; }

    /// <summary>What a failing callback is logged under.</summary>
    private protected abstract string CallbackLabel { get; }

    /// <summary>Calls <paramref name="callback"/> when the request completes, or at once if it already has.</summary>
    public void OnCompleted(Action<TSelf> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone) callback((TSelf)this);
        else completed += callback;
    }

    private protected void Finish(string? error)
    {
        Error = error;
        IsDone = true;
        var callbacks = completed;
        completed = null;
        if (callbacks == null) return;
        // One failing callback must not keep the others (or the other requests of the frame) from running.
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<TSelf>)d)((TSelf)this); }
            catch (Exception e) { Log.Exception(CallbackLabel, e); }
        }
    }
}
