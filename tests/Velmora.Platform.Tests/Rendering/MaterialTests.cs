/*
 * These tests cover how shader parameters reach a renderer, either as per-renderer overrides in a
 * `ParameterBlock` or through a material. Blocks are copied when set and read back into a block
 * the caller supplies, which allows one block to be reused every frame without allocating.
 * Materials are shared by reference until `Material` is read, which gives that renderer its own
 * copy.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Testing;

namespace Velmora.Platform.Tests.Rendering;

public class MaterialTests
{
    private static readonly int CenterId = ShaderParams.Id("_Center");
    private static readonly int RadiusId = ShaderParams.Id("_Radius");

    [Fact]
    public void Parameter_ids_are_resolved_once_per_name()
    {
        // The ready-made id must equal a fresh lookup of the same name, or values written through
        // one would be missed by the other.
        Assert.Equal(ShaderParams.Id("_Color"), ShaderParams.Color);
        Assert.NotEqual(CenterId, RadiusId);
        Assert.Equal("_Radius", ShaderParams.Name(RadiusId));
    }

    [Fact]
    public void Property_block_round_trips_through_a_renderer()
    {
        var world = new World();
        var renderer = world.CreateObject("floor").AddComponent<MeshRenderer>();
        var block = new ParameterBlock();
        // A renderer without overrides leaves the block empty.
        renderer.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);

        block.SetColor(ShaderParams.Color, Color.Red);
        block.SetVector(CenterId, new Vector4(1, 2, 0, 0));
        block.SetFloat(RadiusId, 0.25f);
        renderer.SetPropertyBlock(block);
        block.SetFloat(RadiusId, 0.9f); // the renderer keeps its own copy

        // Reading into a new block makes sure the values come from the renderer and not from what
        // `block` still holds.
        var read = new ParameterBlock();
        renderer.GetPropertyBlock(read);
        Assert.True(read.GetColor(ShaderParams.Color) == Color.Red);
        Assert.Equal(new Vector4(1, 2, 0, 0), read.GetVector(CenterId));
        Assert.Equal(0.25f, read.GetFloat(RadiusId));
        // Reading a name that was never set gives 0 and does not throw.
        Assert.Equal(0f, read.GetFloat("_Unset"));

        // Passing null removes the renderer's overrides.
        renderer.SetPropertyBlock(null);
        Assert.True(renderer.PropertyOverrides.IsEmpty);
    }

    [Fact]
    public void Steady_state_block_writes_do_not_allocate()
    {
        var world = new World();
        var renderer = world.CreateObject("floor").AddComponent<MeshRenderer>();
        var block = new ParameterBlock();
        void Frame(float f)
        {
            renderer.GetPropertyBlock(block);
            block.SetVector(CenterId, new Vector4(f, f, 0, 0));
            block.SetColor(ShaderParams.Color, new Color(f, 0, 0, 1));
            block.SetFloat(RadiusId, f);
            renderer.SetPropertyBlock(block);
        }

        // Two frames run before measuring, so allocations that happen only on first use are not
        // counted against the steady state.
        Frame(0);
        Frame(1);
        AllocationProbe.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++) Frame(i);
        });
    }

    [Fact]
    public void Own_material_is_copied_once_on_first_request()
    {
        var world = new World();
        var shared = new Material("PaintShader2") { Color = Color.Blue };
        shared.SetTexture("_Noise", new Texture2D(2, 2));
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading `Material` is what makes the copy. From then on `SharedMaterial` returns the
        // copy as well, and a second read makes no new one.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("PaintShader2", own.ShaderName);
        // The copy refers to the same texture object; only the material's own settings are
        // separate.
        Assert.Same(shared.GetTexture("_Noise"), own.GetTexture("_Noise"));

        own.Color = Color.Red;
        // Changing the copy must not recolour `b`, which still draws with the shared material.
        Assert.True(shared.Color == Color.Blue);
        Assert.Same(shared, b.SharedMaterial);

        a.SharedMaterial = shared; // handing back a shared material drops the instance
        Assert.False(a.HasOwnMaterial);
    }
}
