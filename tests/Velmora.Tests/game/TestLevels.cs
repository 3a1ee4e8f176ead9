using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Game;

/// <summary>
/// Small levels written as one token per floor, "goal>holds" with R, G, B or Y for an ink and "." for none:
/// "R>. .>R" is a floor that wants red and is empty beside one that must end empty and holds red. Floors are
/// 1 × 1, in rows of three across the middle of the play field's table.
/// </summary>
internal static class TestLevels
{
    /// <summary>Where the packaged floor material lives, so a template file of these levels loads in the game.</summary>
    public const string FloorMaterialPath = "Materials/Floor";

    public static Color Ink(char c) => c switch
    {
        'R' => new Color(0.9f, 0.2f, 0.2f, 1f),
        'G' => new Color(0.2f, 0.8f, 0.3f, 1f),
        'B' => new Color(0.2f, 0.3f, 0.9f, 1f),
        'Y' => new Color(0.95f, 0.85f, 0.2f, 1f),
        '.' => Color.Clear,
        _ => throw new ArgumentException($"no ink '{c}'"),
    };

    public static Vector3 Corner(int index) => new(-2.1f + (index % 3 * 1.6f), 0f, 0.4f - (index / 3 * 1.6f));

    /// <summary>The level as template JSON; <paramref name="corner"/> and <paramref name="size"/> override where a floor goes and its side.</summary>
    public static string Json(string code, Func<int, Vector3>? corner = null, Func<int, float>? size = null, string name = "level")
    {
        var world = new World();
        var authoring = world.CreateObject(name, suspended: true);
        var floors = code.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((token, i) =>
            Floors.Create(world, Ink(token[0]), Ink(token[2]), (corner ?? Corner)(i), Vector2.One * (size?.Invoke(i) ?? 1f), authoring.Transform, $"Floor_{i}")).ToList();
        authoring.AddComponent<Level>().SetPaintFloors(floors);
        return ObjectTemplate.Capture(authoring, new AssetTable().Add(FloorMaterialPath, Floors.BaseMaterial)).ToJson();
    }

    public static ObjectTemplate Template(string code, Func<int, Vector3>? corner = null, Func<int, float>? size = null) =>
        ObjectTemplate.Parse(Json(code, corner, size), "test-level.template.json", new AssetTable().Add(FloorMaterialPath, Floors.BaseMaterial));
}
