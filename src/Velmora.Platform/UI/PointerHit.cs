using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>
/// What a pointer ray cast found under a screen point: a UI graphic (world position = the screen point, distance 0)
/// or a collider of the play field seen through the event camera (hit point, normal, distance along the ray).
/// <see cref="IsValid"/> is false when nothing was hit.
/// </summary>
public readonly record struct PointerHit(SceneObject? Target, Vector3 WorldPosition, Vector3 WorldNormal, float Distance, Vector2 ScreenPosition, Graphic? Graphic)
{
    public bool IsValid => Target != null;

    /// <summary>Whether a UI widget (not the play field) was hit.</summary>
    public bool IsUi => Graphic != null;
}
