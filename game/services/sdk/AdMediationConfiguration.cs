namespace Windlark.Service.Sdk;

/// <summary>What the ad-mediation SDK reports once it has initialised.</summary>
public sealed record AdMediationConfiguration(bool IsSuccessfullyInitialized, string UserId);
