using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A view of the world from its scene object, looking along the object's forward (+z) with its up (+y).
/// Rendered by the world's <see cref="RenderWorld"/> every frame while enabled, in <see cref="Depth"/> order,
/// into <see cref="TargetTexture"/> or the screen; <see cref="Rendered"/> fires right after each render.
/// Screen points are pixels of the target (or the screen), origin lower-left, y up; their z is the depth
/// along the view direction from the camera position. Its settings are stored, so cameras live in object templates.
/// </summary>
public sealed class Camera : Behaviour
{
    internal int RegistrySlot = -1;
    internal long RegistrationOrder;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [field: Stored("fieldOfView")]
    public float FieldOfView { get; set; } = 60f;

    [field: Stored("orthographic")]
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    [field: Stored("orthographicSize")]
    public float OrthographicSize { get; set; } = 5f;

    [field: Stored("nearClipPlane")]
    public float NearClipPlane { get; set; } = 0.3f;

    [field: Stored("farClipPlane")]
    public float FarClipPlane { get; set; } = 1000f;

    [field: Stored("clearFlags")]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    [field: Stored("backgroundColor")]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras render from lower to higher depth; later ones draw over earlier ones.</summary>
    [field: Stored("depth")]
    public float Depth { get; set; }

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    [field: Stored("cullingMask")]
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Moves the picture on the target without turning the camera, in viewport halves (x right, y up): (0, 0.1) shows
    /// everything a twentieth of the target's height higher. Lets a framing use room on one side only and keep the
    /// same perspective.
    /// </summary>
    public Vector2 LensShift { get; set; }

    /// <summary>Where the camera renders; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Raised right after this camera has rendered (captures copy and disable the camera here).</summary>
    public event Action<Camera>? Rendered;

    public int PixelWidth => TargetTexture?.Width ?? Screen.Of(World).Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Of(World).Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (x right, y up, z forward), row-vector form; the object's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space for a left-handed view with depth 0..1, row-vector form.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var shift = LensShift;
            if (Orthographic)
            {
                var o = Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * Aspect, 2f * OrthographicSize, NearClipPlane, FarClipPlane);
                o.M41 += shift.X;
                o.M42 += shift.Y;
                return o;
            }

            // Clip w is the view depth, so the shift goes on the depth row to come out as a constant after the divide.
            var p = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathEx.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);
            p.M31 += shift.X;
            p.M32 += shift.Y;
            return p;
        }
    }

    /// <summary>
    /// The ray from the near plane through a screen point (its z is ignored). Perspective rays start on the
    /// near plane and fan out from the camera position; orthographic rays all run along the view direction.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (nx, ny) = ToNdc(screenPoint);
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        var dir = Vector3.Transform(new Vector3(nx * tan * Aspect, ny * tan, 1f), rotation);
        return new Ray(position + dir * NearClipPlane, dir);
    }

    /// <summary>Pixels (origin lower-left) and, in z, the depth of the point in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = OrthographicSize * Aspect;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
            // Points behind the camera mirror through the centre, like the clip-space divide does.
            halfH = tan * c.Z;
            halfW = halfH * Aspect;
        }

        float nx = (halfW == 0 ? 0 : c.X / halfW) + LensShift.X;
        float ny = (halfH == 0 ? 0 : c.Y / halfH) + LensShift.Y;
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, c.Z);
    }

    /// <summary>The world point at a screen point whose z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (nx, ny) = ToNdc(new Vector2(screenPoint.X, screenPoint.Y));
        float z = screenPoint.Z;
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z)
            : new Vector3(nx * MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad) * Aspect * z, ny * MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad) * z, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Screen point to 0..1 viewport coordinates of this camera.</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screenPoint) => new(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight);

    /// <summary>Renders this camera now, outside the frame's render phase (its <see cref="Rendered"/> hook runs too).</summary>
    public void Render() => RenderWorld.Of(World).RenderCamera(this);

    internal void RaiseRendered()
    {
        var handlers = Rendered;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Camera>)d)(this); }
            catch (Exception e) { Logging.Log.Exception($"{this}.Rendered", e); }
        }
    }

    // Viewport coordinates of the unshifted view, -1..1.
    private (float X, float Y) ToNdc(Vector2 p) => (p.X / PixelWidth * 2f - 1f - LensShift.X, p.Y / PixelHeight * 2f - 1f - LensShift.Y);

    protected override void OnEnable() => RenderWorld.Of(World).Register(this);

    protected override void OnDisable() => RenderWorld.Of(World).Unregister(this);
}
