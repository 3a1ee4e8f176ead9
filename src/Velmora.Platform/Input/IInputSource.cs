namespace Velmora.Platform.Input;

/// <summary>
/// Where raw device state comes from: the desktop backend (window mouse, touch points, keys), the headless
/// runner (nothing) or a <see cref="ScriptedInputSource"/> in tests. Called once per frame in the Input
/// phase; the source writes what the devices hold right now into <paramref name="sample"/>, which arrives cleared.
/// </summary>
public interface IInputSource
{
    void Sample(InputSample sample);
}
