using System.Numerics;

namespace Velmora.Platform.UI;

/// <summary>Finds what lies under a screen point in the 3D play field (UI widgets are hit before it is asked).</summary>
public interface IPointerRaycaster
{
    bool Raycast(Vector2 screenPoint, out PointerHit hit);
}
