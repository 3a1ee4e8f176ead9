using System.Numerics;
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Builds the reward scene file "PointRewardScene": the track panel on its own canvas, the frame model, and the
/// overlay presenter, both widget trees from the templates <see cref="RewardTemplates"/> writes. The presenter's
/// 3D stage sits far from the play field on a layer of its own.
/// </summary>
public static class RewardScenes
{
    public const string PointRewardSceneName = nameof(PointRewardScene);

    /// <summary>The layer of the presenter's stage; only its own camera draws it.</summary>
    public const int OverlayLayer = 13;

    /// <summary>Picture-frame skins are on this layer, so the top view of the outlines never sees them.</summary>
    public const int PaintFrameLayer = 12;

    public const int PanelSortingOrder = 100;
    public const int OverlaySortingOrder = 110;

    // Far off the play field, beyond every game camera's far plane.
    public static readonly Vector3 StagePosition = new(1000f, 0f, 0f);
    public static readonly Vector3 RewardModelPosition = new(2000f, 0f, 0f);

    public static void AddTo(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!catalogue.Contains(PointRewardSceneName)) catalogue.Add(PointRewardSceneName, file => BuildPointRewardScene(file.World));
    }

    /// <summary>The new-frame offer's claim button while the offer waits for the player's choice; else null.</summary>
    public static Graphic? FindWaitingClaimButton(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var file = SceneLoader.Of(world).GetSceneByName(PointRewardSceneName);
        if (file == null) return null;
        foreach (var root in file.RootObjects)
        {
            if (root.GetComponent<PointRewardScene>() is not { IsDestroyed: false } scene) continue;
            var overlay = scene.OverlayRewardManager;
            if (overlay.CurrentState != State.WaitClaimOrDecline) return null;
            var button = overlay.ClaimButton;
            return button.SceneObject.ActiveInHierarchy ? button : null;
        }

        return null;
    }

    /// <summary>The reward scene's whole content under one root that carries the controller.</summary>
    public static PointRewardScene BuildPointRewardScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assets = AssetLoader.Of(world);
        var root = world.CreateObject(PointRewardSceneName);
        var scene = root.AddComponent<PointRewardScene>();

        var canvas = world.CreateObject("Canvas", root.Transform).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        // Height-matched in any window at least 9:16 wide; narrower ones shrink it so nothing is cut off at the sides.
        canvas.ScaleMode = CanvasScaleMode.FitInsideScreen;
        canvas.SortingOrder = PanelSortingOrder;
        var (group, percentUI) = BuildPanel(world, canvas.Transform, assets);

        var modelObject = world.CreateObject("RewardModel", root.Transform);
        modelObject.Transform.LocalPosition = RewardModelPosition;
        var model = modelObject.AddComponent<PointRewardModel>();

        var overlay = BuildOverlay(world, root.Transform);
        scene.Bind(model, group, percentUI, overlay);
        return scene;
    }

    /// <summary>The track panel from its template, under <paramref name="parent"/>.</summary>
    public static (AlphaGroup Group, PointRewardPercentUI PercentUI) BuildPanel(World world, Transform parent, AssetLoader assets)
    {
        var percentUI = Template(assets, RewardTemplates.PanelPath).Instantiate<PointRewardPercentUI>(world, parent);
        return (percentUI.GetComponent<AlphaGroup>()!, percentUI);
    }

    /// <summary>The overlay presenter from its template: its canvas and its 3D stage under the object that carries the <see cref="Manager"/>.</summary>
    public static Manager BuildOverlay(World world, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Template(AssetLoader.Of(world), RewardTemplates.OverlayPath).Instantiate<Manager>(world, parent);
    }

    private static ObjectTemplate Template(AssetLoader assets, string path) =>
        assets.Load<ObjectTemplate>(path) ?? throw new InvalidOperationException($"the reward template \"{path}\" is missing; run `velmora make-ui`");
}
