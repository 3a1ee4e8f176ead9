using R3;

namespace HC.Reactive;

/// <summary>Folds a stream of reducers into a stream of states.</summary>
public static class ReducerExtension
{
    /// <summary>
    /// Starts at <paramref name="initial"/> and emits the state after each reducer; the seed itself is not emitted.
    /// Each subscription folds from the seed again.
    /// </summary>
    public static Observable<T> Reduce<T>(this Observable<Reducer<T>> reducerStream, T initial) =>
        reducerStream.Scan(initial, static (state, reducer) => reducer(state));
}
