namespace Velmora.Platform.Tweens;

public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards (start → end → start …), each loop reversing the previous one.</summary>
    Yoyo,
}
