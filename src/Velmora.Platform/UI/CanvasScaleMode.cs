namespace Velmora.Platform.UI;

/// <summary>How a canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Units are pixels of the reference resolution, scaled to the window by width, height or a blend.</summary>
    ScaleWithScreenSize,
    /// <summary>The whole reference resolution fits inside the window: scaled by whichever of width and height is tighter.</summary>
    FitInsideScreen,
}
