/*
 * Tests what the desktop host remembers between launches and where it keeps it. A launch is
 * imitated by loading the settings from one folder into a new HostSession, so the file on disk is
 * the only link between launches. The last tests check how an application identifier is turned
 * into a data folder.
 */
using Velmora.Desktop.Host;
using Velmora.Platform.Core;

namespace Velmora.Tests.desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the folders are never shared. It
    /// is only named here, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Toggles_persist_to_the_next_launch_but_command_line_flags_do_not()
    {
        // Mute comes from the flag while fullscreen is toggled, which saves. If the save took the
        // session's effective state, the second launch would wrongly start muted.
        var first = new HostSession(new HostOptions { Mute = true }, dir, DesktopSettings.Load(dir));
        Assert.True(first.Muted);
        first.ToggleFullscreen();

        var second = new HostSession(new HostOptions(), dir, DesktopSettings.Load(dir));
        Assert.True(second.Fullscreen);
        Assert.False(second.Muted);
        second.ToggleMute();
        second.ToggleFullscreen();

        var third = DesktopSettings.Load(dir);
        Assert.True(third.Mute);
        Assert.False(third.Fullscreen);
    }

    [Fact]
    public void The_colour_symbols_start_off_and_a_toggle_is_kept_for_the_next_launch_but_the_flag_is_not()
    {
        // Each call uses a new world and session, so only what an earlier toggle saved can carry
        // over.
        ColorSymbolOption Launch(HostOptions options)
        {
            var world = new World();
            new HostSession(options, dir, DesktopSettings.Load(dir)).UseColorSymbols(world);
            return ColorSymbolOption.Of(world);
        }

        Assert.False(Launch(new HostOptions()).IsOn);
        Assert.True(Launch(new HostOptions { ColorSymbols = true }).IsOn);
        // The flag switched the symbols on for that launch, yet the stored setting must still be
        // off.
        Assert.False(DesktopSettings.Load(dir).ColorSymbols);

        var toggled = Launch(new HostOptions());
        toggled.Toggle();
        Assert.True(DesktopSettings.Load(dir).ColorSymbols);
        Assert.True(Launch(new HostOptions()).IsOn);

        Launch(new HostOptions()).Toggle();
        Assert.False(Launch(new HostOptions()).IsOn);
    }

    /// <summary>
    /// The text null needs its own row: it is valid JSON, but gives no settings object.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("null")]
    public void A_damaged_file_gives_the_defaults(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), content);
        var settings = DesktopSettings.Load(dir);
        Assert.False(settings.Mute || settings.Fullscreen || settings.ColorSymbols);
    }

    /// <summary>
    /// Separators become underscores and leading dots disappear, so ../../etc gives _.._etc.
    /// Nothing usable is left of two dots alone, so the folder falls back to com.velmora.game.
    /// </summary>
    [Theory]
    [InlineData("com.velmora.game.dev", "com.velmora.game.dev")]
    [InlineData("../../etc", "_.._etc")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("..", "com.velmora.game")]
    public void The_app_id_names_one_folder_never_a_path(string appId, string folder)
    {
        Assert.Equal(folder, DataFolder.SafeName(appId));
        Assert.Equal(folder, Path.GetFileName(DataFolder.Default(appId)));
        Assert.Equal(Velmora.Platform.Device.DataFolder.ForCurrentUser(), Path.GetDirectoryName(DataFolder.Default(appId)));
    }

    [Fact]
    public void The_release_build_keeps_its_data_in_the_players_folder() =>
        Assert.Equal(Velmora.Platform.Device.DataFolder.ForCurrentUser(), DataFolder.Default(HostOptions.DefaultAppId));
}
