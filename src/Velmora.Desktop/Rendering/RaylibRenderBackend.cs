/*
 * Turns the platform's cameras, renderers and blits into OpenGL calls. BeginFrame comes first,
 * since it resets the draw count and takes the shader time; RenderCamera and Blit follow, and
 * EndFrame now and then evicts GPU resources. RenderCamera binds and clears a target, then hands
 * its renderers to Draw or DrawParticles, which pick a program from ShaderLibrary, get meshes from
 * GpuResources and upload uniforms through ShaderProgram. The drawing methods put GL state back
 * before they return, so that the window library's own 2D drawing can follow.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Material = Velmora.Platform.Rendering.Material;
using PlatformTexture = Velmora.Platform.Rendering.Texture;
using TextureFormat = Velmora.Platform.Rendering.TextureFormat;
using PlatformRenderTexture = Velmora.Platform.Rendering.RenderTexture;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the render model with OpenGL through the window library: each camera into its render target or the
/// window, its renderers with our GLSL programs, material parameters with per-renderer overrides on top; blits
/// run a full-screen pass. Our left-handed space stays as it is up to the clip matrix, where one fixed matrix
/// maps its 0..1 depth to OpenGL's −1..1; index order is flipped at upload to match OpenGL's front faces.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Our clip space (depth 0..1) to OpenGL's (−1..1): z' = 2z − w, row-vector form.</summary>
    public static readonly Matrix4x4 ClipToOpenGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>
    /// Counted in frames, not seconds: at 60 frames a second an eviction runs about every 5
    /// seconds.
    /// </summary>
    private const int EvictEveryFrames = 300;
    private static readonly Vector4 FullUvRect = new(0, 0, 1, 1);

    private readonly ShaderLibrary shaders = new();
    private readonly GpuResources resources = new();
    private readonly GpuMesh spriteQuad = new();
    private readonly GpuMesh blitQuad = new();
    /// <summary>
    /// Shared by sprite draws and blits to put one texture on top of other parameters. Its contents
    /// hold only until the next sprite or blit fills it again.
    /// </summary>
    private readonly ParameterBlock scratch = new();
    private readonly ParticleBatch particles = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float time;
    private long frames;
    /// <summary>
    /// Non-null only between RecordBaseline and the end of the next window camera, which moves it
    /// to Baseline.
    /// </summary>
    private BaselineFrame? recording;

    public RaylibRenderBackend()
    {
        // A unit square from 0 to 1, so that a sprite's size and offset can come from the model
        // matrix alone. The normals point to −z, towards a viewer looking along +z in the
        // left-handed space.
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // Clockwise with y up: the first triangle goes (0,0), (0,1), (1,1). This is our own
        // winding, before the upload flips it.
        int[] clockwise = [0, 3, 2, 0, 2, 1];
        spriteQuad.Upload(corners, normals, uvs, clockwise);
        // These corners already span clip space from −1 to 1, so a blit needs no matrices.
        Vector3[] clip = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        blitQuad.Upload(clip, normals, uvs, clockwise);
    }

    /// <summary>
    /// Counts since BeginFrame. A billboard system adds one, a mesh particle system one per
    /// particle, and a blit one.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh uploads so far (first uploads and changes), for checks that unchanged meshes stay put.</summary>
    public int MeshUploads => resources.MeshUploads;

    internal GpuResources Resources => resources;

    /// <summary>Set by <see cref="RecordBaseline"/>; filled by the next camera that draws into the window.</summary>
    internal BaselineFrame? Baseline { get; private set; }

    /// <summary>Freezes the next window camera's draws for <c>--bench</c>'s bare replay.</summary>
    internal void RecordBaseline() => recording = new BaselineFrame();

    /// <summary>
    /// Does nothing until a window camera has been drawn after RecordBaseline. The shader time is
    /// the one from the last BeginFrame, and DrawCalls does not change.
    /// </summary>
    internal void ReplayBaseline()
    {
        if (Baseline == null) return;
        Rlgl.DrawRenderBatchActive();
        BindTarget(null);
        Baseline.Replay(resources, time);
        Restore();
    }

    internal ShaderLibrary Shaders => shaders;

    public void BeginFrame(World world)
    {
        resources.BeginFrame();
        time = (float)world.Time.Time;
        DrawCalls = 0;
        // The window library queues its shapes; flushing here draws them before this class starts
        // changing GL state directly.
        Rlgl.DrawRenderBatchActive();
    }

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        // Queued 2D shapes must go out before the target changes, or they would land in this
        // camera's framebuffer.
        Rlgl.DrawRenderBatchActive();
        BindTarget(camera.TargetTexture);
        Clear(camera);
        // Row-vector order reads left to right: world to view, view to our clip space, then the
        // depth remap last.
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix * ClipToOpenGl;
        var eye = camera.Transform.Position;
        if (recording != null && camera.TargetTexture == null)
        {
            recording.ViewProjection = viewProjection;
            recording.Eye = eye;
            recording.Background = camera.BackgroundColor;
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Renderers are drawn in list order with no sorting here, so the caller's order decides
        // how transparent ones overlap.
        for (int i = 0; i < renderers.Count; i++)
        {
            // Particle systems are not passed the recording, so a baseline holds only what Draw
            // submits.
            if (renderers[i] is ParticleSystemRenderer p) DrawParticles(p, camera, viewProjection, eye);
            else Draw(renderers[i], viewProjection, eye, camera.TargetTexture == null ? recording : null);
        }

        // Published only after the whole list is drawn, so Baseline never exposes a half-filled
        // frame. Clearing the field keeps a second window camera from adding to it.
        if (recording != null && camera.TargetTexture == null)
        {
            Baseline = recording;
            recording = null;
        }

        Restore();
    }

    public void EndFrame(World world)
    {
        if (++frames % EvictEveryFrames == 0) resources.EvictUnused();
    }

    public void Blit(PlatformTexture source, PlatformRenderTexture destination, Material? material)
    {
        // OpenGL leaves the result undefined when a pass samples the texture it is drawing into,
        // so this case is skipped with one warning per destination name.
        if (ReferenceEquals(source, destination))
        {
            WarnOnce($"blit:{destination.Name}", $"blit of {destination} onto itself skipped");
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var program = material == null ? shaders.Copy : shaders.For(material.ShaderName);
        // No model or view-projection matrix is set here, so a material naming a mesh or particle
        // program falls back to a plain copy.
        if (!IsBlitProgram(program)) program = shaders.Copy;
        BindTarget(destination);
        // With depth test and blending off, the pass replaces the target's pixels, alpha included,
        // instead of mixing with what was there.
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        program.Use();
        scratch.Clear();
        // The source goes in as an override, so it wins over a main texture set on the material.
        scratch.SetTexture(ShaderParams.MainTexture, source);
        program.ApplyParameters(scratch, material?.Parameters, resources);
        blitQuad.Draw();
        DrawCalls++;
        // Restore does not touch blending, so it has to be switched back on here.
        Rlgl.EnableColorBlend();
        Restore();
    }

    public bool SupportsFormat(TextureFormat format) => true;

    private bool IsBlitProgram(ShaderProgram p) => ReferenceEquals(p, shaders.Copy) || ReferenceEquals(p, shaders.Blur) || ReferenceEquals(p, shaders.DistanceToNormal);

    /// <summary>
    /// Draws one mesh or sprite renderer. Without a material, a valid non-blit program or a mesh it
    /// returns before changing any GL state, and DrawCalls stays as it was.
    /// </summary>
    private void Draw(Renderer renderer, in Matrix4x4 viewProjection, Vector3 eye, BaselineFrame? record)
    {
        var material = renderer.SharedMaterial;
        if (material == null) return;
        var program = shaders.For(material.ShaderName);
        if (!program.IsValid || IsBlitProgram(program)) return;

        var model = renderer.Transform.LocalToWorldMatrix;
        var uvRect = FullUvRect;
        var tint = Vector4.One;
        ParameterBlock overrides = renderer.PropertyOverrides;
        GpuMesh? mesh;
        bool twoSided = false;
        switch (renderer)
        {
            case MeshRenderer meshRenderer:
                mesh = meshRenderer.Mesh is { } m ? resources.MeshFor(m) : null;
                break;
            case SkinnedMeshRenderer skinned:
                mesh = resources.MeshFor(skinned);
                break;
            case SpriteRenderer sprite when sprite.Sprite is { } s:
                var (min, max) = sprite.LocalQuad;
                // Stretches the unit quad onto the sprite's local rectangle before the renderer's
                // own transform. With min (−0.5, −0.5) and max (1.5, 0.5) the scale is (2, 1), so
                // corner (1, 1) goes to (2, 1) and then to (1.5, 0.5).
                model = Matrix4x4.CreateScale(max.X - min.X, max.Y - min.Y, 1) * Matrix4x4.CreateTranslation(min.X, min.Y, 0) * model;
                var r = s.UvRect;
                uvRect = new Vector4(r.X, r.Y, r.Width, r.Height);
                // A flip starts at the far edge and runs backwards: x 0.25 with width 0.5 becomes
                // x 0.75 with width −0.5, which covers the same texels mirrored.
                if (sprite.FlipX) uvRect = new Vector4(uvRect.X + uvRect.Z, uvRect.Y, -uvRect.Z, uvRect.W);
                if (sprite.FlipY) uvRect = new Vector4(uvRect.X, uvRect.Y + uvRect.W, uvRect.Z, -uvRect.W);
                tint = sprite.Color.ToVector4();
                // A main texture set on the renderer wins over the sprite's own. Otherwise the
                // overrides are copied to scratch first, so the renderer's own block is not
                // modified.
                if (!overrides.Has(ShaderParams.MainTexture))
                {
                    scratch.CopyFrom(overrides);
                    scratch.SetTexture(ShaderParams.MainTexture, s.Texture);
                    overrides = scratch;
                }

                mesh = spriteQuad;
                twoSided = true;
                break;
            default:
                mesh = null;
                break;
        }

        if (mesh == null) return;
        // Transparent draws still test depth but do not write it, so they cannot hide what is
        // drawn behind them later.
        bool transparent = material.RenderQueue >= Material.TransparentQueue || renderer is SpriteRenderer;
        if (transparent) Rlgl.DisableDepthMask();
        if (twoSided) Rlgl.DisableBackfaceCulling();
        program.Use();
        ShaderProgram.SetMatrix(program.Model, model);
        ShaderProgram.SetMatrix(program.Mvp, model * viewProjection);
        SetNormalMatrix(program.Normal, model);
        ShaderProgram.SetVector3(program.CameraPosition, eye);
        ShaderProgram.SetFloat(program.Time, time);
        ShaderProgram.SetVector(program.UvRect, uvRect);
        ShaderProgram.SetVector(program.Tint, tint);
        program.ApplyParameters(overrides, material.Parameters, resources);
        mesh.Draw();
        DrawCalls++;
        record?.Add(mesh, program, model, overrides, material.Parameters, transparent);
        if (transparent) Rlgl.EnableDepthMask();
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystemRenderer renderer, Camera camera, in Matrix4x4 viewProjection, Vector3 eye)
    {
        // An empty system returns before the depth and culling changes below, and adds no draw
        // call.
        if (renderer.Particles.Length == 0) return;
        var material = renderer.SharedMaterial;
        // Unlike Draw, a missing material does not skip the system; the particle program's
        // defaults apply.
        var program = material == null ? shaders.Particle : shaders.For(material.ShaderName);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (renderer.RenderMode == ParticleRenderMode.Billboard || renderer.Mesh == null)
        {
            // Billboards need the particle program's vertex colours, whatever the material names.
            if (!ReferenceEquals(program, shaders.Particle)) program = shaders.Particle;
            // Fill returns how many quads it wrote. Only the view-projection is uploaded, so their
            // vertices have to be in world space.
            int quads = particles.Fill(renderer, camera);
            program.Use();
            ShaderProgram.SetMatrix(program.Mvp, viewProjection);
            program.ApplyParameters(renderer.PropertyOverrides, material?.Parameters, resources);
            particles.Draw(quads);
            DrawCalls++;
        }
        else if (resources.MeshFor(renderer.Mesh) is { } mesh)
        {
            // Mesh particles: each one is the mesh, tinted by its colour.
            if (ReferenceEquals(program, shaders.Particle) || IsBlitProgram(program)) program = shaders.Sprite;
            program.Use();
            // Parameters are the same for the whole system and are set once; the loop uploads only
            // the matrices and tint that differ per particle.
            program.ApplyParameters(renderer.PropertyOverrides, material?.Parameters, resources);
            ShaderProgram.SetVector3(program.CameraPosition, eye);
            ShaderProgram.SetFloat(program.Time, time);
            ShaderProgram.SetVector(program.UvRect, FullUvRect);
            foreach (ref readonly var p in renderer.Particles)
            {
                var model = renderer.GetParticleMatrix(p);
                ShaderProgram.SetMatrix(program.Model, model);
                ShaderProgram.SetMatrix(program.Mvp, model * viewProjection);
                SetNormalMatrix(program.Normal, model);
                ShaderProgram.SetVector(program.Tint, p.Color.ToVector4());
                mesh.Draw();
                DrawCalls++;
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Normals take the inverse transpose; in the column form GLSL uses that is our inverse, uploaded as it stands.</summary>
    private static void SetNormalMatrix(int location, in Matrix4x4 model)
    {
        // A location below zero means the program has no such uniform, which also saves the matrix
        // inversion.
        if (location < 0) return;
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(location, inverse);
    }

    /// <summary>
    /// Binds a render texture, or the window for null. The viewport is set each time because
    /// binding a framebuffer does not change it.
    /// </summary>
    private void BindTarget(PlatformRenderTexture? texture)
    {
        if (texture == null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return;
        }

        var target = resources.TargetFor(texture);
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    private static void Clear(Camera camera)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        // OpenGL clears depth only while depth writes are on, so an earlier state must not carry
        // over.
        Rlgl.EnableDepthMask();
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.BackgroundColor;
            Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: the colour mask keeps what earlier cameras drew.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>
    /// Leaves the window bound at full size with depth testing off, depth writes and culling on,
    /// and no shader active. Blending is left to the caller.
    /// </summary>
    private static void Restore()
    {
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Maps 0..1 to 0..255 and clamps outside it: 0.5 gives 128, 1.2 gives 306 and so 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// Frees GPU objects, so it must run while the window's GL context is still open.
    /// </summary>
    public void Dispose()
    {
        particles.Dispose();
        spriteQuad.Dispose();
        blitQuad.Dispose();
        resources.Dispose();
        shaders.Dispose();
    }
}
