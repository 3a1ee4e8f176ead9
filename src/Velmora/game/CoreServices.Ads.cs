using Velmora.Platform.Core;

namespace Velmora;

public sealed partial class CoreServices
{
    public const string AdManagerObjectName = "AdManager";

    /// <summary>The ad front, on its own object kept across scene loads.</summary>
    public VelmoraAdManager AdManager { get; private set; } = null!;

    static partial void CreateAdManager(World world, CoreServices hub)
    {
        var obj = world.CreateObject(AdManagerObjectName);
        var front = obj.AddComponent<VelmoraAdManager>();
        front.SetErrorCallback(hub.Cloud);
        obj.SurviveSceneLoads();
        hub.AdManager = front;
    }

    /// <summary>No simulated-ad object of its own; consent emulation on.</summary>
    public void InitializeAd() => AdManager.Initialize(null, true);
}
