namespace Orbisk;

/// <summary>Whether the mediation SDK found that a consent dialog applies to this user.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
