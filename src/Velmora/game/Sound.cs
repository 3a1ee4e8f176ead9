using Orbisk;

namespace Velmora;

/// <summary>
/// The game's sound effects and where they are packaged, played through the hub's sound manager. Loops are
/// restarted rather than doubled (stop-same), so starting a flow twice still leaves one.
/// </summary>
public static class Sound
{
    public enum Se
    {
        InkGoal = 0,
        LevelComplete = 1,
        FlowIn = 2,
        FlowOut = 3,
        PopIn = 4,
        PopOut = 5,
    }

    private const string Folder = "Sounds/Se/";

    private static readonly string[] fileNames = { "ink_goal", "level_complete", "flow_in", "flow_out", "pop_in", "pop_out" };

    // Built once so a cue played every tick costs no string.
    private static readonly string[] filePaths = Array.ConvertAll(fileNames, n => Folder + n);

    public static string FileName(this Se self) => fileNames[Index(self)];

    public static string FilePath(this Se self) => filePaths[Index(self)];

    public static void Play(this Se self) => Manager?.PlaySe(FilePath(self), 0f, false, true, 1f, 0f);

    public static void PlayLoop(this Se self) => Manager?.PlaySe(FilePath(self), 0f, true, true, 1f, 0f);

    /// <summary>Silences every playing instance at the sound manager's next update.</summary>
    public static void Stop(this Se self) => Manager?.StopSe(FilePath(self), 0f);

    private static SoundManager? Manager => CoreServices.Instance?.soundManager;

    private static int Index(Se self) =>
        (uint)self < (uint)fileNames.Length ? (int)self : throw new ArgumentOutOfRangeException(nameof(self), self, "not a sound effect");
}
