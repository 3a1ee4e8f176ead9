namespace Orbisk;

/// <summary>The install-attribution SDK: one shared instance per API key.</summary>
public interface IAttributionSdk
{
    IAttribution SharedInstance(string apiKey);
}
