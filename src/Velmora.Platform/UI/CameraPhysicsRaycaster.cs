using System.Numerics;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.UI;

/// <summary>
/// Finds the play-field object under a screen point: the camera's ray through it, cast against the colliders on
/// layers both the camera sees and <see cref="EventMask"/> allows, up to the far plane. The pointer event system
/// asks it only after no UI widget took the point. A missing or disabled camera hits nothing.
/// </summary>
public sealed class CameraPhysicsRaycaster : IPointerRaycaster
{
    public CameraPhysicsRaycaster(Camera camera, int eventMask = LayerMask.Everything)
    {
        Camera = camera;
        EventMask = eventMask;
    }

    public Camera? Camera { get; set; }

    public int EventMask { get; set; }

    public bool Raycast(Vector2 screenPoint, out PointerHit hit)
    {
        hit = default;
        var camera = Camera;
        if (camera is not { IsActiveAndEnabled: true }) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        // The ray starts on the near plane, so the far plane is this far along it.
        float length = Math.Max(0f, camera.FarClipPlane - camera.NearClipPlane);
        if (!Physics.Physics.Raycast(camera.World, ray, out var found, length, camera.CullingMask & EventMask)) return false;
        hit = new PointerHit(found.SceneObject, found.Point, found.Normal, found.Distance, screenPoint, null);
        return true;
    }
}
