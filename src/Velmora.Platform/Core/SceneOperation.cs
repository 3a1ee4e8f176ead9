namespace Velmora.Platform.Core;

/// <summary>
/// An asynchronous scene-file load or unload. A request that can be carried out completes at the Input
/// phase of a later frame than the one it was made in; one that cannot (a name not in the catalogue, a
/// file that is not loaded) is done at once, with <see cref="Error"/> saying why.
/// </summary>
public sealed class SceneOperation : AsyncRequest<SceneOperation>
{
    internal SceneOperation(string name, bool isUnload, long frame)
        : base(frame)
    {
        Name = name;
        IsUnload = isUnload;
    }

    public string Name { get; }

    public bool IsUnload { get; }

    /// <summary>The scene file loaded or unloaded; for a load, null until done and when it failed.</summary>
    public SceneFile? Scene { get; internal set; }

    public bool Succeeded => IsDone && Error == null;

    internal SceneCatalogue.Entry? Entry { get; init; }

    private protected override string CallbackLabel => $"scene file \"{Name}\" {(IsUnload ? "unload" : "load")} callback";

    internal void Complete(string? error) => Finish(error);
}
