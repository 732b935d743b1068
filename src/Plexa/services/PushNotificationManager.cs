using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>The SDK's notification hook; this build schedules none, so its status is empty and there is nothing to delete.</summary>
[ExecutionOrder(-10)]
public sealed class PushNotificationManager : BaseManager
{
    public string GetStatus() => "";

    public void DeleteNotification(string key) { }
}
