/*
 * Plays both the attribution SDK and the instance it hands out, so one ordered list holds calls to
 * either.
 */
using Orbisk;

namespace Velmora.Tests.ads;

public sealed class FakeAttributionSdk : IAttributionSdk, IAttribution
{
    public List<string> Calls { get; } = new();

    public IAttribution SharedInstance(string apiKey)
    {
        Calls.Add($"instance {apiKey}");
        return this;
    }

    public void OptIn() => Calls.Add("opt in");

    public void Connect() => Calls.Add("connect");
}
