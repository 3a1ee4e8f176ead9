/*
 * Compiles the renderer's GLSL programs up front and answers which one draws a given shader name.
 * The constructor passes each program's files and parameter defaults to Load, which joins the
 * embedded sources, compiles them and registers the result. For looks a name up in the dictionary
 * and, the first time, lets Classify and Match choose a program. The constructor and Dispose need
 * a live GL context.
 */
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Our GLSL 330 programs (embedded in the executable) and the mapping from a material's shader name to one of
/// them. Names are matched by what they contain, and the answer is remembered per name.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private const string Version = "#version 330\n";

    /// <summary>
    /// Several names may point to the same program, so this is a lookup only; the list below holds
    /// each program once for disposal.
    /// </summary>
    private readonly Dictionary<string, ShaderProgram> byName = new(StringComparer.Ordinal);
    private readonly List<ShaderProgram> programs = new();

    public ShaderLibrary()
    {
        // These two declarations are immutable records, so the programs can share them. White is
        // the neutral default, as multiplying by it changes nothing.
        var color = ShaderParameter.Vector("_Color", Vector4.One);
        var mainTex = ShaderParameter.Texture("_MainTex");
        Unlit = Load(ShaderNames.Unlit, "mesh.vs", "unlit.fs", color, mainTex);
        Lit = Load(ShaderNames.Lit, "mesh.vs", "lit.fs", color, mainTex, ShaderParameter.Float("_Glossiness", 0.35f));
        Sprite = Load(ShaderNames.Sprite, "mesh.vs", "sprite.fs", color, mainTex);
        Particle = Load(ShaderNames.Particle, "particle.vs", "particle.fs", color, mainTex, ShaderParameter.Float("_SoftDisc", 1f));
        // Declares its own _Color with a zero default instead of the shared white one, and a flat
        // field rather than a white texture for its sampler.
        PaintFloor = Load(ShaderNames.PaintFloor, "mesh.vs", "paint.fs",
            ShaderParameter.Vector("_Color", Vector4.Zero),
            ShaderParameter.Vector("_Center", Vector4.Zero),
            ShaderParameter.Float("_Radius", 0.1025f),
            ShaderParameter.Float("_BoundingCircleDiameter", 1f),
            ShaderParameter.Vector("_NormalRotation0", Vector4.UnitX),
            ShaderParameter.Vector("_NormalRotation1", Vector4.UnitY),
            ShaderParameter.Vector("_NormalRotation2", Vector4.UnitZ),
            ShaderParameter.Texture("_FrameDistanceFieldTex", FallbackTexture.FlatField),
            ShaderParameter.Vector(FrameFieldRect, new Vector4(-3f, -3f, 6f, 6f)),
            ShaderParameter.Vector("_FloorColor", new Vector4(0.8f, 0.79f, 0.78f, 1f)));
        Copy = Load(ShaderNames.Copy, "blit.vs", "copy.fs", mainTex);
        Blur = Load(ShaderNames.DistanceFieldBlur, "blit.vs", "blur.fs", mainTex, ShaderParameter.Float("_BlurRadius", 10f));
        DistanceToNormal = Load(ShaderNames.DistanceToNormal, "blit.vs", "normal.fs", mainTex, ShaderParameter.Float("_BevelStrength", 8f));
    }

    /// <summary>World x, z of the frame field's lower-left corner and its size (xy, zw): where the top view looked.</summary>
    public const string FrameFieldRect = "_FrameDistanceFieldRect";

    public ShaderProgram Unlit { get; }

    public ShaderProgram Lit { get; }

    public ShaderProgram Sprite { get; }

    public ShaderProgram Particle { get; }

    public ShaderProgram PaintFloor { get; }

    public ShaderProgram Copy { get; }

    public ShaderProgram Blur { get; }

    public ShaderProgram DistanceToNormal { get; }

    public IReadOnlyList<ShaderProgram> Programs => programs;

    /// <summary>
    /// Gives a program for any name, since unknown ones end at Lit. Only the first request for a
    /// name runs the substring checks.
    /// </summary>
    public ShaderProgram For(string shaderName)
    {
        if (byName.TryGetValue(shaderName, out var program)) return program;
        program = Match(shaderName);
        byName[shaderName] = program;
        return program;
    }

    private ShaderProgram Match(string name) => Classify(name) switch
    {
        ShaderKind.PaintFloor => PaintFloor,
        ShaderKind.Blur => Blur,
        ShaderKind.DistanceToNormal => DistanceToNormal,
        ShaderKind.Particle => Particle,
        ShaderKind.Sprite => Sprite,
        ShaderKind.Unlit => Unlit,
        ShaderKind.Copy => Copy,
        _ => Lit,
    };

    /// <summary>Which of our programs draws a material with this shader name.</summary>
    internal static ShaderKind Classify(string name)
    {
        // The order decides when a name contains several of these words: "Particles/Unlit" gives
        // Particle and "Sprite-Unlit" gives Sprite, because both are checked before Unlit. This
        // first check is case-sensitive, the later ones are not. A name with none of the words,
        // such as "Custom/Glass", falls through to Lit.
        if (name.Contains(ShaderNames.PaintFloor, StringComparison.Ordinal)) return ShaderKind.PaintFloor;
        if (name.Contains("DistanceToNormal", StringComparison.OrdinalIgnoreCase)) return ShaderKind.DistanceToNormal;
        if (name.Contains("Blur", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Blur;
        if (name.Contains("Particle", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Particle;
        if (name.Contains("Sprite", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Sprite;
        if (name.Contains("Unlit", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Unlit;
        if (name.Contains("Copy", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Copy;
        return ShaderKind.Lit;
    }

    private ShaderProgram Load(string name, string vertexFile, string fragmentFile, params ShaderParameter[] parameters)
    {
        string vertex = Source(vertexFile);
        // GLSL wants the version line before any other code, so it is put ahead of the shared
        // source. The vertex source is passed as it stands and has to bring its own.
        string fragment = Version + Source("common.glsl") + "\n" + Source(fragmentFile);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        var program = new ShaderProgram(name, shader, parameters);
        // A program that failed is only logged and still registered below, so For keeps returning
        // it; RaylibRenderBackend.Draw checks IsValid and skips it.
        if (!program.IsValid) Log.Error($"shader {name} ({vertexFile}, {fragmentFile}) did not compile; its materials draw with the default shader");
        programs.Add(program);
        // Registering the program's own name lets For find it directly, without going through
        // Classify.
        byName[name] = program;
        return program;
    }

    /// <summary>
    /// Reads a source embedded under this fixed resource prefix. A missing file throws, which also
    /// makes the constructor fail, so a packaging mistake shows at startup and not at the first
    /// draw.
    /// </summary>
    internal static string Source(string file)
    {
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream("Velmora.Desktop.Rendering.Shaders." + file)
            ?? throw new InvalidOperationException($"shader source {file} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // Walks the list and not the dictionary, where one program can appear under many names and
        // would be unloaded more than once.
        foreach (var p in programs) p.Dispose();
        programs.Clear();
        byName.Clear();
    }
}
