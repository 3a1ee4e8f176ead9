using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Reactive;

/// <summary>
/// The world's frame-tick streams, one per scene object: in the Update phase (after the frame ticks of
/// behaviours) each stream of an object that is active in the hierarchy gets one <see cref="Unit"/>; the
/// stream completes when its object is destroyed.
/// </summary>
internal sealed class FrameTickHub : IFrameSystem
{
    private readonly List<Entry> entries = new();
    private readonly Dictionary<SceneObject, Entry> byObject = new();
    private bool anyCompleted;

    private FrameTickHub(World world)
    {
        ReactiveErrors.Install();
        world.AddSystem(FramePhase.Update, this);
    }

    public static FrameTickHub Of(World world) => world.GetService(static w => new FrameTickHub(w));

    public Observable<Unit> StreamOf(SceneObject obj)
    {
        if (byObject.TryGetValue(obj, out var existing)) return existing.Subject;
        var subject = new Subject<Unit>();
        if (obj.IsDestroyed)
        {
            subject.OnCompleted();
            return subject;
        }

        var entry = new Entry(obj, subject);
        entries.Add(entry);
        byObject.Add(obj, entry);
        entry.Registration = obj.Transform.DestroyCancellationToken.Register(static state => ((Entry)state!).Complete(), entry);
        return subject;
    }

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Done) { anyCompleted = true; continue; }
            if (!e.Object.ActiveInHierarchy) continue;
            try { e.Subject.OnNext(Unit.Default); }
            catch (Exception ex) { Log.Exception($"{e.Object.Name} frame-tick stream", ex); }
        }

        if (!anyCompleted) return;
        anyCompleted = false;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Done) continue;
            entries.RemoveAt(i);
            byObject.Remove(e.Object);
        }
    }

    private sealed class Entry
    {
        public Entry(SceneObject obj, Subject<Unit> subject)
        {
            Object = obj;
            Subject = subject;
        }

        public SceneObject Object { get; }

        public Subject<Unit> Subject { get; }

        public CancellationTokenRegistration Registration { get; set; }

        public bool Done { get; private set; }

        public void Complete()
        {
            if (Done) return;
            Done = true;
            // Completed but not disposed: late subscribers still get the completion.
            Subject.OnCompleted();
        }
    }
}
