/*
 * Draws a row of debug buttons that drive the reward presenter without the game around it. The
 * presenter is looked up once on creation, then formatted and hidden on start; drawing is
 * registered only while this component is enabled. A pressed button prepares the presenter first,
 * then fills in reward and texts, and finally calls Play.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Orbisk.Hypercasual.OverlayReward;

/// <summary>Developer screen for the presenter: four debug buttons along the top, one per kind of reward.</summary>
public sealed class Starter : Behaviour, IDebugGuiDrawer
{
    public const float ButtonHeight = 50f;

    /// <summary>
    /// Same turn and half scale as the reward scene's frame offer.
    /// </summary>
    private static readonly Vector3 ItemRotation = new(10f, 45f, 0f);
    private static readonly Vector3 ItemScale = new(0.5f);

    [Stored] private ObjectTemplate? _dummyReward;

    private Manager? _manager;

    public ObjectTemplate? DummyReward
    {
        get => _dummyReward;
        set => _dummyReward = value;
    }

    public Manager? Manager => _manager;

    protected override void OnCreate() => _manager = FindManager();

    protected override void OnEnable() => DebugGui.Of(World).Register(this);

    protected override void OnDisable() => DebugGui.Of(World).Unregister(this);

    protected override void OnStart()
    {
        // Without a presenter in the world this screen does nothing; the drawing method returns
        // early too.
        if (_manager == null) return;
        _manager.Format();
        _manager.SceneObject.SetActive(false);
    }

    public void OnDebugGui(DebugGui gui)
    {
        var manager = _manager;
        if (manager == null) return;
        // The cast binds before the division, so this is whole-number division: a width of 1082
        // gives 270 and leaves 2 units free at the right.
        float w = (int)gui.ScreenSize.X / 4;
        if (gui.Button(new Rect(0, 0, w, ButtonHeight), "Box => Coin"))
        {
            manager.PrepareByPresentBox();
            manager.Header.Text = "SURPRISE BOX";
            // Claim header and amount are set only when this callback runs, just before Claim; no
            // advertisement stands in between.
            manager.Play(() =>
            {
                manager.SetClaimHeader("COIN GET");
                manager.SetReward(100);
                manager.Claim();
            }, null, null);
        }

        if (gui.Button(new Rect(w, 0, w, ButtonHeight), "Box => Item"))
        {
            manager.PrepareByPresentBox();
            SetDummyReward(manager);
            manager.Header.Text = "SURPRISE BOX";
            manager.SetClaimHeader("AVATAR GET");
            manager.Play(manager.Claim, null, null);
        }

        if (gui.Button(new Rect(2 * w, 0, w, ButtonHeight), "Coin"))
        {
            // The amount goes in with the preparation, so no SetReward call follows.
            manager.PrepareByOpenedCoin(Velmora.Platform.Device.Device.Current.Random.Range(10, 2000));
            manager.Header.Text = "COIN GET";
            manager.Play(manager.Claim, null, null);
        }

        if (gui.Button(new Rect(3 * w, 0, w, ButtonHeight), "Item"))
        {
            manager.PrepareByOpenedItem();
            SetDummyReward(manager);
            manager.Header.Text = "NEW AVATAR";
            manager.SetClaimHeader("AVATAR GET");
            manager.Play(manager.Claim, null, null);
        }
    }

    private void SetDummyReward(Manager manager)
    {
        // With no template assigned, the show still plays but no item is set here.
        if (_dummyReward != null) manager.SetReward(_dummyReward, Vector3.Zero, ItemRotation, ItemScale);
    }

    private Manager? FindManager()
    {
        foreach (var root in World.AllRootObjects())
        {
            // Inactive objects must count, since presenters are kept hidden between shows; the
            // first match in root order wins.
            if (root.GetComponentInChildren<Manager>(includeInactive: true) is { } found) return found;
        }

        return null;
    }
}
