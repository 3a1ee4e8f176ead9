namespace Velmora.Platform.Device;

/// <summary>
/// The system language as the game asks about it. Chinese is split by script because the region check
/// treats Simplified and Traditional differently; languages the game never asks about are <see cref="Other"/>.
/// </summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Japanese,
    Korean,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    French,
    German,
    Spanish,
    Portuguese,
    Italian,
    Russian,
    Other,
}
