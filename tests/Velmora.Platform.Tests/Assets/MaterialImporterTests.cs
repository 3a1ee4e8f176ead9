/*
 * Checks how a .material.json file becomes a Material: shader, colour and render queue are read,
 * and omitted optional members get defaults. Damaged files must load as null and leave a log
 * message naming the file.
 */
using Velmora.Platform.Assets;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Assets;

public class MaterialImporterTests
{
    [Fact]
    public void MaterialFileGivesShaderColourAndQueueAndKeepsItsPath()
    {
        // The colour has three numbers, so alpha is filled in as 1. Queue 3000 must make the
        // material count as transparent, while the second file names only a shader to show the
        // defaults.
        using var folder = new AssetFolder()
            .With("Materials/Floor.material.json", """{ "shader": "Velmora/PaintShader2", "color": [0.5, 0.25, 1], "renderQueue": 3000 }""")
            .With("Materials/Plain.material.json", """{ "shader": "Velmora/Lit" }""");
        var loader = new AssetLoader(folder.Root);

        var floor = loader.Load<Material>("Materials/Floor");
        var plain = loader.Load<Material>("Materials/Plain");

        Assert.NotNull(floor);
        Assert.Equal("Velmora/PaintShader2", floor!.ShaderName);
        Assert.Equal("Floor", floor.Name);
        Assert.True(new Color(0.5f, 0.25f, 1, 1) == floor.Color);
        Assert.True(floor.IsTransparent);
        Assert.True(loader.TryGetPath(floor, out var path));
        Assert.Equal("Materials/Floor", path);
        Assert.Equal(Material.OpaqueQueue, plain!.RenderQueue);
        Assert.True(Color.White == plain.Color);
    }

    [Theory]
    [InlineData("""{ "color": [1, 1, 1] }""")]
    [InlineData("""{ "shader": "" }""")]
    [InlineData("""{ "shader": "Velmora/Lit", "colour": [1, 1, 1] }""")]
    [InlineData("""{ "shader": "Velmora/Lit", "color": [1, 1] }""")]
    [InlineData("""{ "shader": "Velmora/Lit", "renderQueue": 1.5 }""")]
    [InlineData("""[ "Velmora/Lit" ]""")]
    public void DamagedMaterialLoadsNothingAndSaysWhy(string json)
    {
        // The cases are a missing or empty shader, an unknown member, a colour that is too short,
        // a fractional queue, and an array instead of an object.
        using var folder = new AssetFolder().With("Materials/Bad.material.json", json);
        var loader = new AssetLoader(folder.Root);
        using var capture = Log.Capture();

        Assert.Null(loader.Load<Material>("Materials/Bad"));
        // On failure the captured messages are printed, showing what was logged instead.
        Assert.True(capture.Contains("Bad.material.json"), string.Join("\n", capture.Lines.Select(l => l.Message)));
    }
}
