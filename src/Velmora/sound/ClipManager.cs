using Velmora.Platform.Assets;
using Velmora.Platform.Audio;

namespace Orbisk;

/// <summary>
/// Loads clips by path on first request and keeps them, most recently requested first. Clips no channel
/// holds stay cached up to <c>cacheSize</c> entries, so replaying a recent sound costs no load; beyond that
/// the least recently requested unreferenced, settled ones go at the next update.
/// </summary>
public sealed class ClipManager : IDisposable
{
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly LinkedList<Clip> rankedClips = new();
    private readonly int cacheSize;
    private readonly string rootPath;
    private readonly AssetLoader loader;
    private readonly IAudioDevice device;

    public ClipManager(AssetLoader loader, IAudioDevice device, string? assetRootPath, int cacheSize)
    {
        this.loader = loader ?? throw new ArgumentNullException(nameof(loader));
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        rootPath = string.IsNullOrEmpty(assetRootPath) ? "" : assetRootPath + "/";
        this.cacheSize = cacheSize;
    }

    public int Count => clips.Count;

    /// <summary>The cached clip of <paramref name="name"/> (moved to the front), or a new one whose load has just started. The caller refers it.</summary>
    public Clip Load(string name)
    {
        if (clips.TryGetValue(name, out var clip))
        {
            if (rankedClips.First != clip.ListNode)
            {
                rankedClips.Remove(clip.ListNode);
                rankedClips.AddFirst(clip.ListNode);
            }

            return clip;
        }

        clip = new Clip(name, loader.LoadAsync(rootPath + name), loader, device);
        clips.Add(name, clip);
        rankedClips.AddFirst(clip.ListNode);
        return clip;
    }

    public Clip? Find(string name) => clips.GetValueOrDefault(name);

    public bool IsLoading(string name) => clips.TryGetValue(name, out var clip) && clip.Loading;

    public float GetClipLength(string name) => clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

    /// <summary>Drops one reference; the clip goes when nothing holds it any more and it is not loading.</summary>
    public bool TryUnload(string name)
    {
        if (!clips.TryGetValue(name, out var clip)) return false;
        clip.Release();
        if (clip.ReferenceCount > 0 || clip.Loading) return false;
        Unload(clip);
        return true;
    }

    public void UnloadUnused()
    {
        var node = rankedClips.First;
        while (node != null)
        {
            var next = node.Next;
            if (node.Value.ReferenceCount <= 0 && !node.Value.Loading) Unload(node.Value);
            node = next;
        }
    }

    public void ManualUpdate(float deltaTime)
    {
        for (var node = rankedClips.First; node != null; node = node.Next) node.Value.Poll();

        // Least recently requested first; clips in use or still loading keep their place.
        var back = rankedClips.Last;
        while (back != null && clips.Count > cacheSize)
        {
            var previous = back.Previous;
            if (back.Value.ReferenceCount <= 0 && !back.Value.Loading) Unload(back.Value);
            back = previous;
        }
    }

    private void Unload(Clip clip)
    {
        clips.Remove(clip.Name);
        rankedClips.Remove(clip.ListNode);
        clip.Dispose();
    }

    public void Dispose()
    {
        for (var node = rankedClips.First; node != null; node = node.Next) node.Value.Dispose();
        rankedClips.Clear();
        clips.Clear();
    }
}
