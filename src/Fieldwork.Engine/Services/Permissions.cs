namespace Fieldwork.Engine.Services;

/// <summary>Android runtime permissions, by their Android names ("android.permission.POST_NOTIFICATIONS").
/// On the desktop the user's answer is simulated: a requested permission is granted on the next frame unless
/// config/services.json lists it as denied.</summary>
public static class Permissions
{
    public static bool HasUserAuthorizedPermission(string permission) => SimulatedServices.Current.Permissions.IsGranted(permission);
    public static void RequestUserPermission(string permission) => SimulatedServices.Current.Permissions.Request(permission);
}
