using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The draws of one window camera frozen as a bare list (mesh, program, matrices, final parameters), replayed
/// without the world, the render loop or the UI: the "minimal program drawing the same meshes with the same
/// shaders" that <c>--bench</c> compares our frame time against.
/// </summary>
internal sealed class BaselineFrame
{
    private readonly List<Draw> draws = new();

    private sealed record Draw(GpuMesh Mesh, ShaderProgram Program, Matrix4x4 Model, ParameterBlock Parameters, bool Transparent);

    public Matrix4x4 ViewProjection { get; set; }

    public Vector3 Eye { get; set; }

    public Velmora.Platform.Maths.Color Background { get; set; }

    public int Count => draws.Count;

    public void Add(GpuMesh mesh, ShaderProgram program, in Matrix4x4 model, ParameterBlock? overrides, ParameterBlock material, bool transparent)
    {
        // Bake overrides over the material into one block, as the replay has no renderer to ask.
        var merged = new ParameterBlock();
        merged.CopyFrom(material);
        if (overrides != null)
        {
            for (int i = 0; i < overrides.Count; i++)
            {
                var (id, kind, value, texture) = overrides.GetAt(i);
                if (kind == ParameterKind.Texture) merged.SetTexture(id, texture);
                else merged.SetVector(id, value);
            }
        }

        draws.Add(new Draw(mesh, program, model, merged, transparent));
    }

    public void Replay(GpuResources resources, float time)
    {
        var c = Background;
        Rlgl.ClearColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        foreach (var d in draws)
        {
            if (d.Transparent) Rlgl.DisableDepthMask();
            d.Program.Use();
            ShaderProgram.SetMatrix(d.Program.Model, d.Model);
            ShaderProgram.SetMatrix(d.Program.Mvp, d.Model * ViewProjection);
            Matrix4x4.Invert(d.Model, out var inverse);
            if (d.Program.Normal >= 0) Rlgl.SetUniformMatrix(d.Program.Normal, inverse);
            ShaderProgram.SetVector3(d.Program.CameraPosition, Eye);
            ShaderProgram.SetFloat(d.Program.Time, time);
            ShaderProgram.SetVector(d.Program.UvRect, new Vector4(0, 0, 1, 1));
            ShaderProgram.SetVector(d.Program.Tint, Vector4.One);
            d.Program.ApplyParameters(d.Parameters, null, resources);
            d.Mesh.Draw();
            if (d.Transparent) Rlgl.EnableDepthMask();
        }

        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }
}
