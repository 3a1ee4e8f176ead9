using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Rendering;

/// <summary>Which stand-in texture a sampler gets when neither the renderer nor the material sets one.</summary>
internal enum FallbackTexture
{
    White,
    /// <summary>A frame field with no slope and no frame nearby.</summary>
    FlatField,
}

/// <summary>A material parameter a program declares: how it is uploaded and what it is when nobody sets it.</summary>
internal sealed record ShaderParameter(string Name, ParameterKind Kind, Vector4 Default = default, FallbackTexture Fallback = FallbackTexture.White)
{
    public int Id { get; } = ShaderParams.Id(Name);

    public static ShaderParameter Float(string name, float value) => new(name, ParameterKind.Float, new Vector4(value, 0, 0, 0));

    public static ShaderParameter Vector(string name, Vector4 value) => new(name, ParameterKind.Vector, value);

    public static ShaderParameter Texture(string name, FallbackTexture fallback = FallbackTexture.White) => new(name, ParameterKind.Texture, default, fallback);
}
