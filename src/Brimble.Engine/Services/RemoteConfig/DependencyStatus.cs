namespace Brimble.Engine.Services;

/// <summary>What a service's check of its needs on the device answered.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is there; it may be used.</summary>
    Available,
    /// <summary>A component the service needs is switched off on the device.</summary>
    UnavailableDisabled,
    /// <summary>A component the service needs is missing.</summary>
    UnavailableMissing,
    /// <summary>Unavailable for another reason, or the check has not answered yet.</summary>
    UnavailableOther,
}
