/*
 * Drives a TutorialHand through the UiRig at 0.05 s per frame and checks its sprite loop, its
 * fades and the bobbing of its bubble. Each test builds its own rig, calls Show or Hide, steps the
 * world and then reads the image, the bubble or the active flag. Since time moves only by those
 * steps, expected values can be worked out as frame counts.
 */
using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Tests.Ui;

public class TutorialHandTests
{
    [Fact]
    public void TheHandStepsThroughItsSpritesAtTwoFramesPerSecondAndWraps()
    {
        using var rig = new UiRig();
        var (hand, image, _) = rig.Hand(frames: 4);
        hand.Show(1f);
        var seen = new List<string>();
        // 95 frames of 0.05 s make 4.75 s, or nine and a half sprites at ten frames each, so the
        // count ends mid-sprite and not on a change.
        for (int i = 0; i < 95; i++)
        {
            rig.World.Step();
            // Only a change of name is recorded, so the list holds the order of sprites and not
            // one entry per frame.
            if (seen.Count == 0 || seen[^1] != image.Sprite!.Name) seen.Add(image.Sprite!.Name);
        }

        // 4.75 s: each sprite 0.5 s, the cycle 2 s.
        Assert.Equal(new[] { "hand0", "hand1", "hand2", "hand3", "hand0", "hand1", "hand2", "hand3", "hand0", "hand1" }, seen);
    }

    [Fact]
    public void ALongFrameWrapsToAValidSprite()
    {
        using var rig = new UiRig();
        var (hand, image, _) = rig.Hand(frames: 4);
        hand.Show(1f);
        rig.World.Step();

        rig.World.Step(5.3); // 10.6 frames of animation: 2.6 past two full cycles
        Assert.InRange(hand.HandAnimationIndex, 0f, 3.9999f);
        Assert.Equal("hand2", image.Sprite!.Name);
    }

    [Fact]
    public void HideDuringTheShowFadeHidesTheHandWhenTheBubbleHasFadedOut()
    {
        using var rig = new UiRig();
        var (hand, image, bubble) = rig.Hand();
        hand.Show(1f);
        rig.Run(0.3f);
        Assert.InRange(bubble.Alpha, 0.05f, 0.95f);

        // Hide cuts the running show fade short: the bubble jumps to full alpha and fades from
        // there, so 0.25 s is five frames. The hand must still be active after four and inactive
        // after the fifth.
        hand.Hide(0.25f);
        Assert.Equal(1f, bubble.Alpha);
        rig.Run(0.2f);
        Assert.True(hand.SceneObject.ActiveSelf);
        rig.Run(0.05f);
        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(0f, bubble.Alpha);
    }

    [Fact]
    public void ShowAfterAHideStillRunningKeepsTheHandVisible()
    {
        using var rig = new UiRig();
        var (hand, _, bubble) = rig.Hand();
        hand.Show(0.25f);
        rig.Run(0.5f);

        hand.Hide(1f);
        rig.Run(0.1f);
        hand.Show(0.25f);
        // The first hide had 0.9 s left when Show was called again. Waiting 1.5 s passes that end,
        // so a hide that was still running would have switched the hand off by now.
        rig.Run(1.5f);

        Assert.True(hand.SceneObject.ActiveSelf);
        Assert.Equal(1f, bubble.Alpha);
    }

    [Fact]
    public void TheBubbleBobsBelowItsRestAndStopsWhereItIsWhenHidden()
    {
        using var rig = new UiRig();
        var (hand, _, bubble) = rig.Hand();
        var rest = bubble.Transform.LocalPosition;

        hand.Show(0.25f);
        Assert.Equal(rest.Y - 35f, bubble.Transform.LocalPosition.Y, 3);
        var heights = new List<float>();
        // Forty frames are 2 s, two full trips up and down, which leaves the bubble at its lowest
        // point for the part-way check below.
        for (int i = 0; i < 40; i++)
        {
            rig.World.Step();
            heights.Add(bubble.Transform.LocalPosition.Y);
        }

        Assert.All(heights, y => Assert.InRange(y, rest.Y - 35.001f, rest.Y + 0.001f));
        Assert.Equal(rest.Y, heights[9], 3); // up at 0.5 s
        Assert.Equal(rest.Y - 35f, heights[19], 3); // down again at 1 s: the loops go back and forth
        Assert.Equal(rest.X, bubble.Transform.LocalPosition.X);

        rig.Run(0.25f); // part-way up
        hand.Hide(0.05f);
        rig.Run(0.1f);
        var stopped = bubble.Transform.LocalPosition;
        Assert.False(hand.SceneObject.ActiveSelf);
        // The bounds leave out both ends of the travel, which proves the bubble was stopped midway
        // and not snapped to its rest or its low point.
        Assert.InRange(stopped.Y, rest.Y - 34.9f, rest.Y - 0.1f);
        rig.Run(0.5f);
        Assert.Equal(stopped, bubble.Transform.LocalPosition);

        // The next show bobs around where the bubble stopped.
        hand.Show(0.25f);
        Assert.Equal(stopped.Y - 35f, bubble.Transform.LocalPosition.Y, 3);
        rig.Run(0.5f);
        Assert.True(MathEx.Approximately(stopped, bubble.Transform.LocalPosition));
    }
}
