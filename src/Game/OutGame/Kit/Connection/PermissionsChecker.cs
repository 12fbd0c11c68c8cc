/*
 * Holds back the start until the device permissions, and for the partner platform also the
 * publisher policy, are accepted. PermissionsChecker queues one portal request as a waterfall task
 * and ends in OnEnd, which continues or exits the app. PublisherPolicyChecker wraps it: it applies
 * a stored agreement first, then passes the policy check as the permission success callback.
 */
using Matgo.Core;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>Asks the portal SDK for the device permissions; the start goes on only when they are granted.</summary>
public sealed class PermissionsChecker : QTL.Waterfall
{
    private readonly IConnectPortal qnHandle;
    private readonly Action? onSuccess;

    private PermissionsChecker(IConnectPortal handle, Action? onSuccess)
    {
        qnHandle = handle;
        this.onSuccess = onSuccess;
    }

    public static void Run(IConnectPortal handle, Action? onSuccess) => new PermissionsChecker(handle, onSuccess).ImplRun();

    public void ImplRun()
    {
        // The task has to be queued before Start, which receives OnEnd as the final step.
        AddTask(ChekQNPermisionTask);
        Start(OnEnd);
    }

    /// <summary>
    /// A refusal becomes an exception only to mark failure; OnEnd tests it for null and doesn't
    /// show its message.
    /// </summary>
    private void ChekQNPermisionTask(Action<Exception?> next) =>
        qnHandle.CheckQNPermission(GetAndroidPermission(), (_, success) => next(success ? null : new UnauthorizedAccessException("Permission denied")));

    /// <summary>
    /// Both lists are the same except for READ_CONTACTS, which is not requested when isPindu is
    /// set.
    /// </summary>
    public static IReadOnlyList<Constants.Android.Permission> GetAndroidPermission() => QTL_Environment.Instance.isPindu
        ? new[]
        {
            Constants.Android.Permission.GET_ACCOUNTS, Constants.Android.Permission.READ_PHONE_STATE, Constants.Android.Permission.READ_PHONE_NUMBERS,
            Constants.Android.Permission.READ_EXTERNAL_STORAGE, Constants.Android.Permission.WRITE_EXTERNAL_STORAGE,
        }
        : new[]
        {
            Constants.Android.Permission.GET_ACCOUNTS, Constants.Android.Permission.READ_CONTACTS, Constants.Android.Permission.READ_PHONE_STATE,
            Constants.Android.Permission.READ_PHONE_NUMBERS, Constants.Android.Permission.READ_EXTERNAL_STORAGE, Constants.Android.Permission.WRITE_EXTERNAL_STORAGE,
        };

    private void OnEnd(Exception? error)
    {
        if (error != null) QtlUtil.FunctionUtil.OnAppExit();
        else onSuccess?.Invoke();
    }
}

/// <summary>The partner social platform's gate: the stored agreement, the permissions, then the publisher policy.</summary>
public static class PublisherPolicyChecker
{
    public static void Run(IConnectPortal handle, Action onSuccess)
    {
        if (UserDefault.GetIsAgreeExternPolicyPerDevice())
        {
            handle.SetAllPolicyWithPush();
            // Cleared once applied, so a stored agreement is used for one start only.
            UserDefault.ClearIsAgreeExternPolicyPerDevice();
        }
        // The policy is checked only after the permissions are granted, and onSuccess runs only
        // when both pass.
        PermissionsChecker.Run(handle, () => handle.CheckPublisherPolicy((_, success) =>
        {
            if (success) onSuccess();
            else QtlUtil.FunctionUtil.OnAppExit();
        }));
    }
}
