using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Assets;

/// <summary>
/// Loads packaged assets by path without extension from the assets folder (default: "assets" next to
/// the executable), synchronously or as a request that completes on a later frame, and keeps them until
/// unloaded. A path tries each extension of the importers that can produce the requested type; the first
/// file that exists is read. A missing asset answers null and logs nothing; a damaged one answers null
/// and logs an error naming the file. One per world (<see cref="Of"/>), driven at the Input phase.
/// </summary>
public sealed class AssetLoader : IAssetResolver, IFrameSystem
{
    private readonly Dictionary<string, List<object>> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> paths = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAssetImporter> local = new();
    private readonly DataAssetImporter data;
    private readonly string rootFull;
    private List<AssetRequest> pending = new();
    private List<AssetRequest> running = new();
    private World? world;

    public AssetLoader(string? root = null)
    {
        Root = root ?? DefaultRoot;
        rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root)) + Path.DirectorySeparatorChar;
        data = new DataAssetImporter(this);
    }

    /// <summary>The folder new loaders read from unless given another: "assets" next to the executable.</summary>
    public static string DefaultRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    /// <summary>The world's loader, created over <see cref="DefaultRoot"/> on first use.</summary>
    public static AssetLoader Of(World world) => world.GetService(static w => new AssetLoader().AttachTo(w));

    /// <summary>Makes this the world's loader and lets the world's frames complete its requests.</summary>
    public AssetLoader AttachTo(World target)
    {
        if (world == target) return this;
        if (world != null) throw new InvalidOperationException("an asset loader serves one world");
        world = target;
        target.SetService(this);
        target.AddSystem(FramePhase.Input, this, order: 1000);
        return this;
    }

    /// <summary>Adds an importer for this loader only, ahead of the shared ones.</summary>
    public void AddImporter(IAssetImporter importer) => local.Insert(0, importer);

    // ---- loading ----

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/> (any asset for object), or null.</summary>
    public object? Load(string path, Type type)
    {
        var normal = Check(path);
        if (normal == null) return null;
        if (cache.TryGetValue(normal, out var loaded))
        {
            foreach (var asset in loaded)
            {
                if (type.IsInstanceOfType(asset)) return asset;
            }
        }

        return Import(normal, type, out _);
    }

    public AssetRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new AssetRequest<T>(path, CurrentFrame());
        Queue(request);
        return request;
    }

    /// <summary>An untyped request: whatever asset is at the path (the caller checks its type).</summary>
    public AssetRequest LoadAsync(string path, Type? type = null)
    {
        var request = new AssetRequest(path, type ?? typeof(object), CurrentFrame());
        Queue(request);
        return request;
    }

    /// <summary>True when the path names a file some importer can read; nothing is loaded.</summary>
    public bool Exists(string path, Type? type = null)
    {
        var normal = Check(path);
        return normal != null && Candidates(normal, type ?? typeof(object)).Any(c => File.Exists(c.File));
    }

    // ---- unloading and paths ----

    /// <summary>Writes <paramref name="root"/> as the template this loader finds at <paramref name="path"/>, asset
    /// references resolved by this loader; for the tools that generate the templates we ship. Returns the file.</summary>
    public string SaveTemplate(SceneObject root, string path)
    {
        var file = System.IO.Path.Combine(Root, path + TemplateImporter.Extension);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        ObjectTemplate.Save(root, file, this);
        return file;
    }

    /// <summary>Forgets every asset loaded from <paramref name="path"/>, disposing the disposable ones.</summary>
    public bool Unload(string path)
    {
        var normal = AssetPath.Normalize(path);
        if (normal == null || !cache.Remove(normal, out var loaded)) return false;
        foreach (var asset in loaded) Release(asset);
        return true;
    }

    /// <summary>Forgets one loaded asset, disposing it if it is disposable.</summary>
    public bool Unload(object asset)
    {
        if (!paths.TryGetValue(asset, out var path)) return false;
        var list = cache[path];
        list.Remove(asset);
        if (list.Count == 0) cache.Remove(path);
        Release(asset);
        return true;
    }

    public void UnloadAll()
    {
        foreach (var list in cache.Values)
        {
            foreach (var asset in list) Release(asset);
        }

        cache.Clear();
    }

    /// <summary>The path an asset was loaded from (how templates store asset references).</summary>
    public bool TryGetPath(object asset, out string path) => paths.TryGetValue(asset, out path!);

    public int LoadedCount => paths.Count;

    /// <summary>True for types a specific importer produces (textures, clips, templates, text), as opposed to data records.</summary>
    public bool IsAssetType(Type type) => type != typeof(object) && Importers().Any(i => i.CanImport(type));

    // ---- frames ----

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        if (pending.Count == 0) return;
        (pending, running) = (running, pending);
        long frame = w.Time.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var request = running[i];
            // Made during this frame's Input phase: wait for the next frame, as promised.
            if (request.Frame >= frame) { pending.Add(request); continue; }
            Finish(request);
        }

        running.Clear();
    }

    private void Finish(AssetRequest request)
    {
        var normal = Check(request.Path);
        if (normal == null) { request.Complete(null, null); return; }
        object? asset = null;
        if (cache.TryGetValue(normal, out var loaded)) asset = loaded.FirstOrDefault(request.RequestedType.IsInstanceOfType);
        string? error = null;
        asset ??= Import(normal, request.RequestedType, out error);
        request.Complete(asset, error);
    }

    private void Queue(AssetRequest request)
    {
        if (world == null) throw new InvalidOperationException("asynchronous loads need the loader attached to a world (AssetLoader.Of)");
        pending.Add(request);
    }

    private long CurrentFrame() => world?.Time.FrameCount ?? 0;

    // ---- importing ----

    private string? Check(string path)
    {
        var normal = AssetPath.Normalize(path);
        if (normal == null)
        {
            Log.Warning($"asset path \"{path}\" is not a relative path inside the assets folder; nothing loaded");
            return null;
        }

        return normal;
    }

    private IEnumerable<IAssetImporter> Importers() => local.Concat(AssetImporters.Registered).Concat(AssetImporters.BuiltIn);

    private IEnumerable<(IAssetImporter? Importer, string File)> Candidates(string normal, Type type)
    {
        bool any = false;
        foreach (var importer in Importers())
        {
            if (!importer.CanImport(type)) continue;
            any = true;
            foreach (var ext in importer.Extensions) yield return (importer, FileFor(normal, ext));
        }

        if (!any && DataAssetImporter.CanImport(type)) yield return (null, FileFor(normal, DataAssetImporter.Extension));
    }

    private string FileFor(string normal, string ext) => Path.GetFullPath(Path.Combine(rootFull, normal + ext));

    private object? Import(string normal, Type type, out string? error)
    {
        error = null;
        foreach (var (importer, file) in Candidates(normal, type))
        {
            // Normalising already refused "..", but a file name that resolves elsewhere is refused here too.
            if (!file.StartsWith(rootFull, StringComparison.Ordinal) || !File.Exists(file)) continue;
            object? asset;
            var context = new AssetImportContext(this, normal, file);
            try
            {
                asset = importer != null ? importer.Import(context, type) : data.Import(context, type);
            }
            catch (Exception e)
            {
                error = e is TemplateException ? e.Message : $"{Relative(file)}: {e.Message}";
                Log.Error($"asset \"{normal}\" could not be loaded: {error}");
                return null;
            }

            if (asset == null || !type.IsInstanceOfType(asset)) continue;
            if (!cache.TryGetValue(normal, out var list)) cache[normal] = list = new();
            list.Add(asset);
            paths[asset] = normal;
            return asset;
        }

        return null;
    }

    private string Relative(string file) => file.StartsWith(rootFull, StringComparison.Ordinal) ? file[rootFull.Length..].Replace('\\', '/') : file;

    private void Release(object asset)
    {
        paths.Remove(asset);
        if (asset is IDisposable disposable)
        {
            try { disposable.Dispose(); }
            catch (Exception e) { Log.Exception($"unloading {asset}", e); }
        }
    }
}
