namespace Velmora;

/// <summary>Which ink sound the dropper plays; there is no 0.</summary>
public enum InkSoundEffectTest
{
    None = 1,
    Flow = 2,
    Pop = 3,
}
