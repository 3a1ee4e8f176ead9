namespace Velmora.Platform.Routines;

/// <summary>
/// Anything a routine can yield to wait on: it is polled once per frame in the Routines phase and the
/// routine resumes as soon as <see cref="KeepWaiting"/> turns false (at once if it is false when yielded).
/// Asynchronous requests (asset and scene loads) implement it so routines can wait for them.
/// </summary>
public interface IWaitInstruction
{
    bool KeepWaiting { get; }
}
