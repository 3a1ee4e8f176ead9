namespace Velmora.Desktop.Rendering;

/// <summary>Our GLSL programs; a material's shader name picks one.</summary>
public enum ShaderKind
{
    Lit,
    Unlit,
    Sprite,
    Particle,
    PaintFloor,
    Copy,
    Blur,
    DistanceToNormal,
}
