using Velmora.Platform.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// An asynchronous scene-file load or unload. A request that can be carried out completes at the Input
/// phase of a later frame than the one it was made in; one that cannot (a name not in the catalogue, a
/// file that is not loaded) is done at once, with <see cref="Error"/> saying why.
/// </summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? completed;

    internal SceneOperation(string name, bool isUnload, long frame)
    {
        Name = name;
        IsUnload = isUnload;
        Frame = frame;
    }

    public string Name { get; }

    public bool IsUnload { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene file loaded or unloaded; for a load, null until done and when it failed.</summary>
    public SceneFile? Scene { get; internal set; }

    /// <summary>Why the request did nothing; null when it succeeded or is still waiting.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    internal long Frame { get; }

    internal SceneCatalogue.Entry? Entry { get; init; }

    /// <summary>Calls <paramref name="callback"/> when the request completes, or at once if it already has.</summary>
    public void OnCompleted(Action<SceneOperation> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone) callback(this);
        else completed += callback;
    }

    internal void Complete(string? error)
    {
        Error = error;
        IsDone = true;
        var callbacks = completed;
        completed = null;
        if (callbacks == null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<SceneOperation>)d)(this); }
            catch (Exception e) { Log.Exception($"scene file \"{Name}\" {(IsUnload ? "unload" : "load")} callback", e); }
        }
    }
}
