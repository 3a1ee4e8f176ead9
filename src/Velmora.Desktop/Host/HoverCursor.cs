using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Desktop.Host;

/// <summary>The pointing hand over whatever a click would act on (a button, a floor), the arrow elsewhere.</summary>
internal sealed class HoverCursor
{
    private bool pointing;

    public void Update(World world)
    {
        bool over = PointerEventSystem.Of(world).IsPointerOverPressable(world);
        // Only on a change: setting the cursor every frame makes some desktops flicker it.
        if (over == pointing) return;
        pointing = over;
        Raylib.SetMouseCursor(over ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}
