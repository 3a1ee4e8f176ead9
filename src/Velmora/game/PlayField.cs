using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// The content of the play field, from the template "Play/PlayField": the camera rig with the game camera, the
/// level root with the table, and the dropper with its pipette and markers. The game scene, the playtest command
/// and tests build it the same way and put levels under <see cref="LevelRoot"/>.
/// </summary>
[StoredType("PlayField")]
public sealed class PlayField : Behaviour
{
    public const string TemplatePath = "Play/PlayField";

    // Authored in the template; the template reader sets them.
#pragma warning disable CS0649
    [Stored] private Transform? cameraRig;
    [Stored] private Camera? gameCamera;
    [Stored] private Transform? levelRoot;
    [Stored] private SceneObject? table;
    [Stored] private Dropper? dropper;
#pragma warning restore CS0649

    /// <summary>The game camera's parent, which the completion sequence tilts.</summary>
    public Transform CameraRig => cameraRig ?? throw Missing(nameof(cameraRig));

    public Camera GameCamera => gameCamera ?? throw Missing(nameof(gameCamera));

    /// <summary>Parent of the table and of the level instances.</summary>
    public Transform LevelRoot => levelRoot ?? throw Missing(nameof(levelRoot));

    /// <summary>The table on layer 9, which the dropper's ray lands on between floors.</summary>
    public SceneObject Table => table ?? throw Missing(nameof(table));

    public Dropper Dropper => dropper ?? throw Missing(nameof(dropper));

    /// <summary>What fits the field to the window; none on a camera without one.</summary>
    public CameraFramer? Framer => gameCamera?.GetComponent<CameraFramer>();

    /// <summary>Builds the play field from its template through the world's asset loader.</summary>
    public static PlayField Create(World world, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = AssetLoader.Of(world).Load<ObjectTemplate>(TemplatePath)
            ?? throw new InvalidOperationException($"the play field template \"{TemplatePath}\" is missing from {AssetLoader.Of(world).Root}");
        return template.Instantiate<PlayField>(world, parent);
    }

    /// <summary>
    /// Puts a level on the table: an instance of <paramref name="levelTemplate"/> under the level root, wired to
    /// the dropper as the game manager wires it.
    /// </summary>
    public Level PlaceLevel(ObjectTemplate levelTemplate, string name, int number)
    {
        ArgumentNullException.ThrowIfNull(levelTemplate);
        var level = levelTemplate.Instantiate<Level>(World, LevelRoot);
        level.Initialize(Dropper, name, number);
        Framer?.Fit(level);
        return level;
    }

    private InvalidOperationException Missing(string field) => new($"{Name}: the play field template has no {field}");
}
