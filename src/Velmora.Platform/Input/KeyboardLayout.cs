namespace Velmora.Platform.Input;

/// <summary>Which key layout a phone keyboard offers; the desktop overlay takes any typed character.</summary>
public enum KeyboardLayout
{
    Default,
    Ascii,
    NumberPad,
    Url,
    Email,
}
