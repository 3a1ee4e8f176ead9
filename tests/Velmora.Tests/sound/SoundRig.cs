using System.Globalization;
using Orbisk;
using Velmora.Platform.Assets;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Templates;

namespace Velmora.Tests.sound;

/// <summary>
/// A world stepped in 0.125 s frames (exact in binary, so fade and delay arithmetic lands on whole frames),
/// its own device (so <see cref="SoundManager.Instance"/> is this test's), the null audio device and a
/// throw-away assets folder whose ".len" files are silent clips of the length they hold.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const double Frame = 0.125;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("velmora-sound");
    private readonly IDisposable deviceScope;

    public SoundRig()
    {
        Device = new Device(new DeviceSettings { DataFolder = Path.Combine(folder.FullName, "data") });
        deviceScope = Device.Use(Device);
        Root = Path.Combine(folder.FullName, "assets");
        Directory.CreateDirectory(Root);
        World = new World(new FixedStepClock(Frame));
        AudioSystem.Of(World).Device = Audio;
        Loader = new AssetLoader(Root).AttachTo(World);
        Loader.AddImporter(new LengthClipImporter());
    }

    public World World { get; }

    public Device Device { get; }

    public NullAudioDevice Audio { get; } = new();

    public AssetLoader Loader { get; }

    public string Root { get; }

    /// <summary>Writes a silent clip of <paramref name="seconds"/> at asset path <paramref name="path"/>.</summary>
    public SoundRig WithClip(string path, double seconds) => WithFile(path + ".len", seconds.ToString(CultureInfo.InvariantCulture));

    public SoundRig WithFile(string relativeFile, string content)
    {
        var file = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        return this;
    }

    /// <summary>A manager built the way the game builds it, from a template; <paramref name="fields"/> are its stored settings.</summary>
    public SoundManager CreateManager(string fields = "")
    {
        var json = $$"""
            { "version": 1, "root": { "name": "SoundManager", "components": [ { "type": "Orbisk.SoundManager", "fields": { {{fields}} } } ] } }
            """;
        return ObjectTemplate.Parse(json, "test sound manager").Instantiate(World).GetComponent<SoundManager>()!;
    }

    public void Step(int frames = 1) => World.StepFrames(frames);

    public void Dispose()
    {
        deviceScope.Dispose();
        folder.Delete(recursive: true);
    }

    private sealed class LengthClipImporter : AssetImporter<AudioClip>
    {
        public LengthClipImporter()
            : base(".len")
        {
        }

        protected override AudioClip Import(AssetImportContext context) =>
            AudioClip.CreateSilent(context.Name, float.Parse(context.ReadAllText(), CultureInfo.InvariantCulture), frequency: 1000);
    }
}
