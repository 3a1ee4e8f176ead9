using Velmora.Platform.Core;

namespace Velmora.Platform.Assets;

/// <summary>
/// An asynchronous asset load. It completes at the Input phase of a later frame than the one it was
/// made in (never inside the call), with <see cref="Asset"/> set, or null when there is nothing to load;
/// <see cref="AsyncRequest{TSelf}.Error"/> says why when the file was there but could not be read.
/// </summary>
public class AssetRequest : AsyncRequest<AssetRequest>
{
    internal AssetRequest(string path, Type type, long frame)
        : base(frame)
    {
        Path = path;
        RequestedType = type;
    }

    public string Path { get; }

    public Type RequestedType { get; }

    /// <summary>The loaded asset once done; null while loading and when nothing was found.</summary>
    public object? Asset { get; private set; }

    private protected override string CallbackLabel => $"asset request \"{Path}\" callback";

    internal void Complete(object? asset, string? error)
    {
        Asset = asset;
        Finish(error);
    }
}
