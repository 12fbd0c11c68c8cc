/*
 * Shows the table's popups in answer to server messages and to direct calls from the table. Awake
 * registers three message handlers, which unpack the request and pass it to a Show method; that
 * opens a record through OpenPrefab, which first closes the one before it. Prompts go through
 * Prompt, which also fills in the view, offers the peek area and starts the countdown, while
 * notices only receive a time-out. The shared state is lastNotiPopup, and ClosePrefab keeps it and
 * the countdown in step with what is open.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Prompts;

/// <summary>
/// The table's decision prompts and notices: at most one open at a time. Prompts answer the
/// server's general requests once, by a tap or by their countdown's default answer.
/// </summary>
public sealed class NotiPopupLayer : InGameLayer<NotiPopupLayer>
{
    /// <summary>
    /// Set only after a record has opened with an instance, and cleared when that record closes.
    /// The peek handlers use it to find the contents to hide.
    /// </summary>
    public InGamePopupPrefab? lastNotiPopup { get; private set; }
    public SceneObject? transViewArea;
    /// <summary>Where the board-peek button sits, clear of every pile (set by the table's builder).</summary>
    public System.Numerics.Vector2 peekAt = TableAnchors.Landscape.Peek;
    /// <summary>
    /// Alpha of the whole layer while the peek area is held down.
    /// </summary>
    public float transparentView = 0.3f;
    public CanvasGroup? notiCanvasGroup;

    public readonly InGamePopupPrefab noti_Shake = new(), wait_Eat = new(), wait_GUKJIN = new(), wait_GoStop = new(), wait_4Card = new(),
        noti_DrawSub4Card = new(), noti_DrawAll4Card = new(), popup_GoStop = new(), popup_4Card = new(), popup_Eat = new(),
        popup_Gukjin = new(), popup_Shake = new(), noti_BBuck = new(), noti_MissionFailed = new(), noti_MissionSuccess = new(), noti_WaitUser = new();

    private ITableAudio Audio => Table.Audio;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.NOTIPOPUP;
    public override bool NeedDarkBG() => false;
    public override void OnClickBG() { }

    protected override void Awake()
    {
        base.Awake();
        notiCanvasGroup ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        // Runs before the receivers are registered, so no message reaches a handler ahead of it.
        NotiPopupViews.Fill(this);
        var from = Table.Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.NotifyGeneral, MsgNotifyGeneral);
        from.RegistReceiver(eSC_TYPE.ReqGeneral, MsgReqGeneral);
        from.RegistReceiver(eSC_TYPE.NotifyShaked, MsgNotifyShaked);
        HideTransViewArea();
    }

    public float MsgNotifyGeneral(SC_Request request)
    {
        // Auto play is unlocked before the body is checked, so even a message without one releases
        // it.
        Table.AutoPlay.UnLockAutoPlay();
        var n = request.Notifygeneral;
        if (n == null) return 0;
        if (n.Notify_enum == eNOTIFY_GENERAL_TYPE.ERASE)
        {
            CloseLastPrefab();
            return 0;
        }
        return ShowNotiGeneral(n.Notify_enum, n.Money);
    }

    public float MsgReqGeneral(SC_Request request)
    {
        Table.AutoPlay.UnLockAutoPlay();
        var r = request.Reqgeneral;
        if (r == null) return 0;
        // Handed to the prompt together with the request's values, since the prompt gives its
        // answer later, after this handler has returned.
        int serial = request.Serial;
        // The request's general-purpose fields change meaning with the type: Int16_1 is a month
        // for CHONGTONG but the go count for GOSTOP, and Bool_1 is the crack flag for MOVEGUKJIN
        // but the cap score flag for GOSTOP. A type without a case shows nothing.
        switch (r.Type)
        {
            case eREQANS_TYPE.CHONGTONG:
                Audio.PlaySfx("SfxNotifyChongtong");
                Show4CARD(r.Int16_1, serial);
                Audio.PlaySfx("SfxNotifyBox");
                break;
            case eREQANS_TYPE.CHOICE:
                ShowChoice(LowByte(r.Hwatu_id_1), LowByte(r.Hwatu_id_2), r.Bool_1, serial);
                Audio.PlaySfx("SfxNotifyBox");
                break;
            case eREQANS_TYPE.MOVEGUKJIN:
                ShowGUKJIN(r.Bool_1, serial);
                Audio.PlaySfx("SfxNotifyBox");
                break;
            case eREQANS_TYPE.SHAKE:
                Audio.PlaySfx("SfxNotifyBox");
                ShowShake(LowByte(r.Hwatu_id_1), LowByte(r.Hwatu_id_2), LowByte(r.Hwatu_id_3), LowByte(r.Hwatu_id_4), serial);
                break;
            case eREQANS_TYPE.GOSTOP:
                Audio.PlaySfx("SfxNotifyBox");
                ShowGoStop(r.Int16_1, r.Money, (eGO_TYPE)r.Int16_2, r.Str_1 ?? "", serial, r.Bool_1, r.Bool_2, r.Bool_3);
                break;
        }
        return 0;
    }

    public float MsgNotifyShaked(SC_Request request)
    {
        // Unlike the general messages, a missing body or unknown seat throws here. Both are
        // checked before the notice opens, so a failure leaves the current popup in place.
        var s = request.Notifyshaked ?? throw new InvalidOperationException("a shake notice without its body");
        var seat = Table.Seats?.GetUserInfo(s.Gsn) ?? throw new InvalidOperationException($"no seat for shaker {s.Gsn}");
        var shown = OpenNotice<NotiPopup_NotiShake>(noti_Shake, NotiPopup_Base.Const.TIMEOUT_SHAKED);
        byte d = LowByte(s.Hwatu_id_4);
        shown?.SetShake(LowByte(s.Hwatu_id_1), LowByte(s.Hwatu_id_2), LowByte(s.Hwatu_id_3), d);
        Audio.PlaySfx("SfxNotifyShake");
        // A back card as the fourth id selects the three-card voice; any other id selects the
        // four-card one.
        Audio.PlayVoice(d == tHWATU_ID.BACK.id ? "VoicePlayer3Hndl" : "VoicePlayer4Hndl", seat.displayType);
        return NotiPopup_Base.Const.TIMEOUT_SHAKED;
    }

    /// <summary>
    /// Card ids arrive as shorts but are used as bytes. The mask drops the high byte, so 0x0105
    /// becomes 5 and -1 becomes 255.
    /// </summary>
    private static byte LowByte(short v) => (byte)(v & 0xFF);

    public void Show4CARD(int month, int serial) =>
        Prompt<NotiPopup_4Card>(popup_4Card, p => p.Set4CARD(month, serial));

    public void ShowChoice(byte id1, byte id2, bool serverBoolean, int serial) =>
        Prompt<NotiPopup_Eat>(popup_Eat, p => p.SetCard(id1, id2, serverBoolean, serial));

    public void ShowGUKJIN(bool crack, int serial) =>
        Prompt<NotiPopup_GUKJIN>(popup_Gukjin, p => p.SetMoveGUKJIN(crack, serial));

    public void ShowShake(byte a, byte b, byte c, byte d, int serial) =>
        Prompt<NotiPopup_Shake>(popup_Shake, p =>
        {
            p.SetShake(a, b, c, d, serial);
            Table.Dealer?.ShakeScaleTo();
        });

    /// <summary>
    /// Besides opening the prompt, dims bak texts that don't matter to this decision. The flags
    /// arrive in the order cap, pee, ten, which differs from the order of the checks below.
    /// </summary>
    public void ShowGoStop(int goCount, long money, eGO_TYPE goType, string msg, int serial, bool hasCapScore, bool hasPeeScore, bool hasTenScore)
    {
        Prompt<NotiPopup_GoStop>(popup_GoStop, p => p.SetGostop(goCount, money, goType, msg, serial));
        Audio.PlaySfx("SfxNotifyDecision");
        if (goCount > 2) Audio.PlaySfx("SfxNotifyGoStop");
        if (Table.GameType != eGAME_TYPE.GOSTOP || Table.Seats is not { } seats) return;
        foreach (var seat in seats.userInfoList)
        {
            var noti = GroupNotiOf(seat.displayType);
            if (noti == null) continue;
            bool mine = seat.IsMySeat;
            // False dims, as RestoreBakTexts passes true for full colour. The player's own seat is
            // dimmed in all three texts; another seat keeps a text only if its flag is set. With
            // only hasCapScore true, opponents keep the cap text and lose the other two.
            if (mine || !hasCapScore) noti.SetBakCapTextDim(false);
            if (mine || !hasTenScore) noti.SetBakTenTextDim(false);
            if (mine || !hasPeeScore) noti.SetBakPeeTextDim(false);
        }
    }

    /// <summary>Brings the bak texts of every seat back to full colour (after a go).</summary>
    public void RestoreBakTexts()
    {
        if (Table.GameType != eGAME_TYPE.GOSTOP || Table.Seats is not { } seats) return;
        foreach (var seat in seats.userInfoList)
        {
            var noti = GroupNotiOf(seat.displayType);
            noti?.SetBakCapTextDim(true);
            noti?.SetBakTenTextDim(true);
            noti?.SetBakPeeTextDim(true);
        }
    }

    private GroupNoti? GroupNotiOf(eDISPLAY_TYPE seat) => Table.Dealer?.GetGroupNoi(seat);

    /// <summary>
    /// Opening must come first: it closes the previous prompt, which stops the shared MY_POPUP
    /// timer, and it hides the peek area. SetTimer then starts the timer and shows the area again.
    /// Without an instance or a matching component, nothing is filled in or timed.
    /// </summary>
    private void Prompt<T>(InGamePopupPrefab record, Action<T> fill) where T : NotiPopup_Prompt
    {
        var p = OpenNotice<T>(record, 0);
        if (p == null) return;
        fill(p);
        SetTimer(p);
    }

    /// <summary>The countdown of a prompt: its time-out answers the default unless the prompt has closed.</summary>
    private void SetTimer(NotiPopup_Prompt prompt)
    {
        ShowTransViewArea();
        Table.Effects.StartTimer(eTIMER_TYPE.MY_POPUP, () =>
        {
            // The callback holds on to its own prompt, so a late call after that prompt has closed
            // does nothing, even if another is open by then.
            if (!prompt.IsOpenPrompt) return;
            // Letting a prompt run out switches the player to auto play, except for go or stop.
            // The test stands before OnTimeout, while the prompt is still open.
            if (!popup_GoStop.isOpen) Table.AutoPlay.EnableUserAutoPlay(true, reserveExit: false);
            prompt.OnTimeout();
        }, null, 10);
    }

    /// <summary>
    /// Null when the record has no instance after opening or its view lacks the component; callers
    /// use ?. or test for it.
    /// </summary>
    private T? OpenNotice<T>(InGamePopupPrefab record, float timeOut) where T : NotiPopup_Base
    {
        OpenPrefab(record, timeOut);
        return record.instance?.GetComponent<T>();
    }

    public float ShowNotiGeneral(eNOTIFY_GENERAL_TYPE type, long money)
    {
        switch (type)
        {
            case eNOTIFY_GENERAL_TYPE.WAIT_CHOICE_CARD:
            case eNOTIFY_GENERAL_TYPE.WAIT_MOVE_GUKJIN:
            case eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP:
            case eNOTIFY_GENERAL_TYPE.WAIT_CHONGTONG:
                Audio.PlaySfx("SfxNotifyBox");
                // The enclosing cases admit just four types, so the discard arm stands for
                // WAIT_CHONGTONG.
                var record = type switch
                {
                    eNOTIFY_GENERAL_TYPE.WAIT_CHOICE_CARD => wait_Eat,
                    eNOTIFY_GENERAL_TYPE.WAIT_MOVE_GUKJIN => wait_GUKJIN,
                    eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP => wait_GoStop,
                    _ => wait_4Card,
                };
                // Waiting notices get a time-out of 0 and stay tracked in lastNotiPopup, so an
                // ERASE message or the next popup closes them.
                OpenPrefab(record, 0);
                if (type == eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP) record.instance?.GetComponent<NotiPopup_WaitGoStop>()?.SetMoney(money);
                return 0;
            case eNOTIFY_GENERAL_TYPE.NOTI_CHONGTONG_SUBDECK:
                OpenPrefab(noti_DrawSub4Card, NotiPopup_Base.Const.TIMEOUT_CHONGTONG);
                // The same constant goes to the notice and back to the caller, so the two must be
                // changed together.
                return NotiPopup_Base.Const.TIMEOUT_CHONGTONG;
            case eNOTIFY_GENERAL_TYPE.NOTI_CHONGTONG_ALL:
                OpenPrefab(noti_DrawAll4Card, NotiPopup_Base.Const.TIMEOUT_CHONGTONG);
                return NotiPopup_Base.Const.TIMEOUT_CHONGTONG;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Returns 1 for a notice it handles, whatever TIMEOUT_MONEY is, and 0 for other types.
    /// </summary>
    public float ShowRaceNotiy(eRACESTREAM_NOTIFY type, long money, bool isMy, bool overflow)
    {
        switch (type)
        {
            case eRACESTREAM_NOTIFY.FIRST_BBUCK or eRACESTREAM_NOTIFY.SECOND_BBUCK or eRACESTREAM_NOTIFY.THIRD_BBUCK:
                OpenNotice<NotiPopup_RaceNotify>(noti_BBuck, NotiPopup_Base.Const.TIMEOUT_MONEY)?.SetMoney(type, money, isMy, overflow);
                return 1;
            case eRACESTREAM_NOTIFY.MISSION_SUCCESS:
                if (isMy) Audio.PlayVoice("VoicePlayerMissionS", eDISPLAY_TYPE.MY);
                // A mission completed by someone else is shown to this player as a failed one; the
                // voice is kept for the player's own success.
                OpenNotice<NotiPopup_Mission>(isMy ? noti_MissionSuccess : noti_MissionFailed, NotiPopup_Base.Const.TIMEOUT_MONEY)?.SetMoney(money, isMy, overflow);
                return 1;
            default:
                return 0;
        }
    }

    public float ShowUserWait()
    {
        Audio.PlaySfx("SfxNotifyBox");
        OpenPrefab(noti_WaitUser, 0);
        return 0;
    }

    public override void CleanUp()
    {
        HideTransViewArea();
        CloseLastPrefab();
    }

    /// <summary>
    /// The old popup must close before the new one opens: in the reverse order, reopening the same
    /// record would close it again. lastNotiPopup is set last and stays null if no instance came
    /// about.
    /// </summary>
    public void OpenPrefab(InGamePopupPrefab record, float timeOut)
    {
        HideTransViewArea();
        CloseLastPrefab();
        base.OpenPrefab(record);
        if (record.instance == null) return;
        record.instance.GetComponent<NotiPopup_Base>()?.InitNotiPopup(this, timeOut);
        // Puts the popup at child index 10, or at the end when there are fewer children: four
        // children give index 3.
        record.instance.Transform.SiblingIndex = Math.Min(10, Transform.ChildCount - 1);
        lastNotiPopup = record;
    }

    /// <summary>
    /// Only a record that was open and carries a prompt stops the countdown, so closing a plain
    /// notice doesn't touch the timer. The state is read before the base call, which does the
    /// actual closing.
    /// </summary>
    public override void ClosePrefab(InGamePopupPrefab record)
    {
        if (lastNotiPopup == record) lastNotiPopup = null;
        bool wasOpen = record.isOpen;
        // A prompt closed by any route takes its countdown along, so no stale default answer follows.
        if (wasOpen && record.instance?.GetComponent<NotiPopup_Prompt>() != null) Table.Effects.StopTimer(eTIMER_TYPE.MY_POPUP);
        base.ClosePrefab(record);
    }

    public void CloseLastPrefab()
    {
        HideTransViewArea();
        // A record that is already closed is merely forgotten, so ClosePrefab isn't run on it a
        // second time.
        if (lastNotiPopup is { isOpen: true } last) ClosePrefab(last);
        else lastNotiPopup = null;
    }

    public void ShowTransViewArea()
    {
        if (notiCanvasGroup != null) notiCanvasGroup.Alpha = 1;
        TableKit.Show(transViewArea, true);
    }

    public void HideTransViewArea()
    {
        // Alpha is reset here too, because a popup may close while the peek area is still held;
        // otherwise the next one would open half transparent.
        if (notiCanvasGroup != null) notiCanvasGroup.Alpha = 1;
        TableKit.Show(transViewArea, false);
    }

    /// <summary>
    /// Fades the layer and hides the popup's contents but closes nothing, so the countdown keeps
    /// running while the player looks at the table.
    /// </summary>
    public void OBB_OnPointDownTransArea()
    {
        if (notiCanvasGroup != null) notiCanvasGroup.Alpha = transparentView;
        TableKit.Show(lastNotiPopup?.instance?.GetComponent<NotiPopup_Base>()?.hideContents, false);
    }

    /// <summary>
    /// Undoes the press on whichever popup is the last one now, which need not be the one that was
    /// open when the press began.
    /// </summary>
    public void OBB_OnPointUpTransArea()
    {
        if (notiCanvasGroup != null) notiCanvasGroup.Alpha = 1;
        TableKit.Show(lastNotiPopup?.instance?.GetComponent<NotiPopup_Base>()?.hideContents, true);
    }
}

/// <summary>The press-and-hold area that lets the player look at the table under a prompt.</summary>
public sealed class PeekArea : TableBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Looks the layer up on each press and does nothing when the table has none.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Table.Layer<NotiPopupLayer>()?.OBB_OnPointDownTransArea();
    public void OnPointerUp(PointerEventData eventData) => Table.Layer<NotiPopupLayer>()?.OBB_OnPointUpTransArea();
}
