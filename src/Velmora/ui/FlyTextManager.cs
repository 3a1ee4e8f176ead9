using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Picks a word of praise by how far the level has come (warmer words towards the end) and plays it on the next
/// item of a small pool, in turn. The game screen calls it when a floor is full with its own colour.
/// Positions are screen pixels from the lower-left corner: the manager keeps its own rectangle at one unit per
/// pixel over the whole screen, whatever the canvas scaling, and the items are anchored at its lower-left corner.
/// </summary>
[StoredType("FlyTextManager")]
public sealed class FlyTextManager : Behaviour
{
    public const float LowBand = 1f / 3f;
    public const float HighBand = 2f / 3f;

    private static readonly string[] contents =
    {
        "不错!", "好!", "做的好!", "厉害!",
        "哇!", "极好!",
        "不可思议!", "牛!", "完美!", "大师!",
    };

    [Stored] private FlyText?[] pools = Array.Empty<FlyText?>();

    private int currentIndex;

    public static IReadOnlyList<string> Contents => contents;

    public IReadOnlyList<FlyText?> Pools => pools;

    public int CurrentIndex => currentIndex;

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(IEnumerable<FlyText> items) => pools = items.ToArray<FlyText?>();

    /// <summary>Floats one praise text from <paramref name="position"/> (screen pixels) for a level at <paramref name="progress"/> 0..1.</summary>
    public void Play(float progress, Vector2 position)
    {
        if (pools.Length == 0)
        {
            Log.Warning($"{Name}: no fly text in the pool");
            return;
        }

        var random = Device.Current.Random;
        int k = progress < LowBand ? random.Range(0, 4)
            : progress < HighBand ? random.Range(4, 6)
            : random.Range(6, 10);
        var item = pools[currentIndex];
        currentIndex = (currentIndex + 1) % pools.Length;
        MatchScreenPixels();
        item?.Show(contents[k % contents.Length], position);
    }

    protected override void OnCreate() => MatchScreenPixels();

    protected override void OnLateUpdate() => MatchScreenPixels();

    private void MatchScreenPixels()
    {
        var rect = UiRect.Of(SceneObject);
        var canvas = rect.Canvas;
        if (canvas == null || ReferenceEquals(canvas.SceneObject, SceneObject)) return;
        float pixelsPerUnit = canvas.ScaleFactor;
        for (var p = Transform.Parent; p != null && p.SceneObject != canvas.SceneObject; p = p.Parent) pixelsPerUnit *= p.LocalScale.X;
        if (pixelsPerUnit <= 0) return;
        var size = canvas.ScreenSize;
        var scale = new Vector3(1f / pixelsPerUnit, 1f / pixelsPerUnit, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
