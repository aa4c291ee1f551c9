namespace Snowpack.Platform;

/// <summary>Whether the analytics SDK family can run on this device: 0 available, anything else a reason it cannot.</summary>
public enum DependencyStatus
{
    Available = 0,
    Disabled = 1,
    Invalid = 2,
    Missing = 3,
    PermissionDenied = 4,
    UpdateRequired = 5,
    Updating = 6,
    Other = 7,
}

/// <summary>The analytics SDK family's start-up: the dependency check and the collection switch.</summary>
public interface IAnalyticsApp
{
    /// <summary>Checks (and where it can, fixes) what the SDK family needs on the device.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    void SetCollectionEnabled(bool enabled);

    bool CollectionEnabled { get; }
}
