namespace Orbisk;

/// <summary>
/// The client's predefined event and parameter names, as they appear in the analytics file. The game's
/// own events ("ad_start", "ob_error", …) use their names as given.
/// </summary>
public static class AnalyticsNames
{
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";

    public const string ParameterLevelName = "level_name";
    public const string ParameterIndex = "index";
}
