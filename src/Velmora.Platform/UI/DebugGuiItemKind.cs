/*
 * Tags each DebugGuiItem with the DebugGui method that recorded it.
 */
namespace Velmora.Platform.UI;

public enum DebugGuiItemKind
{
    Box,
    Label,
    Button,
}
