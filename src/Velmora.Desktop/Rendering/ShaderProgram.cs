using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// A compiled GLSL program with the locations of its built-in uniforms and of the material parameters it
/// declares. Every draw sets every declared parameter (renderer override, else material, else default), so a
/// value never leaks from one renderer into the next.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly int[] locations;
    private readonly int[] texelSizeLocations;

    public ShaderProgram(string name, Shader shader, IReadOnlyList<ShaderParameter> parameters)
    {
        Name = name;
        Shader = shader;
        Parameters = parameters.ToArray();
        locations = Parameters.Select(p => Raylib.GetShaderLocation(shader, p.Name)).ToArray();
        texelSizeLocations = Parameters.Select(p => p.Kind == ParameterKind.Texture ? Raylib.GetShaderLocation(shader, p.Name + "_TexelSize") : -1).ToArray();
        Model = Raylib.GetShaderLocation(shader, "matModel");
        Mvp = Raylib.GetShaderLocation(shader, "matMVP");
        Normal = Raylib.GetShaderLocation(shader, "matNormal");
        UvRect = Raylib.GetShaderLocation(shader, "uvRect");
        Tint = Raylib.GetShaderLocation(shader, "tint");
        CameraPosition = Raylib.GetShaderLocation(shader, "cameraPos");
        Time = Raylib.GetShaderLocation(shader, "time");
    }

    public string Name { get; }

    public Shader Shader { get; }

    public ShaderParameter[] Parameters { get; }

    public int Model { get; }

    public int Mvp { get; }

    public int Normal { get; }

    public int UvRect { get; }

    public int Tint { get; }

    public int CameraPosition { get; }

    public int Time { get; }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Sets every declared parameter; textures go to units from 0 up.</summary>
    public void ApplyParameters(ParameterBlock? overrides, ParameterBlock? material, GpuResources resources)
    {
        int unit = 0;
        for (int i = 0; i < Parameters.Length; i++)
        {
            var p = Parameters[i];
            int location = locations[i];
            if (p.Kind == ParameterKind.Texture)
            {
                Texture? texture = null;
                if (overrides == null || !overrides.TryGetTexture(p.Id, out texture) || texture == null)
                {
                    if (material == null || !material.TryGetTexture(p.Id, out texture)) texture = null;
                }

                var (id, width, height) = resources.TextureFor(texture, p.Fallback);
                if (location >= 0)
                {
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(id);
                    SetInt(location, unit);
                    unit++;
                }

                if (texelSizeLocations[i] >= 0) SetVector(texelSizeLocations[i], new Vector4(1f / width, 1f / height, width, height));
                continue;
            }

            if (location < 0) continue;
            var value = p.Default;
            if (overrides == null || !overrides.TryGetVector(p.Id, out value))
            {
                if (material == null || !material.TryGetVector(p.Id, out value)) value = p.Default;
            }

            if (p.Kind == ParameterKind.Float) SetFloat(location, value.X);
            else SetVector(location, value);
        }

        Rlgl.ActiveTextureSlot(0);
    }

    public static void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetInt(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetVector(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetVector3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>
    /// Uploads a matrix given in our row-vector form so that GLSL's usual <c>M * v</c> applies it: the window
    /// library uploads its argument as the mathematical matrix, which for us is the transpose.
    /// </summary>
    public static void SetMatrix(int location, in Matrix4x4 rowVectorForm)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorForm));
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
