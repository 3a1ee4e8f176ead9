namespace Velmora.Platform.Routines;

/// <summary>Waits while the condition is true; a condition that is already false does not cost a frame.</summary>
public sealed class WaitWhile : IWaitInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting => condition();
}
