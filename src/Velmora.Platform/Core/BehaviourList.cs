namespace Velmora.Platform.Core;

/// <summary>
/// Behaviours to call each frame, in the order they were enabled. Removal leaves a hole that is
/// compacted before the next pass, so a behaviour disabled mid-pass is skipped and one enabled
/// mid-pass waits for the next frame; steady state allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    internal delegate ref int SlotAccessor(Behaviour behaviour);

    private readonly SlotAccessor slot;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public BehaviourList(SlotAccessor slot) => this.slot = slot;

    public void Add(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        s = count++;
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s < 0) return;
        items[s] = null;
        s = -1;
        holes++;
    }

    public void ForEach(Action<Behaviour> call)
    {
        if (holes > 0) Compact();
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b != null && b.Started) call(b);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            slot(b) = w;
            w++;
        }

        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
