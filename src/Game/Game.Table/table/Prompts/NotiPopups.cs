/*
 * Holds the behaviour of the table's notices: opening, closing, filling in content and sending the
 * player's answer. InitNotiPopup opens a notice and may start an auto-close, and AnimationClose
 * hands the closing back to the layer. Notices that ask something derive from NotiPopup_Prompt:
 * their Set method stores the request's serial through Arm, and a tap, a timeout or a recorded
 * answer then goes through Answer, which sends once and closes. The Set methods must run for each
 * new request, because they replace the previous content and make the prompt answerable again.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Prompts;

/// <summary>One notice of <see cref="NotiPopupLayer"/>; deactivating it stops its pending auto-close.</summary>
public class NotiPopup_Base : TableBehaviour
{
    public static class Const
    {
        public const float TIMEOUT_MONEY = 1.0f;
        public const float TIMEOUT_CHONGTONG = 2.0f;
        public const float TIMEOUT_TOPNOTI = 2.0f;
        public const float TIMEOUT_SHAKED = 0.7f;
    }

    public SceneObject? hideContents;
    public NotiPopupLayer? myLayer;

    /// <summary>
    /// AutoClose ends in the layer's CloseLastPrefab, which is not told who asked. A wait left
    /// running after this notice is gone could therefore close the one opened after it.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    /// <summary>
    /// An autoCloseTime of 0 starts no wait, so the notice stays until something else closes it.
    /// The contents are shown again in case they were hidden when the notice was last on screen.
    /// </summary>
    public virtual void InitNotiPopup(NotiPopupLayer layer, float autoCloseTime)
    {
        myLayer = layer;
        if (autoCloseTime != 0) StartRoutine(AutoClose(autoCloseTime));
        AnimationOpen();
        TableKit.Show(hideContents, true);
    }

    private IEnumerator AutoClose(float seconds)
    {
        // The close is virtual, so a subclass's override also runs here; false leaves the table's
        // countdowns going.
        yield return new WaitForSeconds(seconds);
        AnimationClose(false);
    }

    public virtual void AnimationOpen()
    {
        Transform.LocalScale = new Vector3(0.85f);
        // The tween is registered under this popup so that AnimationClose can kill it by the same
        // key.
        Tweens.To(() => Transform.LocalScale.X, v => Transform.LocalScale = new Vector3(v), 1f, 0.15f, this);
    }

    public virtual void AnimationClose(bool needTimerStop)
    {
        // The opening tween goes first, otherwise it could keep writing the scale after the reset.
        // The reset leaves the object at full size even when it closes halfway through opening.
        Tweens.Kill(this);
        Transform.LocalScale = Vector3.One;
        myLayer?.CloseLastPrefab();
        if (needTimerStop) Table.Effects.StopAllTimer();
    }

    public void ScaleUpdate(float x, float y, float z) => Transform.LocalScale = new Vector3(x, y, z);
}

/// <summary>A notice that asks the player: it keeps the request's serial and answers it once.</summary>
public abstract class NotiPopup_Prompt : NotiPopup_Base
{
    public int serial;
    /// <summary>
    /// Set by the first answer and cleared by Arm alone, so it spans one request and not the
    /// popup's lifetime.
    /// </summary>
    private bool answered;

    /// <summary>
    /// True while the request is unanswered, this object is still the layer's latest popup and it
    /// is active. A popup that has been replaced counts as closed even if nobody answered it.
    /// </summary>
    public bool IsOpenPrompt => !answered && myLayer?.lastNotiPopup?.instance == SceneObject && SceneObject.ActiveSelf;

    /// <summary>
    /// Called by every prompt's Set method; without it a reused popup would keep the old serial and
    /// swallow the new answer.
    /// </summary>
    protected void Arm(int requestSerial)
    {
        serial = requestSerial;
        answered = false;
    }

    /// <summary>Sends the answer unless this request was already answered, then closes with the countdowns.</summary>
    protected void Answer(Action<InGameToGRC> send)
    {
        if (answered) return;
        // Marked before sending, so a second call arriving during the send or the close finds it
        // answered and does nothing.
        answered = true;
        send(Table.Scene.toGRC);
        AnimationClose(true);
    }

    /// <summary>
    /// Each prompt picks its own default and sends it through the same method as a tap, so a late
    /// timeout after an answer sends nothing.
    /// </summary>
    public abstract void OnTimeout();

    /// <summary>A replayed table answers with the recorded answer, closing the prompt as a tap would.</summary>
    public void AnswerRecorded(CS_Answer recorded) => Answer(to => to.SendMsg(recorded));
}

public sealed class NotiPopup_4Card : NotiPopup_Prompt
{
    public Image? hwatu1, hwatu2, hwatu3, hwatu4;

    public void Set4CARD(int month, int requestSerial)
    {
        var images = new[] { hwatu1, hwatu2, hwatu3, hwatu4 };
        // Four consecutive ids make up a month, counted from zero: month 2 gives 8, 9, 10 and 11.
        for (int i = 0; i < 4; i++) TableKit.SetCard(images[i], month * 4 + i);
        Arm(requestSerial);
    }

    /// <summary>
    /// The flag says whether the hand ends with the chongtong, so going on sends false and stopping
    /// sends true, the reverse of the go/stop prompt.
    /// </summary>
    public void OnSelect4CardGO() => Answer(to => to.SendGeneralResult(eREQANS_TYPE.CHONGTONG, false, serial));
    public void OnSelect4CardSTOP() => Answer(to => to.SendGeneralResult(eREQANS_TYPE.CHONGTONG, true, serial));
    public override void OnTimeout() => OnSelect4CardSTOP();
}

public sealed class NotiPopup_Eat : NotiPopup_Prompt
{
    public Image? hwatu1, hwatu2;
    public SceneObject? missionIcon1, missionIcon2;
    public bool isSwap, serverBoolean;
    public byte leftCard, rightCard;

    public void SetCard(byte id1, byte id2, bool serverFlag, int requestSerial)
    {
        TableKit.Show(missionIcon1, false);
        TableKit.Show(missionIcon2, false);
        // The lower id goes left. With id1 = 20 and id2 = 17 the cards swap: 17 left, 20 right.
        // The comparison is signed, so ids from 128 up count as negative; equal ids do not swap.
        isSwap = (sbyte)id2 < (sbyte)id1;
        leftCard = isSwap ? id2 : id1;
        rightCard = isSwap ? id1 : id2;
        TableKit.SetCard(hwatu1, leftCard);
        TableKit.SetCard(hwatu2, rightCard);
        if (Table.Reactions.IsMissionCard(new tHWATU_ID(leftCard))) TableKit.Show(missionIcon1, true);
        if (Table.Reactions.IsMissionCard(new tHWATU_ID(rightCard))) TableKit.Show(missionIcon2, true);
        serverBoolean = serverFlag;
        Arm(requestSerial);
    }

    /// <summary>
    /// The flag sent means "the first requested card", not "the left one". In the swapped case 20
    /// and 17, tapping left sends false for 17 and tapping right sends true for 20.
    /// </summary>
    public void OnEatSelectCard1() => Answer(to => to.SendChoiceCardResult(!isSwap, serverBoolean, serial));
    public void OnEatSelectCard2() => Answer(to => to.SendChoiceCardResult(isSwap, serverBoolean, serial));
    /// <summary>
    /// Falls to the left card, which is the lower id of the two.
    /// </summary>
    public override void OnTimeout() => OnEatSelectCard1();
}

public sealed class NotiPopup_GUKJIN : NotiPopup_Prompt
{
    public SceneObject? CrackTEN;
    public bool crackTENBAK;

    public void SetMoveGUKJIN(bool crack, int requestSerial)
    {
        Arm(requestSerial);
        crackTENBAK = crack;
        TableKit.Show(CrackTEN, crack);
    }

    public void OnSelectMoveYes() => Answer(to => to.SendGeneralResult(eREQANS_TYPE.MOVEGUKJIN, true, serial));
    public void OnSelectMoveNo() => Answer(to => to.SendGeneralResult(eREQANS_TYPE.MOVEGUKJIN, false, serial));

    public override void OnTimeout()
    {
        // The default is to move the card, except when the request carried the warning that the
        // badge shows.
        if (crackTENBAK) OnSelectMoveNo();
        else OnSelectMoveYes();
    }
}

/// <summary>The seven card images of a shake: four for a four-card shake, three when the fourth is the back.</summary>
public sealed class ShakeCards
{
    public Image? hwatu4_a, hwatu4_b, hwatu4_c, hwatu4_d, hwatu3_a, hwatu3_b, hwatu3_c;

    public void Set(byte a, byte b, byte c, byte d)
    {
        // A back card in the fourth place marks a three-card shake. The flag drives both rows in
        // opposite ways, so exactly one is visible even when the popup last showed the other kind.
        bool three = d == tHWATU_ID.BACK.id;
        foreach (var i in new[] { hwatu4_a, hwatu4_b, hwatu4_c, hwatu4_d }) TableKit.Show(i?.SceneObject, !three);
        foreach (var i in new[] { hwatu3_a, hwatu3_b, hwatu3_c }) TableKit.Show(i?.SceneObject, three);
        if (three)
        {
            TableKit.SetCard(hwatu3_a, a);
            TableKit.SetCard(hwatu3_b, b);
            TableKit.SetCard(hwatu3_c, c);
        }
        else
        {
            TableKit.SetCard(hwatu4_a, a);
            TableKit.SetCard(hwatu4_b, b);
            TableKit.SetCard(hwatu4_c, c);
            TableKit.SetCard(hwatu4_d, d);
        }
    }

    /// <summary>
    /// The first card speaks for its row, since Set switches the three together.
    /// </summary>
    public bool ShowsThree => TableKit.Shown(hwatu3_a?.SceneObject);
}

public sealed class NotiPopup_Shake : NotiPopup_Prompt
{
    public readonly ShakeCards cards = new();

    public void SetShake(byte a, byte b, byte c, byte d, int requestSerial)
    {
        cards.Set(a, b, c, d);
        Arm(requestSerial);
    }

    public void OnSelectShakeYes() => Answer(to => to.SendGeneralResult(eREQANS_TYPE.SHAKE, true, serial));
    public void OnSelecShakeNo() => Answer(to => to.SendGeneralResult(eREQANS_TYPE.SHAKE, false, serial));
    /// <summary>
    /// Running out of time counts as shaking, the same as pressing yes.
    /// </summary>
    public override void OnTimeout() => OnSelectShakeYes();
}

public sealed class NotiPopup_NotiShake : NotiPopup_Base
{
    public readonly ShakeCards cards = new();
    public void SetShake(byte a, byte b, byte c, byte d) => cards.Set(a, b, c, d);
}

public sealed class NotiPopup_GoStop : NotiPopup_Prompt
{
    public SceneObject? allInText, normalText, EXCEED_GET_LIMIT, EXCEED_MAX_LIMIT, EXCEED_GOV_ONETIME_LIMIT, daeBakMultiObj;
    public Text? moneyText, goText, daeBakMultiText;
    public RectTransform? moneyLayoutGroup;
    public float moneyLeftInset;

    public void SetGostop(int goCount, long money, eGO_TYPE goType, string msg, int requestSerial)
    {
        // All captions are cleared first because the popup may still show the last request's; a go
        // type outside the switch below leaves none visible.
        foreach (var o in new[] { allInText, normalText, EXCEED_GET_LIMIT, EXCEED_MAX_LIMIT, EXCEED_GOV_ONETIME_LIMIT }) TableKit.Show(o, false);
        if (daeBakMultiObj != null)
        {
            TableKit.Show(daeBakMultiObj, false);
            if (Table.Scene.lastRoomData.Gamemode == eGAMEMODE.DAEBAK && goCount >= 1)
            {
                TableKit.Show(daeBakMultiObj, true);
                // The multiplier doubles with each go: 1 gives x2, 3 gives x8. The cap at 62 keeps
                // the shift below the sign bit of a long.
                if (daeBakMultiText != null) daeBakMultiText.Value = "x" + (1L << Math.Min(goCount, 62));
            }
        }
        // The normal inset is set first, and the all-in case below then overrides it.
        SetMoneyTextPadding(false);
        switch (goType)
        {
            case eGO_TYPE.NORMAL: TableKit.Show(normalText, true); break;
            case eGO_TYPE.EXCEED_GET_LIMIT: TableKit.Show(EXCEED_GET_LIMIT, true); break;
            case eGO_TYPE.EXCEED_GOV_ONETIME_LIMIT: TableKit.Show(EXCEED_GOV_ONETIME_LIMIT, true); break;
            case eGO_TYPE.EXCEED_MAX_LIMIT: TableKit.Show(EXCEED_MAX_LIMIT, true); break;
            case eGO_TYPE.ALL_IN:
                TableKit.Show(allInText, true);
                SetMoneyTextPadding(true);
                break;
        }
        if (goText != null) goText.Value = goCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "고";
        string amount = QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.NONE);
        string unit = Table.Scene.getCurrencyUnit;
        if (moneyText != null)
            moneyText.Value = InGameScene.IsPcBuild && Table.GameType == eGAME_TYPE.GOSTOP
                ? $"+{amount}{unit}"
                : $"스톱 시 <color=#FFDE00>+{amount}{unit}</color> 획득";
        // The server's message text is carried for the caller but not shown.
        Arm(requestSerial);
    }

    private void SetMoneyTextPadding(bool isAllIn)
    {
        // In other games, or without seats or the layout group, the inset keeps its earlier value.
        // For gostop it is 30, or 0 when the opponent is all in.
        if (Table.Seats?.IsGameTypeGostop() != true || moneyLayoutGroup == null) return;
        moneyLeftInset = isAllIn ? 0 : 30;
    }

    public void OnSelectGo()
    {
        // Answer has its own guard, but that would not hold back the sound stop and the text
        // restore after it. This check keeps a stale tap from touching them.
        if (!IsOpenPrompt) return;
        Answer(to => to.SendGeneralResult(eREQANS_TYPE.GOSTOP, true, serial));
        TableKit.Music.StopSfx();
        Table.Layer<NotiPopupLayer>()?.RestoreBakTexts();
    }

    public void OnSelectStop()
    {
        // The timeout also comes through here, so it has no effect once the prompt is answered or
        // replaced.
        if (!IsOpenPrompt) return;
        Answer(to => to.SendGeneralResult(eREQANS_TYPE.GOSTOP, false, serial));
        TableKit.Music.StopSfx();
    }

    public override void OnTimeout() => OnSelectStop();
}

public sealed class NotiPopup_WaitGoStop : NotiPopup_Base
{
    public Text? textMoney;

    public void SetMoney(long money)
    {
        if (textMoney == null) return;
        string m = Table.Scene.GetMoneyString(money, false);
        // The amount is what this player would lose, hence the minus; the PC gostop table shows it
        // without the leading words.
        textMoney.Value = InGameScene.IsPcBuild && Table.GameType == eGAME_TYPE.GOSTOP ? "-" + m : "<color=#fdf9c5>스톱 시</color> -" + m;
    }
}

public sealed class NotiPopup_RaceNotify : NotiPopup_Base
{
    public Text? textMoney, textBBuck;
    public SceneObject? backTextObj;

    public void SetMoney(eRACESTREAM_NOTIFY type, long money, bool isMy, bool overflow)
    {
        // Word and positions come as one set, since the place of the bonus text depends on the
        // length of the word before it.
        var (word, bx, backX) = Layout(type);
        if (textBBuck != null)
        {
            textBBuck.Value = word;
            SetX(textBBuck.Transform, bx);
        }
        if (backTextObj != null) SetX(backTextObj.Transform, backX);
        if (textMoney == null) return;
        var scene = Table.Scene;
        // On overflow a limit message replaces the amount, with a prefix when it concerns the
        // opponent; otherwise the sign tells whether the money comes in or goes out.
        textMoney.Value = overflow
            ? (isMy ? "" : "상대 ") + "보유" + scene.getCurrencyName + " 한도초과"
            : (isMy ? "+" : "-") + QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + scene.getCurrencyUnit;
    }

    private static (string word, float textX, float backX) Layout(eRACESTREAM_NOTIFY type)
    {
        string word = type switch { eRACESTREAM_NOTIFY.SECOND_BBUCK => "연뻑", eRACESTREAM_NOTIFY.THIRD_BBUCK => "삼연뻑", _ => "첫뻑" };
        // The longest word gets 20 more on either side: its centre moves from 58 to 38 and the
        // bonus text from 152 to 172.
        if (!InGameScene.IsPcBuild)
            return type == eRACESTREAM_NOTIFY.THIRD_BBUCK ? (word, 38, 172) : (word, 58, 152);
        // Being static, this method has no Table to ask and reads the game type from the global
        // category.
        if (GameData.categoryInfo.gameType == eGAME_TYPE.GOSTOP)
            return type switch
            {
                eRACESTREAM_NOTIFY.SECOND_BBUCK => (word, 45, 122),
                eRACESTREAM_NOTIFY.THIRD_BBUCK => (word, 12, 92),
                _ => (word, 12, 83),
            };
        return type == eRACESTREAM_NOTIFY.THIRD_BBUCK ? (word, 50, 115) : (word, 55, 88);
    }

    private static void SetX(Transform t, float x) => t.LocalPosition = new Vector3(x, t.LocalPosition.Y, t.LocalPosition.Z);
}

public sealed class NotiPopup_Mission : NotiPopup_Base
{
    public bool isSuccess = true;
    public Text? textMoney;
    public SceneObject? characterVushi, characterZobbo, characterBiKwang;

    public override void InitNotiPopup(NotiPopupLayer layer, float autoCloseTime)
    {
        // The base opens the notice first; the figures are then reset, and a game type not listed
        // shows none.
        base.InitNotiPopup(layer, autoCloseTime);
        TableKit.Show(characterVushi, false);
        TableKit.Show(characterZobbo, false);
        TableKit.Show(characterBiKwang, false);
        switch (Table.GameType)
        {
            case eGAME_TYPE.DUNRO: TableKit.Show(characterVushi, true); break;
            case eGAME_TYPE.MATGO: TableKit.Show(characterZobbo, true); break;
            case eGAME_TYPE.GOSTOP: TableKit.Show(characterBiKwang, true); break;
        }
    }

    public void SetMoney(long money, bool isMy, bool overflow)
    {
        if (textMoney == null) return;
        var scene = Table.Scene;
        // The limit message appears just for the player's own overflow; an opponent's overflow
        // still shows the amount. The sign follows isSuccess, not isMy.
        textMoney.Value = isMy && overflow
            ? "보유" + scene.getCurrencyName + " 한도초과"
            : (isSuccess ? "+" : "-") + QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + scene.getCurrencyUnit;
    }

    public override void AnimationClose(bool needTimerStop)
    {
        // The message queue is switched on before the notice goes, for auto-close as well.
        // Deactivating the object directly stops that wait and skips this call, so close it
        // through AnimationClose.
        Table.Scene.fromGRC.EnableMsgQueue(true, 0);
        base.AnimationClose(needTimerStop);
    }
}
