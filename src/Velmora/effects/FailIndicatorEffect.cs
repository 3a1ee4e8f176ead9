using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;

namespace Velmora;

/// <summary>
/// The one-shot pop of a refused dropper action: grows in with a slight overshoot, lingers, removes its object.
/// The authored scale is the size it pops to.
/// </summary>
[StoredType("FailIndicatorEffect")]
public sealed class FailIndicatorEffect : Behaviour
{
    protected override void OnStart()
    {
        var size = Transform.LocalScale;
        Transform.LocalScale = new Vector3(0.0001f);
        TweenEngine.Of(World).Sequence(Transform)
            .Append(Transform.ScaleTo(size, 0.5f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() => World.Destroy(SceneObject));
    }
}
