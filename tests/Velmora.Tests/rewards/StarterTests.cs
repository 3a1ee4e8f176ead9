/*
 * Drives the overlay's debug starter through real pointer input, one run for each of its buttons.
 * A scripted press and release hits the button, the starter prepares and plays its kind of reward
 * on the overlay manager, and the test then waits for the claim state, presses the claim button
 * and checks that the overlay closes. The overlay is built before the starter, which has to pick
 * up that existing manager on the first step.
 */
using System.Numerics;
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;
using Velmora.Tests.cloud;

namespace Velmora.Tests.rewards;

public sealed class StarterTests
{
    private const int Width = 540;
    private const int Height = 960;

    public static TheoryData<int, string, string?, bool, bool> Buttons => new()
    {
        // button, header, claim header shown after the claim, item present, present box
        { 0, "SURPRISE BOX", "COIN GET", false, true },
        { 1, "SURPRISE BOX", "AVATAR GET", true, true },
        { 2, "COIN GET", null, false, false },
        { 3, "NEW AVATAR", "AVATAR GET", true, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_debug_button_prepares_and_plays_its_kind_of_reward_and_claims_it(int button, string header, string? claimHeader, bool item, bool box)
    {
        using var device = new TestDevice();
        var world = new World(new FixedStepClock(1.0 / 64));
        Screen.Of(world).SetSize(Width, Height);
        // Press and release in the middle of the button's quarter of the top strip (input y is up from the bottom).
        var at = new Vector2((button + 0.5f) * (Width / 4), Height - 25);
        InputSystem.Of(world).Source = new ScriptedInputSource().Press(4, at).Release(5, at);
        var manager = RewardScenes.BuildOverlay(world, null);
        var dummy = world.CreateObject("Dummy");
        var starter = world.CreateObject("Starter").AddComponent<Starter>();
        starter.DummyReward = ObjectTemplate.Capture(dummy);
        world.Step();
        Assert.Same(manager, starter.Manager);
        Assert.False(manager.SceneObject.ActiveSelf);

        var gui = DebugGui.Of(world).Items.ToArray();
        Assert.Equal(["Box => Coin", "Box => Item", "Coin", "Item"], gui.Select(i => i.Text));
        Assert.Equal([0f, 135f, 270f, 405f], gui.Select(i => i.Rect.X));
        Assert.All(gui, i => Assert.Equal((135f, 50f), (i.Rect.Width, i.Rect.Height)));

        // With the step already taken this makes six frames, enough to pass the scripted press at
        // 4 and release at 5.
        world.StepFrames(5);
        Assert.True(manager.SceneObject.ActiveSelf);
        Assert.Equal(header, manager.Header.Text);
        Assert.Equal(item, manager.Item != null);
        Assert.Equal(box, manager.PresentBox.SceneObject.ActiveSelf);
        // The slice drops the leading sign before parsing; the amount varies, so only its range is
        // checked.
        if (button == 2) Assert.InRange(int.Parse(manager.CoinNumber.Text[1..], System.Globalization.CultureInfo.InvariantCulture), 10, 1999);

        // Gives up after 200 frames, about 3.1 s, so a presenter that never gets there fails in
        // the checks below instead of hanging the run.
        for (int i = 0; i < 200 && manager.CurrentState != State.WaitClaimOrDecline; i++) world.Step();
        manager.ClaimButton.GetComponent<Button>()!.Press();
        world.StepFrames(32);
        // A null claim header means that the header must stay as it was: a plain coin reward
        // already reads COIN GET.
        Assert.Equal(claimHeader ?? header, manager.Header.Text);
        if (button == 0) Assert.Equal("+100", manager.CoinNumber.Text);
        world.StepFrames(64 * 3);
        Assert.False(manager.SceneObject.ActiveSelf);
    }
}
