using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// A line or block of text in its rectangle: the string, font size in canvas units, colour and alignment. The
/// backend lays out and draws the glyphs; a <see cref="TextOutline"/> on the same object draws it outlined.
/// </summary>
public sealed class TextLabel : Graphic
{
    [Stored] private string text = "";
    [Stored] private int fontSize = 32;
    [Stored] private TextAlignment alignment = TextAlignment.MiddleCenter;
    [Stored] private string font = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Glyph height in canvas units; at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Font asset name for the backend; empty for its default font.</summary>
    public string Font
    {
        get => font;
        set => font = value ?? "";
    }
}
