/*
 * Checks that Reduce applies each incoming function to the latest state and emits the result. The
 * seed is used but not emitted.
 */
using HC.Reactive;
using R3;

namespace Velmora.Tests.Input;

public class ReducerExtensionTests
{
    [Fact]
    public void EmitsEachNewStateButNotTheSeed()
    {
        var reducers = new Subject<Reducer<int>>();
        var states = new List<int>();
        using var _ = reducers.Reduce(10).Subscribe(states.Add);

        Assert.Empty(states);
        reducers.OnNext(s => s + 1);
        reducers.OnNext(s => s * 3);
        reducers.OnNext(_ => 0);

        Assert.Equal(new[] { 11, 33, 0 }, states);
    }

    [Fact]
    public void EverySubscriptionFoldsFromTheSeed()
    {
        var reducers = new Subject<Reducer<int>>();
        var first = new List<int>();
        var second = new List<int>();
        // The second subscriber joins after one reducer has run, yet it starts from 1 again and
        // gets 2 where the first gets 3. State is not shared.
        using var a = reducers.Reduce(1).Subscribe(first.Add);
        reducers.OnNext(s => s + 1);
        using var b = reducers.Reduce(1).Subscribe(second.Add);
        reducers.OnNext(s => s + 1);

        Assert.Equal(new[] { 2, 3 }, first);
        Assert.Equal(new[] { 2 }, second);
    }
}
