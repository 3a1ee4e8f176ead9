using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Reactive;

namespace Velmora.Desktop.Host;

/// <summary>State of one launch shared by the host loops: options, data folder and the persisted settings.</summary>
public sealed class HostSession
{
    public HostSession(HostOptions options, string dataDir, DesktopSettings settings)
    {
        Options = options;
        DataDir = dataDir;
        Settings = settings;
        // --mute, --fullscreen and --symbols apply to this launch; only the player's toggles change what is remembered.
        Muted = options.Mute || settings.Mute;
        Fullscreen = options.Fullscreen || settings.Fullscreen;
    }

    public HostOptions Options { get; }

    public string DataDir { get; }

    public DesktopSettings Settings { get; }

    public bool Muted { get; private set; }

    public bool Fullscreen { get; private set; }

    public void ToggleMute()
    {
        Muted = !Muted;
        Settings.Mute = Muted;
        Settings.Save(DataDir);
    }

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        Settings.Fullscreen = Fullscreen;
        Settings.Save(DataDir);
    }

    /// <summary>Wires the launch settings into a fresh world's services before its first scene opens.</summary>
    public void Configure(World world)
    {
        world.SetService(this);
        UseColorSymbols(world);
        // R3 operators given no provider follow this world's frames and game clock, never the wall clock.
        WorldFrameProvider.Of(world).MakeDefault();
        WorldTimeProvider.Of(world).MakeDefault();
        // The services exist before the first scene opens, as every scene expects.
        CoreServices.Initialize(world);
    }

    /// <summary>Starts the world's colour-symbol switch as this launch has it; the player's toggles are remembered.</summary>
    public void UseColorSymbols(World world)
    {
        var symbols = ColorSymbolOption.Of(world);
        symbols.Set(Options.ColorSymbols || Settings.ColorSymbols);
        symbols.Changed += on =>
        {
            Settings.ColorSymbols = on;
            Settings.Save(DataDir);
            Log.Info(on ? "colour symbols on" : "colour symbols off");
        };
    }
}
