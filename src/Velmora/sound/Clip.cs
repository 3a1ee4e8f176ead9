using Velmora.Platform.Assets;
using Velmora.Platform.Audio;
using Velmora.Platform.Logging;

namespace Orbisk;

/// <summary>
/// One entry of the clip cache: the asynchronous load of a clip path, the loaded <see cref="Velmora.Platform.Audio.AudioClip"/>
/// or why it failed, and how many channels hold it. Owned by <see cref="ClipManager"/>, which polls the load and
/// decides when the clip may go.
/// </summary>
public sealed class Clip : IDisposable
{
    private readonly AssetLoader loader;
    private readonly IAudioDevice device;
    private AssetRequest? loadRequest;
    private int referenceCount;

    internal Clip(string name, AssetRequest loadRequest, AssetLoader loader, IAudioDevice device)
    {
        Name = name;
        this.loadRequest = loadRequest;
        this.loader = loader;
        this.device = device;
        ListNode = new LinkedListNode<Clip>(this);
    }

    /// <summary>The path as requested, without the manager's root folder.</summary>
    public string Name { get; }

    /// <summary>Why the load failed; a failed clip is never tried again while it stays cached.</summary>
    public Exception? Exception { get; private set; }

    public LinkedListNode<Clip> ListNode { get; }

    public AudioClip? AudioClip { get; private set; }

    public int ReferenceCount => referenceCount;

    /// <summary>Seconds; 0 until loaded.</summary>
    public float Length => AudioClip?.Length ?? 0f;

    public bool Loading => AudioClip == null && Exception == null;

    public bool Referenced => referenceCount > 0;

    public void Refer() => referenceCount++;

    public void Release() => referenceCount--;

    /// <summary>Takes the result of a finished load; true when this call settled the clip.</summary>
    internal bool Poll()
    {
        if (!Loading || loadRequest is not { IsDone: true } request) return false;
        var asset = request.Asset;
        if (asset == null) Fail($"can't load asset name={Name}");
        else if (asset is not AudioClip audio) Fail($"the asset is not AudioClip type={asset.GetType().Name}");
        else AudioClip = audio;
        return true;
    }

    private void Fail(string message)
    {
        Exception = new InvalidOperationException(message);
        Log.Exception(Exception);
    }

    /// <summary>Gives the loaded asset back to the loader (and its buffer back to the audio device).</summary>
    public void Dispose()
    {
        var request = loadRequest;
        loadRequest = null;
        if (request == null) return;
        if (request.IsDone) Unload(request.Asset);
        // Still in flight (only when the whole cache goes): free the asset once it lands rather than leave it cached.
        else request.OnCompleted(r => Unload(r.Asset));
        AudioClip = null;
    }

    private void Unload(object? asset)
    {
        if (asset == null) return;
        if (asset is AudioClip audio) device.Unload(audio);
        loader.Unload(asset);
    }

    public override string ToString() => $"{Name} (refs {referenceCount}{(Loading ? ", loading" : Exception != null ? ", failed" : "")})";
}
