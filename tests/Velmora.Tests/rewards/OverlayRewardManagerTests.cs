/*
 * Drives the reward overlay's Manager through its states, from PrePlay and Appear to waiting,
 * PlayClaim and Close, and checks what is visible and which callbacks have run. Rig builds the
 * overlay in a world of its own and logs the callbacks in Calls. A show test calls one of the
 * Prepare methods, may set a reward and header, calls Play, and then advances time before
 * clicking. Animations move only when the world steps, so each assertion samples a chosen moment.
 * The other tests cover the stage textures, item copying and the extension methods.
 */
using System.Numerics;
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Tests.rewards;

public sealed class OverlayRewardManagerTests
{
    /// <summary>
    /// A power of two, so frame times add up exactly and do not drift over long waits.
    /// </summary>
    private const double Frame = 1.0 / 64;

    private sealed class Rig
    {
        public Rig()
        {
            Manager = RewardScenes.BuildOverlay(World, null);
            Item = World.CreateObject("Item");
            // Gives the item a child, so that copying and layer changes are tested on a tree and
            // not on a single object.
            World.CreateObject("Part", Item.Transform);
            World.Step();
            // Puts the overlay in its hidden PrePlay state before a test begins.
            Manager.Format();
        }

        public World World { get; } = new(new FixedStepClock(Frame));

        public Manager Manager { get; }

        public SceneObject Item { get; }

        public List<string> Calls { get; } = new();

        /// <summary>
        /// The claim callback only reports the click. The reward is granted by Manager.Claim, which
        /// this calls only when claimOnClick is set; without it the show goes on waiting.
        /// </summary>
        public void Play(bool claimOnClick = false) =>
            Manager.Play(() =>
            {
                Calls.Add("claim");
                if (claimOnClick) Manager.Claim();
            }, () => Calls.Add("decline"), () => Calls.Add("complete"));

        /// <summary>
        /// Rounds to whole frames, so the real time differs slightly: 0.3 s becomes 19 frames
        /// (0.297 s) and 0.15 s becomes 10 frames (0.156 s).
        /// </summary>
        public void Seconds(double seconds) => World.StepFrames((int)Math.Round(seconds / Frame));

        public void UntilWaiting()
        {
            // Stops after 200 frames, a little over 3 s, so a show that never reaches the waiting
            // state fails the assertion instead of looping forever.
            for (int i = 0; i < 200 && Manager.CurrentState != State.WaitClaimOrDecline; i++) World.Step();
            Assert.Equal(State.WaitClaimOrDecline, Manager.CurrentState);
        }

        /// <summary>
        /// Presses the button component directly, without pointer position or hit testing. The last
        /// test covers the real pointer path.
        /// </summary>
        public void Click(Graphic button) => button.GetComponent<Button>()!.Press();
    }

    [Fact]
    public void Format_hides_everything_and_destroys_the_earlier_item()
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByOpenedItem();
        m.SetReward(rig.Item, Vector3.Zero, new Vector3(10, 45, 0), new Vector3(0.5f));
        // Kept in a local because Format clears m.Item, and the copy's destruction is checked
        // afterwards.
        var item = m.Item!;
        m.SetReward(7);

        m.Format();
        rig.World.Step();

        Assert.True(item.IsDestroyed);
        Assert.Null(m.Item);
        Assert.Equal(State.PrePlay, m.CurrentState);
        Assert.False(m.SceneObject.ActiveSelf);
        SceneObject[] hidden = [m.Background.SceneObject, m.Header.SceneObject, m.RewardRoot.SceneObject, m.PresentBox.SceneObject, m.OpenedRoot,
            m.CoinReward.SceneObject, m.ItemRoot.SceneObject, m.Shine.SceneObject, m.Flash.SceneObject, m.CoinNumber.SceneObject,
            m.ClaimButton.SceneObject, m.DeclineButton.SceneObject];
        Assert.All(hidden, o => Assert.False(o.ActiveSelf, o.Name));
        // Only the presenter's copy is destroyed. The object passed to SetReward still belongs to
        // the caller.
        Assert.False(rig.Item.IsDestroyed);
    }

    [Fact]
    public void Each_presenter_from_the_template_draws_its_stage_into_a_texture_of_its_own()
    {
        var rig = new Rig();
        // A second overlay from the same template. If both shared one stage texture, each would
        // draw over the other's reward.
        var other = RewardScenes.BuildOverlay(rig.World, null);
        rig.World.Step();

        foreach (var m in new[] { rig.Manager, other })
        {
            var view = m.SceneObject.GetComponentInChildren<TextureImage>(includeInactive: true)!;
            // Camera and view must hold the same texture object, otherwise the stage is rendered
            // but not shown.
            Assert.NotNull(m.StageTexture);
            Assert.Same(m.StageTexture, m.StageCamera.TargetTexture);
            Assert.Same(m.StageTexture, view.Texture);
            Assert.Equal((Manager.StageTextureSize, Manager.StageTextureSize), (m.StageTexture!.Width, m.StageTexture.Height));
            foreach (var sprite in new[] { m.Shine, m.Flash })
            {
                Assert.NotNull(sprite.Sprite);
                Assert.True(sprite.SharedMaterial is { IsTransparent: true, ShaderName: ShaderNames.Sprite }, sprite.Name);
            }

            // Box, lid, ribbon and coin are built from their stored shapes.
            var props = m.RewardRoot.GetComponentsInChildren<MeshFilter>(includeInactive: true);
            Assert.NotEmpty(props);
            // A prop with no mesh or an empty one would be invisible without raising an error, so
            // vertex counts are checked.
            Assert.All(props, f => Assert.True(f.Mesh is { VertexCount: > 0 }, f.Name));
        }

        Assert.NotSame(rig.Manager.StageTexture, other.StageTexture);
    }

    [Fact]
    public void An_item_is_a_copy_on_the_presenters_layer_placed_as_asked_and_a_coin_replaces_it()
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByOpenedItem();
        m.SetReward(rig.Item, new Vector3(0, 1, 0), new Vector3(10, 45, 0), new Vector3(0.5f));

        var copy = m.Item!;
        Assert.NotSame(rig.Item, copy);
        Assert.Same(m.ItemRoot, copy.Transform.Parent);
        Assert.All(copy.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(RewardScenes.OverlayLayer, t.SceneObject.Layer));
        // The source's child stays on layer 0, which shows that the layer change touched only the
        // copy.
        Assert.Equal(0, rig.Item.Transform.GetChild(0).SceneObject.Layer);
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.LocalPosition);
        // Compares rotations by dot product, which is 1 for equal ones, so small rounding
        // differences pass.
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(10, 45, 0), copy.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(new Vector3(0.5f), copy.Transform.LocalScale);
        Assert.True(m.ItemRoot.SceneObject.ActiveSelf);

        m.SetReward(250);
        // Setting a coin reward after an item must hide the item, or both would be shown together.
        Assert.False(m.ItemRoot.SceneObject.ActiveSelf);
        Assert.True(m.CoinReward.SceneObject.ActiveSelf);
        Assert.Equal("+250", m.CoinNumber.Text);
    }

    [Fact]
    public void The_show_builds_up_in_steps_and_the_decline_button_fades_in_late()
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByOpenedItem();
        m.SetHeader("NEW");
        rig.Play();

        // The samples below fall at about 0.3, 0.9, 1.1, 2.9 and 4.3 s after Play. Changing an
        // animation's length or delay can move a step past its sample.
        Assert.Equal(State.Appear, m.CurrentState);
        Assert.True(m.SceneObject.ActiveSelf);
        Assert.Equal(0f, m.Background.Alpha);
        Assert.False(m.Header.SceneObject.ActiveSelf);

        rig.Seconds(0.3);
        Assert.Equal(1f, m.Background.Alpha);
        Assert.True(m.Header.SceneObject.ActiveSelf);
        Assert.False(m.RewardRoot.SceneObject.ActiveSelf);

        rig.Seconds(0.6);
        Assert.True(m.RewardRoot.SceneObject.ActiveSelf);
        Assert.True(m.Shine.SceneObject.ActiveSelf);
        Assert.Equal(State.Appear, m.CurrentState);
        Assert.False(m.ClaimButton.SceneObject.ActiveSelf);

        rig.Seconds(0.2);
        Assert.Equal(State.WaitClaimOrDecline, m.CurrentState);
        Assert.True(m.ClaimButton.SceneObject.ActiveSelf);
        Assert.True(m.DeclineButton.SceneObject.ActiveSelf);
        // Active but fully transparent: the button exists from the start of the wait and only its
        // fade is delayed.
        Assert.Equal(0f, m.DeclineButton.Alpha);
        // No coin reward was set, so there is no number to show.
        Assert.False(m.CoinNumber.SceneObject.ActiveSelf);

        rig.Seconds(1.8);
        Assert.Equal(0f, m.DeclineButton.Alpha);
        rig.Seconds(1.4);
        Assert.Equal(1f, m.DeclineButton.Alpha);
        Assert.Equal(1f, m.Shine.Color.A);
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void Clicks_before_the_buttons_are_up_are_ignored_and_an_early_grant_is_overwritten()
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByOpenedItem();
        rig.Play();
        rig.Seconds(0.5);
        // All three calls come during Appear. The clicks must not reach the callbacks, and the
        // early grant must not be remembered, or the show would close itself once waiting starts.
        m.OnClickClaim();
        m.OnClickDecline();
        m.Claim();

        rig.UntilWaiting();
        rig.Seconds(3);
        Assert.Equal(State.WaitClaimOrDecline, m.CurrentState);
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_claim_that_is_never_granted_keeps_waiting_and_decline_still_closes_even_before_its_button_shows()
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByOpenedItem();
        rig.Play();
        rig.UntilWaiting();
        rig.Click(m.ClaimButton);
        rig.Seconds(1);
        // The click was reported but nothing called Manager.Claim, so the state does not change
        // and the player can still decline.
        Assert.Equal(State.WaitClaimOrDecline, m.CurrentState);
        Assert.Equal(0f, m.DeclineButton.Alpha);

        rig.Click(m.DeclineButton);
        Assert.Equal(["claim", "decline"], rig.Calls);
        Assert.Equal(State.Close, m.CurrentState);
        rig.Seconds(0.3);
        // The header's outline goes with its letters, leaving no ghost of the word.
        Assert.InRange(m.Header.Alpha, 0.01f, 0.9f);
        Assert.Equal(m.Header.Alpha, m.Header.GetComponent<TextOutline>()!.Alpha);
        // About 0.4 s after the decline the overlay is still active. The next wait takes it to
        // about 0.55 s, when it is hidden and the complete callback has run.
        rig.Seconds(0.1);
        Assert.True(m.SceneObject.ActiveSelf);
        Assert.False(m.ClaimButton.SceneObject.ActiveSelf);
        rig.Seconds(0.15);
        Assert.False(m.SceneObject.ActiveSelf);
        Assert.Equal(["claim", "decline", "complete"], rig.Calls);
    }

    /// <summary>
    /// An empty claim header is treated like one never set, so the header from before the claim
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("GOT IT", "GOT IT")]
    [InlineData("", "NEW")]
    [InlineData(null, "NEW")]
    public void Claiming_an_opened_reward_drops_it_from_five_times_its_size_then_closes(string? claimHeader, string shownHeader)
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByOpenedItem();
        m.SetReward(rig.Item);
        m.SetHeader("NEW");
        if (claimHeader != null) m.SetClaimHeader(claimHeader);
        rig.Play(claimOnClick: true);
        rig.UntilWaiting();
        rig.Seconds(1);
        // The reward bobs while waiting. The claim must go on from this position without a jump,
        // although the rotation is reset.
        var bobbed = m.RewardRoot.LocalPosition;

        rig.Click(m.ClaimButton);
        Assert.Equal(State.PlayClaim, m.CurrentState);
        // The claim's first values, such as the scale of 5, are checked after one frame of the
        // animation.
        rig.World.Step();
        Assert.Equal(new Vector3(5f), m.RewardRoot.LocalScale);
        Assert.Equal(bobbed, m.RewardRoot.LocalPosition);
        Assert.Equal(Quaternion.Identity, m.RewardRoot.LocalRotation);
        Assert.Equal(shownHeader, m.Header.Text);
        Assert.True(m.Flash.SceneObject.ActiveSelf);
        Assert.False(m.ClaimButton.SceneObject.ActiveSelf);

        rig.Seconds(0.6);
        Assert.Equal(Vector3.One, m.RewardRoot.LocalScale);
        Assert.Equal(0f, m.Flash.Color.A);
        // The reward has landed by about 0.6 s and stays on show. At about 2.4 s complete has not
        // run yet; by 3 s it has, and the overlay is hidden.
        rig.Seconds(1.8);
        Assert.Equal(["claim"], rig.Calls);
        rig.Seconds(0.6);
        Assert.Equal(["claim", "complete"], rig.Calls);
        Assert.False(m.SceneObject.ActiveSelf);
        Assert.Equal(State.Close, m.CurrentState);
    }

    /// <summary>
    /// With 0 coins the coin model still appears, but the number is hidden so that no "+0" is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void A_present_box_opens_into_its_reward_at_the_claim(int coin, bool numberShown)
    {
        var rig = new Rig();
        var m = rig.Manager;
        m.PrepareByPresentBox();
        m.Play(() =>
        {
            // The content is chosen only at the click, so it must be set before Claim starts the
            // opening. The null callbacks show that decline and complete are optional.
            m.SetReward(coin);
            m.Claim();
        }, null, null);
        rig.UntilWaiting();
        Assert.True(m.PresentBox.SceneObject.ActiveSelf);
        Assert.False(m.OpenedRoot.ActiveSelf);

        rig.Click(m.ClaimButton);
        rig.Seconds(0.1);
        Assert.True(m.PresentBox.SceneObject.ActiveSelf);
        // The closed box swells past 1.2 times its size before it is swapped for its content,
        // which has happened by 0.25 s.
        Assert.True(m.RewardRoot.LocalScale.X > 1.2f);

        rig.Seconds(0.15);
        Assert.False(m.PresentBox.SceneObject.ActiveSelf);
        Assert.True(m.OpenedRoot.ActiveSelf);
        Assert.True(m.CoinReward.SceneObject.ActiveSelf);
        Assert.Equal(numberShown, m.CoinNumber.SceneObject.ActiveSelf);
        // Unlike an opened item, which keeps its bobbed position, a box reward is moved back to
        // the centre.
        Assert.Equal(Vector3.Zero, m.RewardRoot.LocalPosition);

        rig.Seconds(0.6);
        Assert.True(MathEx.Approximately(Vector3.One, m.RewardRoot.LocalScale));
        // The scale has settled while the flash is still fading, so the two animations end at
        // different times.
        Assert.InRange(m.Flash.Color.A, 0.01f, 0.5f);
        rig.Seconds(0.5);
        Assert.Equal(0f, m.Flash.Color.A);
        Assert.True(m.SceneObject.ActiveSelf);
        rig.Seconds(1.7);
        Assert.False(m.SceneObject.ActiveSelf);
        Assert.False(m.CoinNumber.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Extensions_set_alpha_only_and_relayer_a_whole_tree()
    {
        var world = new World();
        var image = world.CreateObject("i").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetAlpha(0.25f);
        var sprite = world.CreateObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.1f, 0.3f, 0.5f, 0.9f);
        sprite.SetAlpha(0f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.Equal(new Color(0.1f, 0.3f, 0.5f, 0f), sprite.Color);

        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root.Transform);
        var b = world.CreateObject("b", a.Transform);
        // An inactive child must be relayered too, or it would be on the wrong layer when shown
        // later.
        b.SetActive(false);
        root.ChangeLayerWithChildren(13);
        Assert.Equal([13, 13, 13], new[] { root.Layer, a.Layer, b.Layer });
    }

    [Fact]
    public void A_declined_show_leaves_no_loops_behind_for_the_next_one()
    {
        var rig = new Rig();
        var m = rig.Manager;
        var tweens = Velmora.Platform.Tweens.TweenEngine.Of(rig.World);
        m.PrepareByOpenedItem();
        rig.Play();
        rig.UntilWaiting();
        rig.Seconds(3.5);
        // By 3.5 s into the wait the decline button's fade has ended, so this count is the steady
        // number of tweens for a waiting show.
        int looping = tweens.ActiveCount;
        m.OnClickDecline();
        rig.Seconds(1);
        Assert.False(m.SceneObject.ActiveSelf);

        m.PrepareByOpenedItem();
        rig.Play();
        rig.UntilWaiting();
        rig.Seconds(3.5);
        // Any loop left running by the declined show would make this count higher than the first.
        Assert.Equal(looping, tweens.ActiveCount);
        // The second show is never clicked, so the only callbacks are those of the first.
        Assert.Equal(["decline", "complete"], rig.Calls);
    }

    [Fact]
    public void Pointer_clicks_reach_the_buttons_over_the_backdrop_and_the_hidden_decline_button_takes_them()
    {
        var rig = new Rig();
        var m = rig.Manager;
        // Sets the screen size before any rectangle is read, since clicks are given in screen
        // coordinates.
        Screen.Of(rig.World).SetSize(540, 960);
        var input = new ScriptedInputSource();
        InputSystem.Of(rig.World).Source = input;
        PointerEventSystem.Of(rig.World);
        m.PrepareByOpenedItem();
        rig.Play();
        rig.UntilWaiting();
        rig.World.Step();

        // Takes the position from the UI draw list, so a button that is not drawn fails the test.
        // A transparent button is still in the list.
        Vector2 Centre(Graphic g)
        {
            foreach (var item in UiSystem.Of(rig.World).DrawList)
            {
                if (item.Graphic == g) return item.ScreenRect.Center;
            }

            throw new InvalidOperationException($"{g.Name} is not drawn");
        }

        long now = rig.World.Time.FrameCount;
        // Scripted for the next frame; three steps leave time for the press and release to reach
        // the button. The claim is not granted, so the overlay is still waiting when decline is
        // clicked.
        input.Click(now + 1, Centre(m.ClaimButton));
        rig.World.StepFrames(3);
        Assert.Equal(["claim"], rig.Calls);

        // Still fully transparent: the decline button takes a click before it shows.
        Assert.Equal(0f, m.DeclineButton.Alpha);
        now = rig.World.Time.FrameCount;
        input.Click(now + 1, Centre(m.DeclineButton));
        rig.World.StepFrames(3);
        Assert.Equal(["claim", "decline"], rig.Calls);
        Assert.Equal(State.Close, m.CurrentState);
    }
}
