using Velmora.Platform.Core;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Keeps the graphic on its object (and its outline) at the alpha of another graphic, so words laid over a picture
/// fade with it when only the picture is faded (the level-complete banner, the tutorial bubbles); bound to its own
/// graphic it keeps just the outline in step (the reward header). Runs after the tweens, before drawing.
/// </summary>
[StoredType("AlphaFollower")]
public sealed class AlphaFollower : Behaviour
{
    [Stored] private Graphic? source;

    private Graphic? own;
    private TextOutline? outline;

    /// <summary>Wiring for code that builds the widget.</summary>
    public void Bind(Graphic follow) => source = follow;

    protected override void OnCreate()
    {
        own = GetComponent<Graphic>();
        outline = GetComponent<TextOutline>();
    }

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (source == null) return;
        float alpha = source.Alpha;
        if (own != null && own.Alpha != alpha) own.Alpha = alpha;
        if (outline != null && outline.Alpha != alpha) outline.Alpha = alpha;
    }
}
