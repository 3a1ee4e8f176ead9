using Orbisk;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Velmora;

public sealed partial class CoreServices
{
    public const string SoundManagerTemplatePath = "Prefabs/SoundManager";

    /// <summary>The sound manager, built from its template at start-up and kept across scene loads.</summary>
    public SoundManager soundManager { get; private set; } = null!;

    static partial void CreateSoundManager(World world, CoreServices hub)
    {
        var template = AssetLoader.Of(world).Load<ObjectTemplate>(SoundManagerTemplatePath);
        SceneObject root;
        if (template != null && template.RootHas<SoundManager>())
        {
            root = template.Instantiate(world);
        }
        else
        {
            // The game still needs its sounds: fall back to a manager with the component's own defaults.
            Log.Error($"sound manager template \"{SoundManagerTemplatePath}\" is missing or has no SoundManager; using the defaults");
            root = world.CreateObject("SoundManager");
            root.AddComponent<SoundManager>();
        }

        root.SurviveSceneLoads();
        hub.soundManager = root.GetComponent<SoundManager>()!;
    }
}
