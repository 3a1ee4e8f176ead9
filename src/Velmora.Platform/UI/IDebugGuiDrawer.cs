namespace Velmora.Platform.UI;

/// <summary>A component that draws developer widgets with the immediate-mode <see cref="DebugGui"/> each frame.</summary>
public interface IDebugGuiDrawer
{
    void OnDebugGui(DebugGui gui);
}
