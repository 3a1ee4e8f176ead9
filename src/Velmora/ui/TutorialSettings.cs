namespace Velmora;

/// <summary>Data asset of the tutorial hands' places, one entry per tutorial level; the first entry is the fallback.</summary>
public sealed class TutorialSettings
{
    public List<Tutorial> tutorials = new();

    /// <summary>The entry of the level named <paramref name="levelName"/>, else the first entry, else none.</summary>
    public Tutorial? Find(string levelName)
    {
        foreach (var t in tutorials)
        {
            if (t.level != null && string.Equals(t.level.Name, levelName, StringComparison.Ordinal)) return t;
        }

        return tutorials.Count > 0 ? tutorials[0] : null;
    }
}
