using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The player's pause: game time stands (time scale 0), sound holds where it is, a press in progress is let go and
/// the gesture streams take nothing, so the game is exactly where it was when play resumes. Only unscaled time
/// (the pause screen, ads) runs on. Not the app being sent to the background: that is <see cref="ApplicationPause"/>,
/// which the ads listen to; a player's pause must not look like leaving the app to them.
/// </summary>
public sealed class GamePause
{
    private readonly World world;
    private float heldTimeScale = 1f;
    private bool audioWasPaused;

    private GamePause(World world) => this.world = world;

    public static GamePause Of(World world) => world.GetService(static w => new GamePause(w));

    public bool IsPaused { get; private set; }

    /// <summary>Whether the world's game is paused, without making the pause service where nobody has asked for one.</summary>
    public static bool IsPausedIn(World world) => world.FindService<GamePause>()?.IsPaused == true;

    /// <summary>True on pause, false on resume; changes only.</summary>
    public event Action<bool>? Changed;

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        heldTimeScale = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
        var audio = AudioSystem.Of(world);
        audioWasPaused = audio.Paused;
        audio.Paused = true;
        // A drag held while pausing ends where it is, instead of steering on under the pause screen.
        PointerEventSystem.Of(world).CancelPress(world);
        Changed?.Invoke(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        // A scale someone set on purpose during the pause (the console) wins over the one held.
        if (world.Time.TimeScale == 0f) world.Time.TimeScale = heldTimeScale;
        AudioSystem.Of(world).Paused = audioWasPaused;
        Changed?.Invoke(false);
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }
}
