using Velmora.Platform.Assets;

namespace Velmora.Platform.Audio;

/// <summary>WAV and Ogg Vorbis files as <see cref="AudioClip"/>s named after the last segment of their asset path.</summary>
internal sealed class AudioClipImporter : AssetImporter<AudioClip>
{
    public AudioClipImporter()
        : base(".wav", ".ogg")
    {
    }

    protected override AudioClip Import(AssetImportContext context)
    {
        using var stream = context.Open();
        return AudioClip.Decode(stream, context.Name);
    }
}
