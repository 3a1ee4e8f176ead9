/*
 * Checks that a world whose systems have all been used settles into frames that allocate nothing.
 * The test first touches scenes, assets, rendering, observables, timers, routines, delays, tweens
 * and destruction, then steps far enough for the short-lived work to finish. Only then does it
 * measure, with spinning behaviours and per-object tick subscriptions still running. The tick
 * count proves that those subscriptions were really served during the measured frames.
 */
using System.Collections;
using R3;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Reactive;
using Velmora.Platform.Rendering;
using Velmora.Platform.Routines;
using Velmora.Platform.Tweens;
using Velmora.Testing;

namespace Velmora.Platform.Tests.Core;

public class SteadyStateAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += World.Time.DeltaTime;

        protected override void OnLateUpdate() => Angle *= 0.5f;
    }

    private static IEnumerator Brief()
    {
        yield return null;
        yield return Wait.EndOfFrame;
        yield return new WaitSeconds(0.02f);
    }

    [Fact]
    public void AFrameWithNothingStartedAllocatesNothingOnceEverySystemHasBeenUsed()
    {
        var world = new World(new FixedStepClock(1.0 / 60.0));
        InputSystem.Of(world).Source = new NullInputSource();
        var loader = SceneLoader.Of(world);
        loader.Catalogue.Add("Main", _ =>
        {
            for (int i = 0; i < 50; i++) world.CreateObject("o" + i).AddComponent<Spinner>();
            world.CreateObject("camera").AddComponent<Camera>();
        });
        loader.Catalogue.Add("Extra", _ => world.CreateObject("extra"));
        loader.Open("Main");
        loader.LoadAsync("Extra");
        // The asset does not exist, so the failure path is also used before measuring.
        AssetLoader.Of(world).LoadAsync<TextAsset>("no/such/asset");
        RenderWorld.Of(world);
        Observable.EveryUpdate(WorldFrameProvider.Of(world)).Take(2).Subscribe(_ => { });
        Observable.Timer(TimeSpan.FromSeconds(0.01), WorldTimeProvider.Of(world)).Subscribe(_ => { });
        int ticks = 0;
        foreach (var root in loader.ActiveScene.RootObjects.Take(10)) root.FrameTickAsObservable().Subscribe(_ => ticks++).AddTo(root);
        world.StartRoutine(Brief());
        world.Delay(0.01f, () => { });
        float v = 0;
        TweenEngine.Of(world).To(null, () => v, x => v = x, 1f, 0.02f);
        // This root is one of the ten with a tick subscription, so nine remain afterwards.
        world.Destroy(loader.ActiveScene.RootObjects[0]);
        // Ten frames are about 0.17 s, well past the 0.01 to 0.02 s delays and the tween above.
        world.StepFrames(10);
        Assert.Equal(0, TweenEngine.Of(world).ActiveCount);

        // The destroyed object still ticked in the frame its destruction was asked for.
        Assert.Equal(1 + (9 * 10), ticks);

        // The probe may run the action more than once and returns how often, which the count below
        // needs.
        int windows = AllocationProbe.AssertNone(() => world.StepFrames(100));
        // With one window this is 1 + 9 × 110 = 991 ticks.
        Assert.Equal(1 + (9 * (10 + (100 * windows))), ticks);
    }
}
