using System.Numerics;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// One coloured region of a level: a shallow basin holding up to one unit of ink of a single colour. Ink never
/// mixes — an empty floor takes the colour of the first ink poured in. The dropper moves ink in and out; the
/// level counts floors and calls <see cref="ManualUpdate"/> once per frame tick so the floor's shader can draw
/// the pool. Colours compare with the tolerant <see cref="Color"/> equality throughout.
/// </summary>
[StoredType("PaintFloor")]
public sealed class PaintFloor : Behaviour
{
    public static readonly int MainColor_ID = ShaderParams.Id("_Color");
    public static readonly int Centers_ID = ShaderParams.Id("_Center");
    public static readonly int Radius_ID = ShaderParams.Id("_Radius");
    public static readonly int BoundingCircleDiameter_ID = ShaderParams.Id("_BoundingCircleDiameter");
    public static readonly int NormalRotation0_ID = ShaderParams.Id("_NormalRotation0");
    public static readonly int NormalRotation1_ID = ShaderParams.Id("_NormalRotation1");
    public static readonly int NormalRotation2_ID = ShaderParams.Id("_NormalRotation2");

    // The smallest pool the shader draws, so the first drop is visible at once.
    private const float MinRadius = 0.1025f;

    [Stored] private Color originPaintColor;
    [Stored] private Color currentPaintColor;

    // Authored, or ≤ 0 to have it measured from the collider before the first tick.
    [Stored] private float boundingCircleDiameter;
    [Stored] private Vector3 boundingCircleCenter;

    private readonly Subject<PaintFloor> insertCorrectColorSubject = new();
    private readonly Observable<PaintFloor> insertCorrectColorStream;
    private MeshRenderer? meshRenderer;
    private ParameterBlock? propertyBlock;
    private float currentPaintAmount;
    private readonly float maxPaintAmount = 1f;
    private Vector3 paintCenter;
    private readonly int paintFloorLayer = 1024;

    /// <summary>Extra shift of the pool centre sent to the shader; (0, 0) in shipped levels.</summary>
    [Stored] public Vector2 offsetTest;

    public PaintFloor() => insertCorrectColorStream = insertCorrectColorSubject.AsObservable();

    public Color OriginPaintColor => originPaintColor;

    public Color CurrentPaintColor => currentPaintColor;

    /// <summary>The fill fraction, 0 empty .. 1 full.</summary>
    public float PaintAmountPercentage => currentPaintAmount / maxPaintAmount;

    public bool IsEmpty => PaintAmountPercentage <= 0f;

    public bool IsFull => PaintAmountPercentage >= 1f;

    /// <summary>True for a floor that must end up holding no ink.</summary>
    public bool IsOriginEmpty => originPaintColor == Color.Clear;

    public bool IsCorrectColor => currentPaintColor == originPaintColor;

    /// <summary>This floor, each time an insert leaves it full with its own colour; emitted inside that insert.</summary>
    public Observable<PaintFloor> InsertCorrectColorStream => insertCorrectColorStream;

    /// <summary>Radius of the circle that covers the floor from the centre of its bounds.</summary>
    public float BoundingCircleDiameter => boundingCircleDiameter;

    public Vector3 BoundingCircleCenter => boundingCircleCenter;

    /// <summary>World point the ink pool is centred on.</summary>
    public Vector3 PaintCenter => paintCenter;

    /// <summary>The level maker gives a region's colour as both: the goal, and the ink the level starts with.</summary>
    public void SetColors(Color origin, Color current)
    {
        originPaintColor = origin;
        currentPaintColor = current;
    }

    public void InsertInk(Color paintColor, float amount)
    {
        if (IsEmpty) currentPaintColor = paintColor;
        currentPaintAmount += amount;
        if (currentPaintAmount < maxPaintAmount) return;
        currentPaintAmount = maxPaintAmount;
        // Every call that ends at the cap reports; the dropper stops on the tick the floor fills, so a fill reports once.
        if (IsCorrectColor) insertCorrectColorSubject.OnNext(this);
    }

    /// <summary>Removes ink; the colour stays until the next insert into the emptied floor replaces it.</summary>
    public void SuckInk(float amount) => currentPaintAmount = MathF.Max(0f, currentPaintAmount - amount);

    /// <summary>Centres the pool under a world point, on whichever paint floor lies beneath it.</summary>
    public void SetInkCenter(Vector3 pos)
    {
        if (Physics.Raycast(World, pos + Vector3.UnitY, -Vector3.UnitY, out var hit, float.PositiveInfinity, paintFloorLayer))
            paintCenter = hit.Point;
    }

    /// <summary>Shows the solved state: the goal colour full, or nothing for a floor meant to stay empty.</summary>
    public void SetToOriginColor()
    {
        if (IsOriginEmpty)
        {
            currentPaintColor = Color.Clear;
            currentPaintAmount = 0f;
        }
        else
        {
            currentPaintColor = originPaintColor;
            currentPaintAmount = 1f;
        }
    }

    /// <summary>
    /// Writes this frame's pool parameters through the renderer's own parameter block (never its material), with
    /// <paramref name="envmapRotation"/> as the turn of the environment reflection. Allocates nothing.
    /// </summary>
    public void ManualUpdate(Matrix4x4 envmapRotation)
    {
        if (meshRenderer == null || propertyBlock == null) return;
        meshRenderer.GetPropertyBlock(propertyBlock);
        // The fixed offsets line the pool up with the slanted view of the basin.
        propertyBlock.SetVector(Centers_ID, new Vector4(paintCenter.X - 0.075f + offsetTest.X, paintCenter.Z + 0.15f + offsetTest.Y, 0f, 0f));
        propertyBlock.SetColor(MainColor_ID, currentPaintColor);
        // From wherever the ink entered, radius 1 must still reach the far corner of the floor.
        propertyBlock.SetFloat(BoundingCircleDiameter_ID, boundingCircleDiameter + Vector3.Distance(paintCenter, boundingCircleCenter));
        propertyBlock.SetFloat(Radius_ID, PoolRadius(PaintAmountPercentage));
        propertyBlock.SetVector(NormalRotation0_ID, MatrixRows.Row(envmapRotation, 0));
        propertyBlock.SetVector(NormalRotation1_ID, MatrixRows.Row(envmapRotation, 1));
        propertyBlock.SetVector(NormalRotation2_ID, MatrixRows.Row(envmapRotation, 2));
        meshRenderer.SetPropertyBlock(propertyBlock);
    }

    /// <summary>Pool radius as a fraction of the covering circle: a cubic ease-in, slow at first and fast near full.</summary>
    public static float PoolRadius(float fill)
    {
        float f = Math.Clamp(fill, 0f, 1f);
        return MinRadius + (1f - MinRadius) * f * f * f;
    }

    protected override void OnCreate()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        propertyBlock = new ParameterBlock();
    }

    protected override void OnStart()
    {
        var meshCollider = GetComponent<MeshCollider>();
        if (meshCollider != null && meshCollider.SharedMesh == null && GetComponent<DynamicMesh>() is { } dynamicMesh)
            meshCollider.SharedMesh = dynamicMesh.Mesh;

        if (boundingCircleDiameter <= 0f && GetComponent<Collider>() is { } collider)
        {
            var bounds = collider.Bounds;
            boundingCircleDiameter = MathF.Sqrt(bounds.Extents.X * bounds.Extents.X + bounds.Extents.Z * bounds.Extents.Z);
            boundingCircleCenter = bounds.Center;
        }

        if (currentPaintColor != Color.Clear)
        {
            paintCenter = boundingCircleCenter;
            currentPaintAmount = maxPaintAmount;
        }
        else
        {
            currentPaintAmount = 0f;
        }
    }

    // Completed rather than disposed: a late insert into a floor that is going away is ignored, not an error.
    protected override void OnDestroy() => insertCorrectColorSubject.OnCompleted();
}
