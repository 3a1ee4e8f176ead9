using System.Collections;
using BenchmarkDotNet.Attributes;
using R3;
using Velmora.Platform.Assets;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Reactive;
using Velmora.Platform.Rendering;
using Velmora.Platform.Routines;
using Velmora.Platform.Tweens;

namespace Velmora.Bench;

/// <summary>
/// One frame of a world with every core system attached and already used once — a scene file loaded, an
/// asset request, a routine, a delayed call and a tween all finished — but nothing running now, plus 1,000
/// ticking behaviours, a camera and frame-tick stream subscribers. The allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
public class SteadyStateBenchmark
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += World.Time.DeltaTime;
    }

    private World world = null!;
    private int ticks;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock());
        InputSystem.Of(world).Source = new NullInputSource();
        AudioSystem.Of(world);
        var loader = SceneLoader.Of(world);
        loader.Catalogue.Add("Bench", _ =>
        {
            for (int i = 0; i < 1000; i++) world.CreateObject("o" + i).AddComponent<Spinner>();
            world.CreateObject("camera").AddComponent<Camera>();
        });
        loader.Catalogue.Add("Extra", _ => world.CreateObject("extra"));
        loader.Open("Bench");
        loader.LoadAsync("Extra");
        AssetLoader.Of(world).LoadAsync<TextAsset>("no/such/asset");
        RenderWorld.Of(world);

        var frames = WorldFrameProvider.Of(world);
        Observable.EveryUpdate(frames).Take(2).Subscribe(_ => { });
        Observable.Timer(TimeSpan.FromSeconds(0.01), WorldTimeProvider.Of(world)).Subscribe(_ => { });
        foreach (var root in loader.ActiveScene.RootObjects.Take(100))
        {
            root.FrameTickAsObservable().Subscribe(_ => ticks++).AddTo(root);
        }

        world.StartRoutine(Brief());
        world.Delay(0.01f, () => { });
        float v = 0;
        TweenEngine.Of(world).To(null, () => v, x => v = x, 1f, 0.02f);
        world.StepFrames(10);
        if (TweenEngine.Of(world).ActiveCount != 0) throw new InvalidOperationException("a tween is still running");
    }

    private static IEnumerator Brief()
    {
        yield return null;
        yield return Wait.EndOfFrame;
    }

    [Benchmark]
    public void Frame() => world.Step();
}
