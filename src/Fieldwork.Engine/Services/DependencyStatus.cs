namespace Fieldwork.Engine.Services;

/// <summary>The answer of the backend's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}
