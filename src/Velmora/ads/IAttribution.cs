namespace Orbisk;

/// <summary>An attribution connection; opt in before connecting when the user's consent is needed.</summary>
public interface IAttribution
{
    void OptIn();

    void Connect();
}
