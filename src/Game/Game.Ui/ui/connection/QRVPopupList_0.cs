using Matgo.Core;

namespace Matgo.Game.Ui.Connection;

/// <summary>
/// The connection popups' records: one per kind, with the PC portal build's own records for the
/// two duplicate-login questions, and which kinds clear the screen of other popups first.
/// </summary>
public static class QRVPopupList_0
{
    public const string popDisconnect = "popDisconnect", popDisconnectNetwork = "popDisconnectNetwork",
        popDisconnectTimeOut = "popDisconnectTimeOut", popDisconnectDropout = "popDisconnectDropout",
        popConnectionError = "popConnectionError", popPatchNotice = "popPatchNotice", popMinorUpdate = "popMinorUpdate",
        popMajorUpdate = "popMajorUpdate", popDuplcationDisconnect = "popDuplcationDisconnect", popDuplcationAsk = "popDuplcationAsk",
        popDuplcationAskForPC = "popDuplcationAskForPC", popDuplcationWaitPC = "popDuplcationWaitPC",
        popDuplcationAskCI = "popDuplcationAskCI", popDuplcationAskCIForPC = "popDuplcationAskCIForPC",
        popPoiceNotice = "popPoiceNotice", popPoiceNoticeChoice = "popPoiceNoticeChoice", popSInputPass = "popSInputPass",
        popSInputSMS = "popSInputSMS", popSNomatch = "popSNomatch", popSOver = "popSOver", popSResend = "popSResend";

    /// <summary>The 21 records, in the list's order.</summary>
    public static readonly IReadOnlyList<string> Records =
    [
        popDisconnect, popDisconnectNetwork, popDisconnectTimeOut, popDisconnectDropout, popConnectionError, popPatchNotice,
        popMinorUpdate, popMajorUpdate, popDuplcationDisconnect, popDuplcationAsk, popDuplcationAskForPC, popDuplcationWaitPC,
        popDuplcationAskCI, popDuplcationAskCIForPC, popPoiceNotice, popPoiceNoticeChoice, popSInputPass, popSInputSMS,
        popSNomatch, popSOver, popSResend,
    ];

    /// <summary>The record a kind opens on this build; none for a kind outside the list.</summary>
    public static string? RecordOf(eQTL_QRV_POPUP kind)
    {
        var pc = QTL_Environment.Instance.isQuilnStorePC;
        return kind switch
        {
            eQTL_QRV_POPUP.DISCONNECT => popDisconnect,
            eQTL_QRV_POPUP.DISCONNECT_NETWORK => popDisconnectNetwork,
            eQTL_QRV_POPUP.DISCONNECT_TIMEOUT => popDisconnectTimeOut,
            eQTL_QRV_POPUP.DISCONNECT_DROPOUT => popDisconnectDropout,
            eQTL_QRV_POPUP.CONNECTION_ERROR => popConnectionError,
            eQTL_QRV_POPUP.PATCH_NOTICE => popPatchNotice,
            eQTL_QRV_POPUP.MINOR_UPDATE => popMinorUpdate,
            eQTL_QRV_POPUP.MAJOR_UPDATE => popMajorUpdate,
            eQTL_QRV_POPUP.DUPLICATION_DISCONNECT => popDuplcationDisconnect,
            eQTL_QRV_POPUP.DUPLICATION_ASK => pc ? popDuplcationAskForPC : popDuplcationAsk,
            eQTL_QRV_POPUP.DUPLICATION_JOIN_WAIT_PC => popDuplcationWaitPC,
            eQTL_QRV_POPUP.DUPLICATION_ASK_CI => pc ? popDuplcationAskCIForPC : popDuplcationAskCI,
            eQTL_QRV_POPUP.POLICE_NOTICE => popPoiceNotice,
            eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE => popPoiceNoticeChoice,
            eQTL_QRV_POPUP.SECU_INPUT_PASS => popSInputPass,
            eQTL_QRV_POPUP.SECU_INPUT_SMS => popSInputSMS,
            eQTL_QRV_POPUP.SECU_NOMATCH => popSNomatch,
            eQTL_QRV_POPUP.SECU_OVER_LIMIT => popSOver,
            eQTL_QRV_POPUP.SECU_RESEND => popSResend,
            _ => null,
        };
    }

    /// <summary>The kinds that first close every open popup of the manager.</summary>
    public static bool ClosesOthers(eQTL_QRV_POPUP kind) =>
        kind is eQTL_QRV_POPUP.DISCONNECT or eQTL_QRV_POPUP.DISCONNECT_NETWORK or eQTL_QRV_POPUP.DISCONNECT_TIMEOUT
            or eQTL_QRV_POPUP.DISCONNECT_DROPOUT or eQTL_QRV_POPUP.DUPLICATION_DISCONNECT;

    /// <summary>The records of the PC portal build's questions, which name the PC in their text.</summary>
    public static bool IsForPC(string record) => record is popDuplcationAskForPC or popDuplcationAskCIForPC;
}
