using System.Text.Json.Serialization;

namespace Velmora;

/// <summary>Progress on the reward track: points towards the next reward and how often the track was filled.</summary>
public sealed class PointReward
{
    [JsonInclude] private int value;
    [JsonInclude] private int fullPointCount;

    public int Value => value;

    public int FullPointCount => fullPointCount;

    public void Add(int amount) => value += amount;

    public void UseAll()
    {
        value = 0;
        fullPointCount += 1;
    }

    public bool IsMax() => value >= Reward.requirePointReward;
}
