/*
 * Plays sequences of tweens on a world with a fixed 1/60 s clock, so half a second is 30 steps and
 * callbacks can be checked by frame number. A sequence places its nested tweens and callbacks on
 * one timeline, and the engine found through the world advances it as one tween. The tests follow
 * that timeline forwards, looped and reversed, and check how it ends when its target is killed or
 * destroyed. The Linear helper is used where values in between must be easy to work out.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Tweens;

namespace Velmora.Platform.Tests.Tweens;

public class SequenceTests
{
    private readonly World world = new(new FixedStepClock(1.0 / 60.0));

    private TweenEngine Engine => TweenEngine.Of(world);

    private ValueTween<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Engine.To(null, get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinIntervalAndCallbacksPlayInTimelineOrder()
    {
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        // On the timeline a runs from 0 to 0.5 s, b joins at 0 and ends at 0.25, the interval
        // lasts to 1.0 and c runs to 1.5, which is frame 90.
        var seq = Engine.Sequence()
            .AppendCallback(() => log.Add("begin@" + world.Time.FrameCount))
            .Append(Linear(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add("a@" + world.Time.FrameCount)))
            .Join(Linear(() => b, v => b = v, 1f, 0.25f).OnComplete(() => log.Add("b@" + world.Time.FrameCount)))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("mid@" + world.Time.FrameCount))
            .Append(Linear(() => c, v => c = v, 1f, 0.5f))
            .OnComplete(() => log.Add("done@" + world.Time.FrameCount));
        Assert.Equal(1.5f, seq.Duration, 5);
        // The three nested tweens are driven by the sequence and not counted on their own.
        Assert.Equal(1, Engine.ActiveCount);
        world.StepFrames(30);
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        world.StepFrames(45);
        Assert.Equal(0.5f, c, 3);
        world.StepFrames(15);
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "begin@1", "b@15", "a@30", "mid@60", "done@90" }, log);
    }

    [Fact]
    public void ASequenceIsLinearByDefaultAndItsNestedTweensKeepTheirEase()
    {
        float x = 0;
        var inner = Engine.To(null, () => x, v => x = v, 1f, 1f);
        var seq = Engine.Sequence().Append(inner);
        Assert.Equal(Ease.Linear, seq.Ease);
        Assert.Equal(Tween.DefaultEase, inner.Ease);
        world.StepFrames(30);
        Assert.Equal(0.75f, x, 4); // OutQuad at 0.5
    }

    [Fact]
    public void RestartLoopsRewindEveryTweenToItsStart()
    {
        float x = 0;
        var seq = Engine.Sequence()
            .Append(Linear(() => x, v => x = v, 1f, 0.5f))
            .Append(Linear(() => x, v => x = v, 3f, 0.5f))
            .SetLoops(2, LoopType.Restart);
        world.StepFrames(45);
        Assert.Equal(2f, x, 3);
        world.StepFrames(30); // 0.25 s into the second loop
        // 0.5 is halfway from 0 to 1, so the first tween was rewound to its original start and did
        // not begin from 3.
        Assert.Equal(0.5f, x, 3);
        world.StepFrames(45);
        Assert.Equal(3f, x);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void YoyoSequencesPlayBackwardsWithoutRefiringCallbacks()
    {
        float x = 0;
        int calls = 0;
        var seq = Engine.Sequence()
            .AppendCallback(() => calls++)
            .Append(Linear(() => x, v => x = v, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        // Frame 45 is 0.25 s into the backward loop, halfway down from 1.
        world.StepFrames(45);
        Assert.Equal(0.5f, x, 3);
        world.StepFrames(15);
        Assert.Equal(0f, x);
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void ScaleWaitDestroyLikeAOneShotPopUp()
    {
        var obj = world.CreateObject("pop");
        obj.Transform.LocalScale = new Vector3(2);
        // ScaleTo is given the current scale of 2 as its end before From overwrites the scale with
        // 0.0001.
        var seq = Engine.Sequence()
            .Append(obj.Transform.ScaleTo(obj.Transform.LocalScale, 0.5f).From(new Vector3(0.0001f)).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() => world.Destroy(obj));
        Assert.Same(obj.Transform, seq.Target);
        Assert.Equal(0.0001f, obj.Transform.LocalScale.X);
        // At frame 20 the tween is 2/3 done, where OutBack gives about 1.09 and the scale is about
        // 2.18.
        world.StepFrames(20);
        Assert.True(obj.Transform.LocalScale.X > 2f); // overshoot
        world.StepFrames(40);
        Assert.True(obj.IsDestroyed);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void KillingTheFirstTweensTargetEndsTheSequenceAndDestroyingItToo()
    {
        var obj = world.CreateObject("o");
        int calls = 0;
        var seq = Engine.Sequence()
            .Append(obj.Transform.MoveTo(Vector3.One, 0.5f))
            .AppendCallback(() => calls++);
        world.StepFrames(5);
        // The sequence itself counts as a tween of the transform, having taken its target from the
        // first tween.
        Assert.Equal(1, obj.Transform.KillTweens());
        Assert.False(seq.IsActive);

        var obj2 = world.CreateObject("o2");
        // The move comes after an interval here, yet destroying its object still ends the sequence
        // before the callback.
        var seq2 = Engine.Sequence().AppendInterval(0.2f).Append(obj2.Transform.MoveTo(Vector3.One, 0.5f)).AppendCallback(() => calls++);
        world.Destroy(obj2);
        world.StepFrames(60);
        Assert.False(seq2.IsActive);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void TweensAlreadyPlayingCannotBeMovedIntoASequence()
    {
        float x = 0;
        var t = Engine.To(null, () => x, v => x = v, 1f, 1f);
        // One step is enough for the tween to count as playing, after which Append refuses it.
        world.Step();
        Assert.Throws<InvalidOperationException>(() => Engine.Sequence().Append(t));
    }
}
