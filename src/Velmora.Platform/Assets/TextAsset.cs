namespace Velmora.Platform.Assets;

/// <summary>A packaged text file (".txt", or ".json" read as text): its content as it stands.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Text;
}
