namespace Orbisk;

/// <summary>Outcome of the client's dependency check; only <see cref="Available"/> lets the services start.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}
