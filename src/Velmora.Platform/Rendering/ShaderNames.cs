namespace Velmora.Platform.Rendering;

/// <summary>
/// Shader names the desktop backend has programs for. A material's shader name is matched by what it contains,
/// so authored names such as "Custom/PaintShader2 Glossy" still find the paint floor program; anything
/// unrecognised is drawn with the lit shader.
/// </summary>
public static class ShaderNames
{
    /// <summary>Flat colour times "_MainTex", no lighting.</summary>
    public const string Unlit = "Unlit/Color";

    /// <summary>Soft key and sky light with a gloss highlight: outlines, the pipette, frames, the table.</summary>
    public const string Lit = "Lit";

    /// <summary>Textured, tinted, alpha-blended quads.</summary>
    public const string Sprite = "Sprite";

    /// <summary>Camera-facing particle quads, soft round by default.</summary>
    public const string Particle = "Particle";

    /// <summary>Paint floor basin with its ink pool.</summary>
    public const string PaintFloor = "PaintShader2";

    /// <summary>Blit pass: blurs the top view into a one-channel frame mask.</summary>
    public const string DistanceFieldBlur = "Hidden/DistanceFieldBlur";

    /// <summary>Blit pass: turns the blurred mask into bevel normals (rg) and the mask itself (b).</summary>
    public const string DistanceToNormal = "Hidden/DistanceToNormal";

    /// <summary>Blit pass: plain copy (the default when a blit has no material).</summary>
    public const string Copy = "Hidden/Copy";
}
