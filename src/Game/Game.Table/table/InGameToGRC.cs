/*
 * Builds one client envelope for each table decision and hands its bytes to the table's room link.
 * The typed send methods go through Send, which fills in the body, the type and, when one is
 * given, the serial; SendMsg then settles the serial, encodes and delivers. A true result means
 * the bytes were handed to the link without an exception, not that the server has received them.
 * The player's number and the room link are read anew for each message, so nothing about the room
 * or the account is kept here.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// Turns the table's decisions into client envelopes and sends them to the game-room server. A
/// client message that answers a server request carries that request's serial; all others 0.
/// </summary>
public sealed class InGameToGRC : TableBehaviour
{
    /// <summary>Called when an envelope could not be encoded or handed to the platform.</summary>
    public Action<CS_Answer, Exception>? SendFailed { get; set; }

    private static long MyGsn => GameData.userInfo.gsn;

    /// <summary>Encodes and sends; a failure is logged and reported, never thrown at the caller.</summary>
    public bool SendMsg(CS_Answer answer)
    {
        // A serial that was not set becomes 0 here; one that was set, even to 0, is left as it is.
        if (!answer.__isset.serial) answer.Serial = 0;
        try
        {
            // A false result or null bytes become an exception, so an encoding that fails quietly
            // takes the same path as one that throws: log, callback, false.
            if (!MatgoSerializer.Serialize(answer, out var bytes) || bytes == null)
                throw new InvalidOperationException("the envelope did not encode");
            // The link is asked of the table at each send, so it follows a room that opens or
            // closes. With no link installed the read throws, and the message ends in the catch
            // below.
            Table.RoomLink.SendToRoom(bytes);
            return true;
        }
        catch (Exception e)
        {
            AppLog.Error($"room message {answer.Type} not sent: {e.Message}");
            SendFailed?.Invoke(answer, e);
            return false;
        }
    }

    /// <summary>
    /// The type and the body set by attach must belong together, as nothing here checks the pair. A
    /// null serial stays unset and goes out as 0.
    /// </summary>
    private bool Send(eCS_TYPE type, Action<CS_Answer> attach, int? serial = null)
    {
        var a = new CS_Answer();
        attach(a);
        a.Type = type;
        if (serial is { } s) a.Serial = s;
        return SendMsg(a);
    }

    /// <summary>
    /// The serial travels inside the body, not on the envelope: a call with 7 sends a body serial
    /// of 7 and an envelope serial of 0.
    /// </summary>
    public bool SendNewWorld(int serial) => Send(eCS_TYPE.NewWorld, a => a.Newworld = new CS_NewWorld { Serial = serial });
    public bool SendStart(eSTART_TYPE type, int serial) => Send(eCS_TYPE.StartGame, a => a.Startgame = new CS_StartGame { Type = type }, serial);

    /// <summary>
    /// The index is narrowed to 16 bits, so it must fit in a short.
    /// </summary>
    public bool SendCardIndex(int index, bool timeout, int serial) =>
        Send(eCS_TYPE.AnsSelectCard, a => a.Ansselectcard = new CS_AnsSelectCard { Gsn = MyGsn, Card_idx = (short)index, Timeouted = timeout }, serial);

    public bool SendAnsSync(SC_Request request) => Send(eCS_TYPE.AnsSync, a => a.Anssync = new CS_AnsSync { Gsn = MyGsn }, request.Serial);

    public bool SendGeneralResult(eREQANS_TYPE type, bool result, int serial) =>
        Send(eCS_TYPE.AnsGeneral, a => a.Ansgeneral = new CS_AnsGeneral { Type = type, Gsn = MyGsn, Bool_1 = result, Timeouted = false }, serial);

    /// <summary>
    /// Goes out as a general answer of type CHOICE, with the player's pick in Bool_1 and the
    /// caller's serverBoolean in Bool_2.
    /// </summary>
    public bool SendChoiceCardResult(bool selectFirst, bool serverBoolean, int serial) =>
        Send(eCS_TYPE.AnsGeneral, a => a.Ansgeneral = new CS_AnsGeneral
        { Type = eREQANS_TYPE.CHOICE, Gsn = MyGsn, Bool_1 = selectFirst, Bool_2 = serverBoolean, Timeouted = false }, serial);

    public bool SendResult(bool isContinue, bool superDeal, bool toong) =>
        Send(eCS_TYPE.AnsResult, a => a.Ansresult = new CS_AnsResult { Gsn = MyGsn, MoreGame = isContinue, Timeouted = false, SuperDeal = superDeal, Toong = toong });

    public bool SendSunGame(int index, bool timeOut, int serial) =>
        Send(eCS_TYPE.SunGame, a => a.Sungame = new CS_SunGame { Gsn = MyGsn, Select = index, Timeouted = timeOut }, serial);

    public bool SendEmoticon(int idx, string effectCode) =>
        Send(eCS_TYPE.ShowEmoticon, a => a.Showemoticon = new CS_ShowEmoticon { EffectCode = effectCode, Index = idx });

    public bool SendAutoPlay(bool isAutoPlay) => Send(eCS_TYPE.SetAutoPlay, a => a.Setautoplay = new CS_SetAutoPlay { Isauto = isAutoPlay });
    public bool SendReserveExit(bool isReserved) => Send(eCS_TYPE.SetReserveExit, a => a.Setreserveexit = new CS_SetReserveExit { Isexit = isReserved });
    public bool SendReSync(int reason) => Send(eCS_TYPE.ReSync, a => a.Resync = new CS_ReSync { Reason = reason });
    /// <summary>
    /// Echoes the request's type and time in the body and its serial on the envelope, which ties
    /// the acknowledgement to that one request.
    /// </summary>
    public bool SendAnsAck(SC_Request request) => Send(eCS_TYPE.AnsAck, a => a.Ansack = new CS_AnsAck { Type = request.Type, Time = request.Time }, request.Serial);

    /// <summary>
    /// The gsn passed in is the opponent's; the player's own comes from MyGsn. The counts, date and
    /// key are copied from the history record unchanged.
    /// </summary>
    public bool SendLocalHistory(long gsn, fightHistory history) =>
        Send(eCS_TYPE.LocalHistory, a => a.Localhistory = new CS_LocalHistory
        {
            OtherGsn = gsn, MyWinCount = history.WinCount, MyLoseCount = history.LoseCount, MyGsn = MyGsn, Date = history.Date, Key = history.Key,
        });

    public bool SendReqFriend(long targetGsn) =>
        Send(eCS_TYPE.ReqFriend, a => a.Reqfriend = new CS_ReqFriend { Gsn = MyGsn, TargetGsn = targetGsn });

    /// <summary>Answers a friend request of <paramref name="target"/> (the requester).</summary>
    public bool SendAcceptFriend(long target, eFRIEND_ACCEPT_TYPE type) =>
        Send(eCS_TYPE.AcceptFriend, a => a.Acceptfriend = new CS_AcceptFriend { Gsn = target, Result = type });

    /// <summary>
    /// The room options the player changed: each switch is 0 off, 1 on or 2 unchanged (left out of
    /// the message); the voice is sent only when one is given.
    /// </summary>
    public bool SendSetRoom(int speedChange, int bgmChange, int effectChange, string? voiceType)
    {
        // Only the options that changed are assigned. With (1, 2, 0, null), fast speed is set to
        // true and effects to false, while music and voice are left out. A switch value other than
        // 0, 1 or 2 is sent as off, and the message goes out even when nothing changed.
        var set = new CS_SetRoom { Gsn = MyGsn };
        if (speedChange != 2) set.IsFastSpeed = speedChange == 1;
        if (bgmChange != 2) set.IsBGMOn = bgmChange == 1;
        if (effectChange != 2) set.IsEFFECTOn = effectChange == 1;
        if (!string.IsNullOrEmpty(voiceType)) set.VoiceType = voiceType;
        return Send(eCS_TYPE.SetRoom, a => a.Setroom = set);
    }

    /// <summary>
    /// The body is sent just as the caller filled it; no player number is added here.
    /// </summary>
    public bool SendMacroChatting(CS_MacroChatting data) => Send(eCS_TYPE.MacroChatting, a => a.Macrochatting = data);

    public bool SendGRCLevel(int level) =>
        Send(eCS_TYPE.GRCLevel, a => a.Grclevel = new CS_GRCLevel { Level = level, StoreType = QTL_Environment_0.Instance.GetStoreString() });

    public bool SendDoubleUpChance(bool isUp, int serial) =>
        Send(eCS_TYPE.DoubleUpChance, a => a.Doubleupchance = new CS_DoubleUpChance { Gsn = MyGsn, Isup = isUp }, serial);

    public bool SendSuperDeal(bool reject, bool timeout, int index, int serial) =>
        Send(eCS_TYPE.SuperDeal, a => a.Superdeal = new CS_SuperDeal { Reject = reject, Timeout = timeout, Index = index }, serial);

    public bool SendPlayOn(ePLAY_ON state) => Send(eCS_TYPE.PlayOn, a => a.Playon = new CS_AnsPlayOn { State = state });
}
