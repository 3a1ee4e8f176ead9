namespace Velmora.Platform.Assets;

/// <summary>A typed asynchronous asset load; see <see cref="AssetRequest"/>.</summary>
public sealed class AssetRequest<T> : AssetRequest where T : class
{
    internal AssetRequest(string path, long frame)
        : base(path, typeof(T), frame)
    {
    }

    /// <summary>The loaded asset once done; null while loading and when nothing was found.</summary>
    public new T? Asset => (T?)base.Asset;
}
