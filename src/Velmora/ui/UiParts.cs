using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>The few building blocks every screen built by code is made of.</summary>
internal static class UiParts
{
    /// <summary>A rect of a fixed size at <paramref name="position"/> from <paramref name="anchor"/> on its parent.</summary>
    public static SceneObject Rect(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        var rect = UiRect.Of(obj);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>Centred words that never take a press, so the button or backdrop under them does.</summary>
    public static TextLabel Label(SceneObject obj, string text, int size, Color color)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    public static void Outline(TextLabel label, Color color, float distance)
    {
        var outline = label.SceneObject.AddComponent<TextOutline>();
        outline.EffectColor = color;
        outline.EffectDistance = new Vector2(distance, distance);
    }
}
