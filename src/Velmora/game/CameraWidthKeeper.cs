using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Keeps the camera's sideways view at least as wide as it is in the shape the play field was framed for, so a
/// window narrower than that widens the view instead of cutting off the table's sides. Wider windows keep the
/// authored field of view. Cameras below this one (the view capturer) follow, so their snapshots match.
/// </summary>
[StoredType("CameraWidthKeeper")]
public sealed class CameraWidthKeeper : Behaviour
{
    [Stored] private float framedAspect = 9f / 16f;

    private Camera? camera;
    private float authoredFieldOfView;

    public float FramedAspect
    {
        get => framedAspect;
        set => framedAspect = value;
    }

    /// <summary>The vertical field of view that shows at least the framed width at this aspect.</summary>
    public static float FieldOfViewFor(float authoredFieldOfView, float framedAspect, float aspect)
    {
        if (aspect >= framedAspect || aspect <= 0f) return authoredFieldOfView;
        float tan = MathF.Tan(authoredFieldOfView * 0.5f * MathEx.Deg2Rad) * framedAspect / aspect;
        return 2f * MathF.Atan(tan) * MathEx.Rad2Deg;
    }

    protected override void OnCreate()
    {
        camera = GetComponent<Camera>();
        if (camera != null) authoredFieldOfView = camera.FieldOfView;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>Sets the field of view for the current window.</summary>
    public void Apply()
    {
        if (camera == null || camera.Orthographic) return;
        float fieldOfView = FieldOfViewFor(authoredFieldOfView, framedAspect, camera.Aspect);
        camera.FieldOfView = fieldOfView;
        foreach (var follower in GetComponentsInChildren<Camera>())
            if (follower != camera && !follower.Orthographic) follower.FieldOfView = fieldOfView;
    }
}
