using System.Text.Json.Serialization;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// The player's whole persistent state, saved as the file "vm-user". The stored members and their order are the
/// file format: change them only together with a reader for old files.
/// </summary>
public sealed class User : IJsonOnDeserialized
{
    [JsonInclude] private int levelCompleteCount;
    [JsonInclude] private int paintFrameSkinIndex;
    [JsonInclude] private PointReward pointReward = new();
    [JsonInclude] private SurpriseReward surpriseReward = new();

    // One entry per test, by 1-based test number. Written with no nulls: absent array → [], absent entry → "".
    [JsonInclude, JsonConverter(typeof(NullFreeStringArrayConverter))]
    private string?[]? testGroups;

    /// <summary>Levels completed; also the index of the next level to play.</summary>
    public int LevelCompleteCount
    {
        get => levelCompleteCount;
        set => levelCompleteCount = value;
    }

    public int PaintFrameSkinIndex
    {
        get => paintFrameSkinIndex;
        set => paintFrameSkinIndex = value;
    }

    public PointReward PointReward => pointReward;

    public SurpriseReward SurpriseReward => surpriseReward;

    public bool TestGroupAssigned => testGroups is { Length: > 0 };

    /// <summary>The stored test groups as they are (null when never assigned).</summary>
    public IReadOnlyList<string?>? TestGroups => testGroups;

    /// <summary>1-based; null when the array is missing or too short.</summary>
    public string? GetTestGroup(int index) =>
        testGroups != null && index >= 1 && testGroups.Length >= index ? testGroups[index - 1] : null;

    public void SetTestGroupCount(int count) => testGroups = new string?[Math.Max(0, count)];

    /// <summary>1-based; an absent value is stored as the empty string; an index out of range does nothing.</summary>
    public void SetTestGroup(int index, string? value)
    {
        if (testGroups != null && index >= 1 && testGroups.Length >= index) testGroups[index - 1] = value ?? "";
    }

    // A file may say null for a nested record; the game relies on both being there.
    void IJsonOnDeserialized.OnDeserialized()
    {
        pointReward ??= new PointReward();
        surpriseReward ??= new SurpriseReward();
        // Only a damaged file holds a negative count, and it names no level of any bundle.
        if (levelCompleteCount < 0)
        {
            Log.Warning($"the save's levelCompleteCount {levelCompleteCount} is below zero; play starts at the first level");
            levelCompleteCount = 0;
        }
    }
}
