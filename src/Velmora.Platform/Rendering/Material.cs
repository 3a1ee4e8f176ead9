using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A shader by name plus its parameter values. The backend maps the shader name to a program it knows;
/// headless, a material is only data. Copying gives an independent instance (textures are shared, not copied).
/// </summary>
public sealed class Material
{
    /// <summary>Queue from which materials are drawn as transparent (after opaque ones, far to near).</summary>
    public const int TransparentQueue = 3000;

    public const int OpaqueQueue = 2000;

    public Material(string shaderName)
    {
        ShaderName = shaderName;
        Name = shaderName;
    }

    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Parameters.CopyFrom(source.Parameters);
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    public int RenderQueue { get; set; } = OpaqueQueue;

    public bool IsTransparent
    {
        get => RenderQueue >= TransparentQueue;
        set => RenderQueue = value ? TransparentQueue : OpaqueQueue;
    }

    public ParameterBlock Parameters { get; } = new();

    /// <summary>The main colour ("_Color"); white when never set.</summary>
    public Color Color
    {
        get => Parameters.TryGetVector(ShaderParams.Color, out var v) ? Color.FromVector4(v) : Color.White;
        set => Parameters.SetColor(ShaderParams.Color, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => Parameters.GetTexture(ShaderParams.MainTexture);
        set => Parameters.SetTexture(ShaderParams.MainTexture, value);
    }

    public bool HasParameter(int id) => Parameters.Has(id);

    public void SetFloat(int id, float value) => Parameters.SetFloat(id, value);

    public void SetVector(int id, Vector4 value) => Parameters.SetVector(id, value);

    public void SetColor(int id, Color value) => Parameters.SetColor(id, value);

    public void SetTexture(int id, Texture? value) => Parameters.SetTexture(id, value);

    public void SetFloat(string name, float value) => Parameters.SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => Parameters.SetVector(name, value);

    public void SetColor(string name, Color value) => Parameters.SetColor(name, value);

    public void SetTexture(string name, Texture? value) => Parameters.SetTexture(name, value);

    public float GetFloat(int id) => Parameters.GetFloat(id);

    public Vector4 GetVector(int id) => Parameters.GetVector(id);

    public Color GetColor(int id) => Parameters.GetColor(id);

    public Texture? GetTexture(int id) => Parameters.GetTexture(id);

    public float GetFloat(string name) => Parameters.GetFloat(name);

    public Vector4 GetVector(string name) => Parameters.GetVector(name);

    public Color GetColor(string name) => Parameters.GetColor(name);

    public Texture? GetTexture(string name) => Parameters.GetTexture(name);

    public override string ToString() => $"{Name} ({ShaderName})";
}
