/*
 * Starts one coroutine per permission, both running the same routine, so neither request waits for
 * the other's answer.
 */
using System.Collections;

/// <summary>Asks Android for the notification permissions once and then tests each frame until granted.</summary>
public class NotificationPermission : Behaviour
{
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";
    public const string BroadcastCloseSystemDialogs = "android.permission.BROADCAST_CLOSE_SYSTEM_DIALOGS";

    protected override void Start()
    {
        StartCoroutine(RequestPermission(PostNotifications));
        StartCoroutine(RequestPermission(BroadcastCloseSystemDialogs));
    }

    private static IEnumerator RequestPermission(string permission)
    {
        // A permission already held ends the routine without a request. After a refusal the loop
        // below keeps testing, but does not ask again.
        if (Permissions.HasUserAuthorizedPermission(permission)) yield break;
        Permissions.RequestUserPermission(permission);
        while (!Permissions.HasUserAuthorizedPermission(permission)) yield return null;
    }
}
