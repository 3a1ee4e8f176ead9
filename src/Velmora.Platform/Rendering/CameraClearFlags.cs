namespace Velmora.Platform.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to the background colour) and depth.</summary>
    SolidColor,
    /// <summary>Depth only: draws over what earlier cameras left.</summary>
    Depth,
    Nothing,
}
