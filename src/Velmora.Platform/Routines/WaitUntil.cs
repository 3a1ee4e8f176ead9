namespace Velmora.Platform.Routines;

/// <summary>Waits until the condition is true; a condition that already holds does not cost a frame.</summary>
public sealed class WaitUntil : IWaitInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting => !condition();
}
