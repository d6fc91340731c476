namespace Fieldwork.Engine.Services;

/// <summary>Passed to the mediation SDK's initialised handlers.</summary>
public sealed class SdkConfiguration
{
    public bool IsSuccessfullyInitialized { get; init; }
    public string CountryCode { get; init; } = "";
}
