namespace Orbisk;

/// <summary>The first three map to the client's predefined events; <see cref="Custom"/> is named by the event itself.</summary>
public enum EventType
{
    AppOpen = 0,
    LevelStart = 1,
    LevelEnd = 2,
    Custom = 3,
}
