using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Holds the 3D model of the frame on offer in the reward scene; the overlay presenter shows a copy of this
/// object. Skins are authored lying flat on the table, so the model stands them up to face the viewer.
/// </summary>
public sealed class PointRewardModel : Behaviour
{
    private static readonly Vector3 StandUp = new(-90f, 0f, 0f);

    private SceneObject? paintFrameModel;

    public SceneObject? PaintFrameModel => paintFrameModel;

    public void SetPaintFrameModel(ObjectTemplate? model)
    {
        if (paintFrameModel != null && !paintFrameModel.IsDestroyed) World.DestroyImmediate(paintFrameModel);
        paintFrameModel = null;
        if (model == null) return;
        paintFrameModel = model.Instantiate(World, Transform);
        paintFrameModel.Transform.LocalPosition = Vector3.Zero;
        paintFrameModel.Transform.Rotation = Euler.ToQuaternion(StandUp);
    }
}
