/*
 * Checks three pieces of the desktop renderer without opening a window: the choice of shader
 * program by name, the matrix that converts clip-space depth, and the cache that turns text into
 * byte lines. Each is called directly and its result compared with fixed values.
 */
using System.Numerics;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.desktop;

public class RendererMappingTests
{
    /// <summary>
    /// Names need not match a constant exactly: "Custom/PaintShader2 Glossy" picks the paint floor,
    /// while plain "PaintShader" falls to Lit.
    /// </summary>
    [Theory]
    [InlineData(ShaderNames.PaintFloor, ShaderKind.PaintFloor)]
    [InlineData("Custom/PaintShader2 Glossy", ShaderKind.PaintFloor)]
    [InlineData("PaintShader", ShaderKind.Lit)]
    [InlineData(ShaderNames.Lit, ShaderKind.Lit)]
    [InlineData("Standard", ShaderKind.Lit)]
    [InlineData(ShaderNames.Unlit, ShaderKind.Unlit)]
    [InlineData(ShaderNames.Sprite, ShaderKind.Sprite)]
    [InlineData("Sprites/Default", ShaderKind.Sprite)]
    [InlineData(ShaderNames.Particle, ShaderKind.Particle)]
    [InlineData("Particles/Standard Unlit", ShaderKind.Particle)]
    [InlineData(ShaderNames.DistanceFieldBlur, ShaderKind.Blur)]
    [InlineData(ShaderNames.DistanceToNormal, ShaderKind.DistanceToNormal)]
    [InlineData(ShaderNames.Copy, ShaderKind.Copy)]
    public void Shader_names_pick_our_programs(string name, ShaderKind expected) => Assert.Equal(expected, ShaderLibrary.Classify(name));

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    public void Clip_depth_maps_from_zero_to_one_onto_minus_one_to_one(float depth, float expected)
    {
        // Any w: the mapping must hold after the perspective divide.
        foreach (float w in new[] { 1f, 3.5f })
        {
            // The position is multiplied by w so that the divide gives it back. With depth 0.5 and
            // w 3.5, z goes in as 1.75 and must come out as 0, with x and y unchanged.
            var clip = Vector4.Transform(new Vector4(0.25f * w, -0.5f * w, depth * w, w), RaylibRenderBackend.ClipToOpenGl);
            Assert.Equal(expected, clip.Z / clip.W, 5);
            Assert.Equal((0.25f, -0.5f), (clip.X / clip.W, clip.Y / clip.W));
        }
    }

    [Fact]
    public void Text_lines_are_split_once_and_null_terminated()
    {
        var cache = new TextCache();
        var lines = cache.Lines("不可思议!\r\nok");
        Assert.Equal(2, lines.Length);
        Assert.Equal("不可思议!"u8.ToArray().Append((byte)0), lines[0]);
        Assert.Equal(new byte[] { (byte)'o', (byte)'k', 0 }, lines[1]);
        // Asking again must return the very same array, not an equal copy.
        Assert.Same(lines, cache.Lines("不可思议!\r\nok"));
    }
}
