using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>
/// The follow-ups of chain steps that open the lobby's manual popups: the anonymous profile change
/// (cancelled or done) and the end of a daebak chance offer.
/// </summary>
public static class ChannelFollowUps
{
    /// <summary>Cancelled: a notice whose close lets the chain go on.</summary>
    public static void AnonymousProfileChangeCancelled() =>
        ChannelManualPopupList.Instance?.OpenChannelManualAnonymousProfileChangeErrorClose((_, _) =>
        {
            MobChannelScene.Instance?.OnNextAutoChannelPopup();
            return true;
        });

    /// <summary>Changed: a notice whose close reloads the lobby.</summary>
    public static void AnonymousProfileChanged() =>
        ChannelManualPopupList.Instance?.OpenChannelManualAnonymousProfileChangeClose((_, _) =>
        {
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
            return true;
        });

    /// <summary>The offer is over: a notice over the kept chance popup; its OK closes the chance popup, which lets the chain go on.</summary>
    public static void DaebakChanceFinished(Action closeChancePopup) =>
        ChannelManualPopupList.Instance?.OpenChannelManualDaebakChanceFinish((type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK && MobChannelScene.Instance is not null) closeChancePopup();
            return true;
        });
}
