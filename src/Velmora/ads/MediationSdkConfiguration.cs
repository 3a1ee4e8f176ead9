namespace Orbisk;

/// <summary>What the mediation SDK reports once it has initialised.</summary>
public sealed record MediationSdkConfiguration(ConsentDialogState ConsentDialogState);
