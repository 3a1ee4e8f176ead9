using Velmora.Platform.Core;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>One key of a <see cref="KeysUI"/> row: an on and an off picture, one of them shown.</summary>
[StoredType("KeyUI")]
public sealed class KeyUI : Behaviour
{
    [Stored] private Image? onImage;
    [Stored] private Image? offImage;

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(Image on, Image off)
    {
        onImage = on;
        offImage = off;
    }

    public void SetOn() => Set(true);

    public void SetOff() => Set(false);

    public void Set(bool isOn)
    {
        onImage?.SceneObject.SetActive(isOn);
        offImage?.SceneObject.SetActive(!isOn);
    }
}
