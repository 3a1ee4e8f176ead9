namespace Velmora.Platform.Core;

/// <summary>
/// Add and remove for a registry list whose members remember their index in it, so removal is O(1): the last
/// member moves into the hole, so order is not kept. A member that is not in the list holds -1.
/// </summary>
internal static class SlotRegistry
{
    internal delegate ref int SlotAccessor<in T>(T item);

    /// <returns>False when <paramref name="item"/> was in the list already.</returns>
    public static bool Add<T>(List<T> items, T item, SlotAccessor<T> slot)
    {
        ref int s = ref slot(item);
        if (s >= 0) return false;
        s = items.Count;
        items.Add(item);
        return true;
    }

    public static void Remove<T>(List<T> items, T item, SlotAccessor<T> slot)
    {
        int at = slot(item);
        if (at < 0) return;
        int last = items.Count - 1;
        items[at] = items[last];
        slot(items[at]) = at;
        items.RemoveAt(last);
        slot(item) = -1;
    }
}
