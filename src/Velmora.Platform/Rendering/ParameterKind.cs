namespace Velmora.Platform.Rendering;

/// <summary>What a shader parameter holds; floats, vectors and colours share one four-float slot.</summary>
public enum ParameterKind : byte
{
    Float,
    Vector,
    Color,
    Texture,
}
