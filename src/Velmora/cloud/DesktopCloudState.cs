namespace Orbisk;

/// <summary>What the desktop client keeps between launches besides the installation id.</summary>
internal sealed class DesktopCloudState
{
    public string source = "";

    /// <summary>Unix milliseconds of the last successful fetch from <see cref="source"/>; 0 = never.</summary>
    public long lastFetchTime;

    public Value[] fetched = [];
    public Value[] active = [];
    public bool pendingActivation;

    public sealed class Value
    {
        public string key = "";
        public string value = "";
    }
}
