/*
 * Turns random draws into a start point and flight direction for each particle that
 * ParticleSystem.EmitNow creates with its shape enabled. Sample picks a helper by shape type,
 * mixes in a random direction, then applies the shape's scale, rotation and position. The mesh
 * helper chooses an edge or triangle from cached running sums, so RefreshWeights has to run before
 * Pick. The generator comes in by reference from the system, so the number and order of draws here
 * decide what a replayed seed produces.
 */
using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Particles;

/// <summary>
/// Where new particles start and which way they fly, in the shape's own frame (<see cref="Position"/>,
/// <see cref="Rotation"/> in degrees, <see cref="Scale"/>) inside the system's transform.
/// </summary>
public sealed class ParticleShape
{
    [Stored("type")]
    private ParticleShapeType type = ParticleShapeType.Cone;

    [Stored("radius")]
    private float radius = 1f;

    [Stored("radiusThickness")]
    private float radiusThickness = 1f;

    [Stored("angle")]
    private float angle = 25f;

    [Stored("position")]
    private Vector3 position;

    [Stored("rotation")]
    private Vector3 rotation;

    [Stored("scale")]
    private Vector3 scale = Vector3.One;

    [Stored("mesh")]
    private Mesh? mesh;

    [Stored("meshEmitMode")]
    private MeshEmitMode meshEmitMode = MeshEmitMode.Triangle;

    [Stored("randomizeDirection")]
    private float randomizeDirection;

    // Running sums of triangle areas or edge lengths, rebuilt when the mesh or the mode changes.
    private float[] weights = [];
    /// <summary>
    /// The sums in weights hold only for this mesh, weightsVersion and weightsMode together; a
    /// mismatch in one of them forces a rebuild.
    /// </summary>
    private Mesh? weightsMesh;
    private int weightsVersion = -1;
    private MeshEmitMode weightsMode;

    public ParticleShapeType Type
    {
        get => type;
        set => type = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>1 fills the whole sphere or disc, 0 only its outer surface or rim.</summary>
    public float RadiusThickness
    {
        get => radiusThickness;
        set => radiusThickness = MathEx.Clamp01(value);
    }

    /// <summary>Degrees between the cone's axis and its side, 0..90.</summary>
    public float Angle
    {
        get => angle;
        set => angle = MathEx.Clamp(value, 0f, 90f);
    }

    public Vector3 Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>Euler degrees (z, then x, then y) turning the shape inside the system.</summary>
    public Vector3 Rotation
    {
        get => rotation;
        set => rotation = value;
    }

    public Vector3 Scale
    {
        get => scale;
        set => scale = value;
    }

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    public MeshEmitMode MeshEmitMode
    {
        get => meshEmitMode;
        set => meshEmitMode = value;
    }

    /// <summary>0 keeps the shape's direction, 1 replaces it by a random one.</summary>
    public float RandomizeDirection
    {
        get => randomizeDirection;
        set => randomizeDirection = MathEx.Clamp01(value);
    }

    /// <summary>A start point and unit direction in the system's local space.</summary>
    internal void Sample(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        switch (type)
        {
            case ParticleShapeType.Sphere:
                SampleSphere(ref random, out point, out direction);
                break;
            case ParticleShapeType.Cone:
                SampleCone(ref random, out point, out direction);
                break;
            case ParticleShapeType.Mesh:
                SampleMesh(ref random, out point, out direction);
                break;
            // None lands here and takes no random draw.
            default:
                point = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }

        // At 0 the two draws of OnUnitSphere are skipped, so turning this on shifts every later
        // draw of the same seed.
        if (randomizeDirection > 0f)
        {
            var mixed = Vector3.Lerp(direction, random.OnUnitSphere(), randomizeDirection);
            // Opposite directions can cancel: forward mixed half and half with backward gives
            // zero, which can't be normalized, so the shape's own direction stays.
            direction = mixed.LengthSquared() > 1e-12f ? Vector3.Normalize(mixed) : direction;
        }

        var turn = Euler.ToQuaternion(rotation);
        // Scale acts along the shape's own axes, before the turn; position is added last, so it is
        // neither scaled nor turned.
        point = Vector3.Transform(point * scale, turn) + position;
        // Only the turn applies, which keeps the length at 1; a stretched shape moves start points
        // but does not bend directions.
        direction = Vector3.Transform(direction, turn);
    }

    private void SampleSphere(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        direction = random.OnUnitSphere();
        // Uniform in volume between the inner and outer radius.
        float inner = 1f - radiusThickness;
        float inner3 = inner * inner * inner;
        // Volume grows with the cube of the radius, hence the cube root. At thickness 1 a draw of
        // 0.125 lands at half the radius; at thickness 0, inner3 is 1 and every point sits on the
        // surface.
        float r = radius * MathF.Cbrt(inner3 + (1f - inner3) * random.Value());
        point = direction * r;
    }

    private void SampleCone(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        float a = random.Value() * MathF.Tau;
        float inner = 1f - radiusThickness;
        // Uniform over the disc's area; the further out, the more the direction leans towards the cone's side.
        float s = MathF.Sqrt(inner * inner + (1f - inner * inner) * random.Value());
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        point = new Vector3(cos * s * radius, sin * s * radius, 0f);
        // s runs from 0 at the centre to 1 at the rim, so with an angle of 25 a point halfway out
        // leans 12.5 degrees. It ignores radius, so a cone of radius 0 still spreads.
        float lean = angle * MathEx.Deg2Rad * s;
        direction = new Vector3(cos * MathF.Sin(lean), sin * MathF.Sin(lean), MathF.Cos(lean));
    }

    private void SampleMesh(ref ParticleRandom random, out Vector3 point, out Vector3 direction)
    {
        point = Vector3.Zero;
        direction = Vector3.UnitZ;
        var m = mesh;
        if (m == null || m.VertexCount == 0) return;
        var vertices = m.Vertices;
        var normals = m.Normals;
        // Normals count only when there is one per vertex; otherwise edges and triangles use the
        // face normal and vertices keep the forward direction.
        bool hasNormals = normals.Length == vertices.Length;
        var triangles = m.Triangles;
        // Meshes without a full triangle fall back to vertices, so the code below has at least one
        // weight to pick from.
        if (meshEmitMode == MeshEmitMode.Vertex || triangles.Length < 3)
        {
            int v = Math.Min((int)(random.Value() * vertices.Length), vertices.Length - 1);
            point = vertices[v];
            if (hasNormals && normals[v].LengthSquared() > 0f) direction = Vector3.Normalize(normals[v]);
            return;
        }

        RefreshWeights(m);
        int pick = Pick(random.Value() * weights[^1]);
        if (meshEmitMode == MeshEmitMode.Edge)
        {
            // Edges are numbered three per triangle: pick 7 is triangle 2, edge 1, from its corner
            // 1 to corner 2. Edge 2 wraps back to corner 0.
            int tri = pick / 3, edge = pick % 3;
            int ia = triangles[3 * tri + edge], ib = triangles[3 * tri + (edge + 1) % 3];
            float t = random.Value();
            point = Vector3.Lerp(vertices[ia], vertices[ib], t);
            direction = hasNormals ? Vector3.Lerp(normals[ia], normals[ib], t) : FaceNormal(vertices, triangles, tri);
        }
        else
        {
            int i0 = triangles[3 * pick], i1 = triangles[3 * pick + 1], i2 = triangles[3 * pick + 2];
            // Uniform over the triangle: fold the unit square onto it.
            float u = random.Value(), w = random.Value();
            // A sum above 1 lies beyond the side from i1 to i2. Mirroring brings it back: 0.8 and
            // 0.7 become 0.2 and 0.3.
            if (u + w > 1f)
            {
                u = 1f - u;
                w = 1f - w;
            }

            point = vertices[i0] + (vertices[i1] - vertices[i0]) * u + (vertices[i2] - vertices[i0]) * w;
            direction = hasNormals
                ? normals[i0] * (1f - u - w) + normals[i1] * u + normals[i2] * w
                : FaceNormal(vertices, triangles, pick);
        }

        // Normals that cancel out, or a face without area, leave no usable direction, so up is
        // used.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
    }

    /// <summary>
    /// Not normalized: the length is twice the triangle's area, which RefreshWeights relies on, and
    /// the corner order decides the side it points to.
    /// </summary>
    private static Vector3 FaceNormal(Vector3[] v, int[] t, int tri) =>
        Vector3.Cross(v[t[3 * tri + 1]] - v[t[3 * tri]], v[t[3 * tri + 2]] - v[t[3 * tri]]);

    private void RefreshWeights(Mesh m)
    {
        if (ReferenceEquals(weightsMesh, m) && weightsVersion == m.Version && weightsMode == meshEmitMode) return;
        var v = m.Vertices;
        var t = m.Triangles;
        int triangleCount = t.Length / 3;
        int n = meshEmitMode == MeshEmitMode.Edge ? triangleCount * 3 : triangleCount;
        // The length must match exactly, because Pick and the total in weights[^1] read the array
        // to its end.
        if (weights.Length != n) weights = new float[n];
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            if (meshEmitMode == MeshEmitMode.Edge)
            {
                int tri = i / 3, e = i % 3;
                sum += Vector3.Distance(v[t[3 * tri + e]], v[t[3 * tri + (e + 1) % 3]]);
            }
            else
            {
                sum += FaceNormal(v, t, i).Length() * 0.5f;
            }

            weights[i] = sum;
        }

        // A mesh of degenerate triangles still emits, evenly.
        if (sum <= 0f)
        {
            // With all sums at 0, Pick would return the last entry every time; steps of 1 give
            // each the same share.
            for (int i = 0; i < n; i++) weights[i] = i + 1;
        }

        weightsMesh = m;
        weightsVersion = m.Version;
        weightsMode = meshEmitMode;
    }

    /// <summary>
    /// Binary search for the first running sum above target. Sums 2, 5, 6 with target 3 give index
    /// 1. The strict comparison passes over entries of zero size: sums 2, 2, 5 with target 2 give
    /// index 2.
    /// </summary>
    private int Pick(float target)
    {
        int lo = 0, hi = weights.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (weights[mid] > target) hi = mid;
            else lo = mid + 1;
        }

        return lo;
    }
}
