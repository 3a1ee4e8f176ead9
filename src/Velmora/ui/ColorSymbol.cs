namespace Velmora;

/// <summary>The shapes the colour-symbol aid puts on inks; each has a sprite of its name under <see cref="ColorSymbols.SpriteFolder"/>.</summary>
public enum ColorSymbol
{
    Circle,
    Triangle,
    Square,
    Diamond,
    Star,
    Cross,
    Heart,
    Moon,
    Bolt,
}
