namespace HC.Reactive;

/// <summary>One step of a state machine driven by a stream: takes the current state, returns the next.</summary>
public delegate T Reducer<T>(T state);
