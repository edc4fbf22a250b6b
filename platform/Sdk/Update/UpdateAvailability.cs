/*
 * Carries ReadFeed's version comparison to StartUpdate, which accepts only UpdateAvailable.
 */
namespace Dumbwaiter.Sdk.Update;

public enum UpdateAvailability
{
    Unknown = 0,
    UpdateNotAvailable = 1,
    UpdateAvailable = 2,
    DeveloperTriggeredUpdateInProgress = 3,
}
