/*
 * Drives the showcase's motion from world time and the accelerometer reading, with no animation
 * state carried between frames. OnUpdate tilts the field first, reads its rotation back and passes
 * it to UpdateFloor for the floors' shader parameters. The pipette, bulb, gauge, badge and praise
 * label then follow from the same time value. Targets left null are skipped.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// Moves the showcase every frame: fills and drains the floors' ink pools through their parameter blocks the
/// way the game's floors do, tilts the field with the (simulated) accelerometer and squeezes the pipette bulb.
/// </summary>
internal sealed class ShowcaseAnimator : Behaviour
{
    private static readonly int ColorId = ShaderParams.Id("_Color");
    private static readonly int CenterId = ShaderParams.Id("_Center");
    private static readonly int RadiusId = ShaderParams.Id("_Radius");
    private static readonly int DiameterId = ShaderParams.Id("_BoundingCircleDiameter");
    private static readonly int[] RotationIds = [ShaderParams.Id("_NormalRotation0"), ShaderParams.Id("_NormalRotation1"), ShaderParams.Id("_NormalRotation2")];

    private readonly ParameterBlock block = new();

    public ShowcaseFloor[] Floors { get; set; } = [];

    public Transform? Field { get; set; }

    public float FieldPitch { get; set; }

    public Transform? Pipette { get; set; }

    public SkinnedMeshRenderer? Bulb { get; set; }

    public Slider? Gauge { get; set; }

    public AlphaGroup? Badge { get; set; }

    public Transform? Praise { get; set; }

    protected override void OnUpdate()
    {
        double t = World.Time.Time;
        var acceleration = InputSystem.Of(World).Acceleration;
        if (Field != null)
        {
            // At rest the simulated phone leans back 50°: only the change from that tilts the field.
            float pitch = acceleration == Vector3.Zero ? 0f : (acceleration.Y + 0.6427876f) * 14f;
            // Angles are in degrees: Y at -1 adds a pitch of about -5, X at 0.5 a roll of -6. An
            // all-zero reading counts as no tilt, where the formula would give 9.
            Field.LocalRotation = Euler.ToQuaternion(FieldPitch + pitch, 0, -acceleration.X * 12f);
        }

        // Has to follow the assignment above, so that the floors receive this frame's tilt.
        var turn = Matrix4x4.CreateFromQuaternion(Field?.Rotation ?? Quaternion.Identity);
        foreach (var floor in Floors) UpdateFloor(floor, t, turn);

        if (Pipette != null)
        {
            var p = Pipette.LocalPosition;
            Pipette.LocalPosition = new Vector3(p.X, 0.55f + 0.08f * MathF.Sin((float)t * 2.1f), p.Z);
        }

        Bulb?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin((float)t * 3.3f));
        // Fill may run past 1, so it is clamped; the first floor in the array is the one the gauge
        // shows.
        if (Gauge != null && Floors.Length > 0) Gauge.NormalizedValue = MathEx.Clamp01(Floors[0].Fill(t));
        if (Badge != null) Badge.Alpha = 0.55f + 0.45f * MathF.Cos((float)t * 1.7f);
        if (Praise != null) Praise.LocalScale = new Vector3(1f + 0.06f * MathF.Sin((float)t * 4f));
    }

    private void UpdateFloor(ShowcaseFloor floor, double t, in Matrix4x4 turn)
    {
        var renderer = floor.Renderer;
        var bounds = renderer.Bounds;
        var centre = bounds.Center;
        var extents = bounds.Extents;
        float boundingRadius = MathF.Sqrt(extents.X * extents.X + extents.Z * extents.Z);
        var entry = renderer.Transform.TransformPoint(new Vector3(floor.LocalInkEntry.X, 0, floor.LocalInkEntry.Y));
        float f = MathEx.Clamp01(floor.Fill(t));

        renderer.GetPropertyBlock(block);
        block.SetVector(CenterId, new Vector4(entry.X, entry.Z, 0, 0));
        block.SetColor(ColorId, f > 0 ? floor.Ink : Color.Clear);
        // Distance from the ink entry to the far side of the floor's bounding circle: with the
        // entry at the centre this is just the radius.
        block.SetFloat(DiameterId, boundingRadius + Vector3.Distance(entry, centre));
        // Cubing makes the pool grow slowly at first: a fill of 0.5 gives about 0.215. An empty
        // floor still gets 0.1025, which is why its colour is cleared above.
        block.SetFloat(RadiusId, 0.1025f + (1f - 0.1025f) * f * f * f);
        for (int i = 0; i < 3; i++) block.SetVector(RotationIds[i], MatrixRows.Row(turn, i));
        renderer.SetPropertyBlock(block);
    }
}
