/*
 * Runs the end-of-hand screen, from pausing the room's message queue to handing the player's
 * answer to ResultLayer. Open stores the results, chooses the buttons and starts the countdown at
 * once, then plays the opening animation, whose events call OnStarBG and ResultOpenComplete.
 * ResultOpenComplete fills in score, outcome, details and marks, and only then may the detail view
 * open. Taps and the countdown both end in ResultLayer.Answer, and Close puts the parts back for
 * the next hand. ResultUserInfo draws the rows of the other players in a Go-Stop room.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Result;

/// <summary>
/// The end-of-hand screen: score line and breakdown, the money as glyphs, level and experience,
/// stars, badges and warnings, the outcome's sounds, voices, character and vibration, and the answer
/// buttons with the result countdown. The answers themselves are the result layer's.
/// </summary>
public sealed class ResultPopup : TableBehaviour
{
    public enum eWinType { Normal = 1, Big = 2, Super = 3 }

    public const string OpenClip = "ResultOpen";
    public const int ResultSeconds = 10, FastResultSeconds = 6;
    /// <summary>
    /// Widths of the level bar's mask: the least it shrinks to, and the full width in a two-seat
    /// and in a Go-Stop room.
    /// </summary>
    public const float LevelBarMin = 30, LevelBarTwoSeats = 327, LevelBarGoStop = 236;

    public AnimationPlayer? openAnim;
    public UserLevel? userLevel;
    public Text? textLevelPercent;
    public RectTransform? levelBarMask;
    public Text? textNickname;
    public SceneObject? moneyObj;
    public ResultMoney resultMoney = null!;
    /// <summary>
    /// Places of the glyph row: the loser's is used when the line under the money is hidden, the
    /// winner's otherwise.
    /// </summary>
    public Vector3 winerMoneyPosition, loserMoneyPosition;
    public Text? textDealerPee;
    /// <summary>The hand's other money (its mission) and the whole change the hand stores, under the glyph row.</summary>
    public Text? textMoneyParts;
    public SceneObject? classIconObj;
    public Text? textScore;
    public SceneObject? exitBtn, confirmBtn, superDealActiveBtn, superDealDeActiveBtn, toongBtn, moveRoomBtn, goFriendBtn;
    public SceneObject? detailBtnOpen, detailBtnClose;
    public SceneObject? resultState, chongtong, bbuck3, nagari;
    public SceneObject? starWin, starLose, starContWin;
    public Text? starContCount;
    public SceneObject? starBg, starEffect;
    public SceneObject? detailView;
    public Text? textDetailScore;
    public ResultFloating floating = null!;
    public ResultAlert alert = null!;
    public ResultEffect effect = null!;
    public IngamePiggyBankNoti piggybankNoti = null!;
    public Text? textDetailMulti;
    public SceneObject? bearNotiEnd, bearNotiAlert;
    public Image? gwangbak, mungbak, pibak, dokbak;
    public SceneObject? userInfo;
    /// <summary>
    /// Rows are addressed by the index given to SetResultUserInfo, so their order matters.
    /// </summary>
    public readonly List<ResultUserInfo> resultUserInfo = new();

    public thResultData myResult = new(), winnerResult = new();
    public eGAME_RESULT resultType;
    public bool kickOut, openComplete;
    /// <summary>
    /// Set from outside; Open neither fills nor clears it. It may be null, and then the all-in
    /// vibration is skipped.
    /// </summary>
    public thResultData? loserResult;
    private bool mIsOpenDetailResult;
    /// <summary>No seat won (a drawn hand): the player's record stands for the winner's, without star, character or win effect.</summary>
    public bool noWinner { get; private set; }
    /// <summary>The message-queue hold taken when the popup paused the queue; its answer ends exactly that pause.</summary>
    public int queueHold { get; private set; }
    /// <summary>The answer the running countdown gives when it runs out.</summary>
    public string countdownAnswer { get; private set; } = "";

    private InGameScene Scene => Table.Scene;
    private ResultLayer? Layer => Table.Layer<ResultLayer>();
    /// <summary>
    /// False for everybody in a hand without a winner, so code that means "not lost" has to test
    /// noWinner as well.
    /// </summary>
    private bool IWon => !noWinner && Scene.IsMyGsn(winnerResult.Gsn);
    private bool GoStopRoom => Scene.GameType == eGAME_TYPE.GOSTOP;
    /// <summary>
    /// Robot play counts as practice, where money is not applied, except against the hogu robot.
    /// </summary>
    private bool Practice => (Table.Seats?.robotPlay ?? false) && !Scene.IsHoguRobot;
    /// <summary>
    /// Broader than WinType: a big game with two go counts as a big win here but is Normal there.
    /// </summary>
    private static bool BigWin(thResultData r) => r.Biggame || r.D_go > 2;

    /// <summary>
    /// More than two go is needed to leave Normal. Three go give Big, and three go in a big game
    /// give Super.
    /// </summary>
    public eWinType WinType(thResultData r) => r.Biggame && r.D_go > 2 ? eWinType.Super : r.D_go > 2 ? eWinType.Big : eWinType.Normal;

    /// <summary>
    /// SetButton reads myResult, resultType, noWinner and kickOut, so these are set before it runs.
    /// The countdown therefore starts before the opening animation has finished.
    /// </summary>
    public void Open(thResultData pMyResult, thResultData pWinnerResult, eGAME_RESULT pResultType, bool pNoWinner = false)
    {
        kickOut = false;
        openComplete = false;
        var from = Scene.fromGRC;
        from.EnableMsgQueue(false, 0);
        // Read straight after the pause, so that it names this popup's own hold and not a later
        // one.
        queueHold = from.MsgQueueHold;
        TableKit.Show(classIconObj, false);
        myResult = pMyResult;
        winnerResult = pWinnerResult;
        resultType = pResultType;
        noWinner = pNoWinner;
        kickOut = pMyResult.Kickout;

        SetDealerPee();
        resultMoney.Clear();
        if (textScore != null) textScore.Value = "";
        if (textNickname != null) textNickname.Value = Table.Seats?.myUserInfo?.getNickNameFull ?? "";
        SetButton();
        piggybankNoti.OpenPiggyBankNoti(pMyResult.Piggy_bank_noti_type);
        // Without the clip no animation events would arrive, so both steps are called directly in
        // the order the fallback needs: star background first, then the contents.
        if (openAnim != null && openAnim.GetClip(InGameAnimationHandler.GetAniName(openAnim, OpenClip)) != null) InGameAnimationHandler.Play(openAnim, OpenClip);
        else
        {
            OnStarBG();
            ResultOpenComplete();
        }
    }

    /// <summary>
    /// Winners and drawn hands show the dealer-pee line, and a loser has it hidden. In practice
    /// every player sees the notice that money is not applied instead, so even a loser gets the
    /// winner's layout.
    /// </summary>
    private void SetDealerPee()
    {
        bool practice = Practice;
        if (IWon || noWinner)
        {
            TableKit.Show(textDealerPee?.SceneObject, true);
            if (textDealerPee != null) textDealerPee.Value = practice ? "연습게임 시, 머니적용 안됨" : ResultScoreText.DealerPee(myResult.Dealerpee);
            // The class icon depends on the discount type and is left hidden in practice, as Open
            // has switched it off before.
            if (!practice) TableKit.Show(classIconObj, myResult.Dealerpee_discount_type == eDEALERPEE_DISCOUNT_TYPE.ROYALE_CLASS);
            resultMoney.Transform.LocalPosition = winerMoneyPosition;
        }
        else if (!practice)
        {
            TableKit.Show(textDealerPee?.SceneObject, false);
            resultMoney.Transform.LocalPosition = loserMoneyPosition;
        }
        else
        {
            TableKit.Show(textDealerPee?.SceneObject, true);
            if (textDealerPee != null) textDealerPee.Value = "연습게임 시, 머니적용 안됨";
            resultMoney.Transform.LocalPosition = winerMoneyPosition;
        }
    }

    // ----- buttons -----

    public void SetButton()
    {
        // Decides between leaving and playing on. Each reason to leave sets kickOut, and the first
        // block that finds it set shows exit buttons and returns; otherwise the confirm set is
        // shown. One countdown is started on every path, and its answer matches the buttons on
        // screen.
        var scene = Scene;
        var ui = Table.UI;
        if (kickOut) scene.SetGraceExit();
        // A reserved auto invite is answered as busy and cleared, and the player then leaves this
        // room.
        if (ResultSeams.IsAutoReserved(Table))
        {
            Table.Neighbours.FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY);
            ResultSeams.ClearInvite(Table);
            kickOut = true;
        }
        Table.AutoPlay.DisableAutoPlay();
        // Read once before the exits below are requested, so the later INVITED test sees the
        // reservation as it stood on entry.
        var exitState = ui.GetExitReserved();
        if (myResult.All_in && !scene.IsHoguRobot)
        {
            Table.Audio.PlaySfx(ResultSounds.AllIn);
            // The all-in sound plays in any case, but only the player's own all-in outside a
            // marble room forces the exit.
            if (scene.IsMyGsn(myResult.Gsn) && !scene.useMarble)
            {
                kickOut = true;
                scene.TryUserExit();
            }
        }
        // Skipped when kickOut is already set, so an all-in player with a reserved exit does not
        // request the exit twice.
        if (exitState != eINGAME_EXIT_STATE.NONE && !kickOut)
        {
            kickOut = true;
            scene.TryUserExit();
        }
        if (kickOut)
        {
            if (exitState == eINGAME_EXIT_STATE.INVITED)
            {
                // An invited player goes on to the friend's room unless a loss limit, a play-time
                // limit or a failed self-care load stops play. In those cases the invite
                // reservation is dropped and the plain exit follows.
                if (!(myResult.Dmoney_limit_stop || myResult.PlayTime_limit_stop || myResult.Load_fail_db_selfcare_info))
                {
                    TableKit.Show(goFriendBtn, true);
                    StartCountdown(OnExitByCountdown, "exit");
                    return;
                }
                ui.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);
            }
            TableKit.Show(exitBtn, true);
            // The exit button keeps its place beside the move button, and goes to the centre when
            // it stands alone.
            if (CanMoveRoom()) TableKit.Show(moveRoomBtn, true);
            else if (exitBtn != null) exitBtn.Transform.LocalPosition = Vector3.Zero;
            StartCountdown(OnExitByCountdown, "exit");
            return;
        }
        var next = Table.Seats?.GetUserInfo(eSUN_TYPE.NEXT);
        // Super deal is offered to the winner of a decided hand in a super-deal channel, unless
        // the next seat is marked all-in. A missing next seat counts as not marked. One of the two
        // buttons shows, usable or greyed by SuperDeal_enable.
        if (scene.GetSuperDealChannel() && resultType != eGAME_RESULT.NAGARI && IWon && !(next?.allInMark ?? false))
        {
            TableKit.Show(superDealActiveBtn, myResult.SuperDeal_enable);
            TableKit.Show(superDealDeActiveBtn, !myResult.SuperDeal_enable);
        }
        TableKit.Show(toongBtn, false);
        // Offered to a player who did not win, when the hand was not a nagari and the result
        // allows it.
        if (resultType != eGAME_RESULT.NAGARI && !IWon && myResult.Toong_enable) TableKit.Show(toongBtn, true);
        TableKit.Show(exitBtn, true);
        TableKit.Show(confirmBtn, true);
        StartCountdown(OnConfirmByCountdown, "confirm");
    }

    /// <summary>Whether the player may move to another room from here.</summary>
    public bool CanMoveRoom()
    {
        var scene = Scene;
        var cat = GameData.categoryInfo;
        // A missing seat or user counts as no money, which fails any positive minimum.
        long money = Table.Seats?.myUserInfo?.GetUserMoney() ?? 0;
        var r = myResult;
        bool practice = Practice;
        // The eat-and-run block counts only outside practice and from a count of two upwards; a
        // count of one still lets the player move.
        bool blocked = scene.GetBlockEatAndRun() != eBLOCKEATANDRUN.NONE && !practice && scene.GetBlockEatAndRunCount > 1;
        // A joinMaxMoney of 0 or less means no upper limit. With a category minimum of 1000, no
        // maximum and a room minimum of 3000, 2000 is refused and 5000 passes the money part.
        return money >= cat.joinMinMoney && (cat.joinMaxMoney <= 0 || money <= cat.joinMaxMoney) && money >= scene.GetRoomMinMoney()
            && !(r.Reconnect || r.Dmoney_limit_stop || r.PlayTime_limit_stop || r.Load_fail_db_selfcare_info || r.All_in)
            && !Table.Neighbours.MaintenanceNotice
            && !blocked && ResultSeams.MayReEnter(Table) && !scene.useInvite && !practice && !scene.IsHoguRobot;
    }

    /// <summary>
    /// The name in answer has to agree with the callback, since countdownAnswer is what others read
    /// to learn how the timeout will answer.
    /// </summary>
    private void StartCountdown(Action onTimeout, string answer)
    {
        countdownAnswer = answer;
        int limit = Scene.gameSpeed == eGAMESPEED.FAST ? FastResultSeconds : ResultSeconds;
        Table.Effects.StartTimer(eTIMER_TYPE.RESULT, onTimeout, null, limit);
    }

    // ----- opening -----

    public void OnAnimationEvent(AnimationEvent e)
    {
        // The clip's events are matched by method name, so renaming either method also changes the
        // event name expected from the clip. Other events are ignored.
        if (e.Name == nameof(OnStarBG)) OnStarBG();
        else if (e.Name == nameof(ResultOpenComplete)) ResultOpenComplete();
    }

    public void OnStarBG()
    {
        TableKit.Show(starEffect, true);
        // The background is kept for wins of the Big or Super type; the star effect itself shows
        // for every result.
        if (!noWinner && IWon && WinType(myResult) != eWinType.Normal) TableKit.Show(starBg, true);
    }

    /// <summary>
    /// openComplete comes last, so the detail view cannot be opened before its texts are filled.
    /// SetBakMark follows SetResultScore because that one may hide the marks.
    /// </summary>
    public void ResultOpenComplete()
    {
        SetResultScore();
        SetWinLose();
        InputDetailScore();
        SetBakMark();
        openComplete = true;
    }

    public void SetResultScore()
    {
        foreach (var o in new[] { resultState, chongtong, bbuck3, nagari }) TableKit.Show(o, false);
        // A normal hand with a winner gets a score line. The loser's form of it is used only in a
        // Go-Stop room, where the state object is shown too.
        if (resultType == eGAME_RESULT.NORMAL && !noWinner)
        {
            bool loserForm = false;
            if (GoStopRoom)
            {
                TableKit.Show(resultState, true);
                loserForm = !IWon;
            }
            if (textScore != null) textScore.Value = ResultScoreText.ScoreLine(winnerResult, myResult, loserForm);
            foreach (var img in new[] { gwangbak, pibak, mungbak }) TableKit.Show(img?.SceneObject, true);
            return;
        }
        TableKit.Show(resultState, true);
        // The default covers a nagari and also a normal result without a winner, so both show the
        // nagari sign.
        TableKit.Show(resultType switch { eGAME_RESULT.CHONGTONG => chongtong, eGAME_RESULT.BBUCK3 => bbuck3, _ => nagari }, true);
        TableKit.Show(detailBtnOpen, false);
        foreach (var img in new[] { gwangbak, pibak, mungbak, dokbak }) TableKit.Show(img?.SceneObject, false);
    }

    /// <summary>
    /// Splits into a winning or drawn side and a losing side, each setting its own badges,
    /// warnings, sounds and money text. The play-time warnings, the level and the money row after
    /// the split are common to both.
    /// </summary>
    public void SetWinLose()
    {
        // Needed for drawn hands, which call neither Win nor Lose and would otherwise keep earlier
        // effects.
        effect.Clear();
        var me = myResult;
        bool nagariResult = resultType == eGAME_RESULT.NAGARI || noWinner;
        string money;
        if (IWon || noWinner)
        {
            if (!nagariResult)
            {
                // A winning streak replaces the plain win star with the one that carries the
                // count.
                if (me.Contwin)
                {
                    TableKit.Show(starContWin, true);
                    if (starContCount != null) starContCount.Value = me.Contcount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                else TableKit.Show(starWin, true);
                Table.Layer<CharacterLayer>()?.ShowResultCharacter(WinType(me) switch { eWinType.Super => eCHARACTER_TRIGGER.WIN_3, eWinType.Big => eCHARACTER_TRIGGER.WIN_2, _ => eCHARACTER_TRIGGER.WIN_1 });
                effect.Win(me.Biggame);
            }
            floating.bigGame = me.Biggame;
            floating.highScore = me.Highscore;
            // An overall record also counts as today's, so the smaller badge gives way to the
            // larger.
            floating.todayNewRecord = me.Highscore_today && !me.Highscore;
            floating.SetDaebakChance(me.Chance_type, me.D_go);
            alert.exceedGetLimit = me.Exceed_get_limit;
            alert.exceedMaxLimit = me.Exceed_max_limit;
            alert.SetExceedOneTimeLimit(me.Exceed_gov_onetime_limit, me.Exceed_gov_onetime_limit_desc);
            // The robot's own money is the player's ticket, kept with the assets, not the player's seat money.
            if (Scene.IsHoguRobot && GameData.assetInfo.hoguRobotMoney <= 0) alert.HoguRobotAllIn = true;
            money = Scene.GetMoneyString(me.Resultmoney, true);
            PlayWinSound();
            // A drawn hand comes through this branch too but must not vibrate as a win.
            if (!noWinner) PlayVibrateEffet();
        }
        else
        {
            if (!nagariResult)
            {
                TableKit.Show(starLose, true);
                bool big = BigWin(winnerResult);
                // The stronger losing pose is for two-seat Matgo after a big win; a Go-Stop loser
                // gets the ordinary one.
                Table.Layer<CharacterLayer>()?.ShowResultCharacter(Scene.GameType == eGAME_TYPE.MATGO && big ? eCHARACTER_TRIGGER.LOSE_1 : eCHARACTER_TRIGGER.LOSE);
                effect.Lose(me.D_bak_go, big, me.D_bak_dok);
            }
            // Changes the stored result itself to a positive amount, so the sign for the text can
            // be added below. Running it again changes nothing.
            if (me.Dmoney < 0) me.Dmoney = -me.Dmoney;
            string loss = QTLDivMoney.getDivMoneyString(me.Dmoney, 1, false, QTLDivMoney.MONEY_TYPE.GOLD);
            // Guards against a double sign: a formatted loss that already starts with a minus is
            // kept as it is.
            if (!loss.StartsWith('-')) loss = "-" + loss;
            string limit = QTLDivMoney.getDivMoneyString(me.Dmoney_limit, 1, false, QTLDivMoney.MONEY_TYPE.GOLD);
            alert.loseMinMoney = me.Minmoney;
            alert.SetExceedDayLimitWarn(me.Dmoney_limit_warn, loss, limit);
            alert.SetExceedDayLimitStop(me.Dmoney_limit_stop, limit);
            // Resultmoney is turned round for a loser, so a stored 5000 is formatted as -5000.
            money = Scene.GetMoneyString(-me.Resultmoney, true);
            PlayLoseSound();
        }
        // Fields the room did not send are passed as -1, which the alert takes as unknown and does
        // not print.
        alert.SetPlayTimeLimitWarn(me.PlayTime_limit_warn, me.__isset.playTime ? me.PlayTime : -1, me.__isset.playTime_limit ? me.PlayTime_limit : -1);
        alert.SetPlayTimeLimitStop(me.PlayTime_limit_stop, me.__isset.playTime_limit ? me.PlayTime_limit : -1);
        if (userLevel != null) userLevel.level = me.Level;
        if (textLevelPercent != null) textLevelPercent.Value = me.Exp_percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (levelBarMask != null)
        {
            float w = GoStopRoom ? LevelBarGoStop : LevelBarTwoSeats;
            // The percentage fills the space above the minimum: at 50 a two-seat bar is 30 + 50 *
            // 297 / 100 = 178.5 wide and a Go-Stop bar 133. The clamp holds percentages outside 0
            // to 100 within the bar.
            levelBarMask.SizeDelta = new Vector2(Math.Clamp(LevelBarMin + me.Exp_percent * (w - LevelBarMin) / 100f, LevelBarMin, w), levelBarMask.SizeDelta.Y);
        }
        resultMoney.Show(money);
        SetMoneyParts(nagariResult || IWon || noWinner ? me.Resultmoney : -me.Resultmoney);
    }

    /// <summary>
    /// Money the mission moved during the hand is stored with it: named beside the hand's money with the
    /// sum, so what the popup shows adds up to the account's change. Nothing to add, nothing shown.
    /// </summary>
    private void SetMoneyParts(long handMoney)
    {
        // Without a mission layer the amount is 0, and the line stays hidden. Practice hides it as
        // well.
        long mission = Table.Layer<MissionLayer>()?.MyMissionMoney ?? 0;
        bool shown = mission != 0 && !Practice;
        TableKit.Show(textMoneyParts?.SceneObject, shown);
        if (shown && textMoneyParts != null) textMoneyParts.Value = MoneyPartsText(handMoney, mission, m => Scene.GetMoneyString(m, true));
        // The lines stand side by side only if the dealer-pee line is visible, so SetDealerPee
        // must have run before this.
        PlaceMoneyLines(shown && textDealerPee is { } pee && pee.SceneObject.ActiveSelf);
    }

    // Under the money there is one line's room above the score: the event-fund line and the mission's
    // sum share it side by side when both show, and each keeps the middle when it is alone.
    private static readonly Vector2 DealerPeeAlone = new(0, -35), DealerPeeBeside = new(-150, -35);
    private static readonly Vector2 PartsAlone = new(0, -48), PartsBeside = new(140, -35);
    internal static readonly Vector2 ClassIconAlone = new(-170, -35);

    /// <summary>
    /// Moves the class icon by the same distance as the dealer-pee line. Beside the mission line
    /// that is 150 to the left, from (-170, -35) to (-320, -35).
    /// </summary>
    private void PlaceMoneyLines(bool beside)
    {
        if (textDealerPee?.RectTransform is { } pee) pee.AnchoredPosition = beside ? DealerPeeBeside : DealerPeeAlone;
        if (textMoneyParts?.RectTransform is { } parts) parts.AnchoredPosition = beside ? PartsBeside : PartsAlone;
        // The class icon stays where it stands beside the event-fund line.
        if (classIconObj?.Transform is RectTransform icon) icon.AnchoredPosition = ClassIconAlone + (beside ? DealerPeeBeside - DealerPeeAlone : Vector2.Zero);
    }

    /// <summary>
    /// The sum keeps the sign of the hand: a loss of -5000 with a mission of 2000 names 2000 and a
    /// total of -3000. The formatter is passed in, so the text can be built without a table.
    /// </summary>
    public static string MoneyPartsText(long handMoney, long missionMoney, Func<long, string> money) =>
        "미션 " + money(missionMoney) + " · 합계 " + money(handMoney + missionMoney);

    public void InputDetailScore()
    {
        var w = winnerResult;
        string points = ResultScoreText.PointsLine(w);
        string multi = ResultScoreText.MultiplierLine(w, myResult, loserResult, GoStopRoom, IWon);
        // Go-Stop puts both lines into one text, the multiplier coloured below the points; other
        // games have a separate text for the multiplier. The layout follows the category's game
        // type, while the wording above follows the scene's.
        if (GameData.categoryInfo.gameType == eGAME_TYPE.GOSTOP)
        {
            if (textDetailScore != null) textDetailScore.Value = points + "\n<color=#9fe545>" + multi + "</color>";
            return;
        }
        if (textDetailScore != null) textDetailScore.Value = points;
        if (textDetailMulti != null) textDetailMulti.Value = multi;
    }

    public void SetBakMark()
    {
        // Only the loser of a normal hand gets marks lit, from the player's own result. Otherwise
        // this method leaves the three as they are, dimmed by the last Close.
        if (!IWon && !noWinner && resultType == eGAME_RESULT.NORMAL)
        {
            Light(gwangbak, myResult.D_bak_cap);
            Light(mungbak, myResult.D_bak_ten);
            Light(pibak, myResult.D_bak_pee);
        }
        // Dok-bak is shown or hidden instead of dimmed, and on any kind of result, so this
        // overrides what SetResultScore did to it.
        if (dokbak != null) TableKit.Show(dokbak.SceneObject, myResult.D_bak_dok);
    }

    public static void Light(Image? mark, bool lit)
    {
        // An unlit mark stays visible at an alpha of 50 out of 255.
        if (mark != null) mark.Color = Color.FromBytes(255, 255, 255, (byte)(lit ? 255 : 50));
    }

    public bool isOpenDetailResult
    {
        get => mIsOpenDetailResult;
        set
        {
            // Opening is refused until the contents are filled in, but closing is accepted at any
            // time, which Close relies on.
            if (value && !openComplete) return;
            mIsOpenDetailResult = value;
            // The detail view takes the place of the money in two-seat games and of the players'
            // rows in Go-Stop.
            if (GameData.categoryInfo.gameType != eGAME_TYPE.GOSTOP) TableKit.Show(moneyObj, !value);
            else TableKit.Show(userInfo, !value);
            // The open button returns only when there is a breakdown to show, that is, after a
            // normal hand with a winner.
            TableKit.Show(detailBtnOpen, !value && resultType == eGAME_RESULT.NORMAL && !noWinner);
            TableKit.Show(detailBtnClose, value);
            TableKit.Show(detailView, value);
        }
    }

    public void ToggleDetailResult()
    {
        // The click sounds even when the setter refuses to open.
        isOpenDetailResult = !isOpenDetailResult;
        Table.Audio.PlaySfx(ResultSounds.ButtonClick);
    }

    public void OBB_DetailResultBtn() => ToggleDetailResult();

    // ----- sounds and vibration -----

    public void PlayWinSound()
    {
        var audio = Table.Audio;
        // SetWinLose also comes here for a hand without a winner, which then sounds as a draw.
        if (resultType == eGAME_RESULT.NAGARI || noWinner)
        {
            audio.PlaySfx(ResultSounds.Draw);
            audio.PlayVoice(ResultSounds.VoiceDraw, eDISPLAY_TYPE.MY);
            return;
        }
        audio.PlaySfx(BigWin(winnerResult) ? ResultSounds.BigWinner : ResultSounds.Win);
        audio.PlayVoice(resultType switch
        {
            eGAME_RESULT.CHONGTONG => ResultSounds.VoiceChongtong,
            eGAME_RESULT.BBUCK3 => ResultSounds.VoiceThreeBbuck,
            _ => ResultSounds.VoiceWin,
        }, eDISPLAY_TYPE.MY);
    }

    public void PlayLoseSound()
    {
        var audio = Table.Audio;
        if (resultType == eGAME_RESULT.NAGARI)
        {
            audio.PlaySfx(ResultSounds.Draw);
            audio.PlayVoice(ResultSounds.VoiceDraw, eDISPLAY_TYPE.MY);
            return;
        }
        audio.PlaySfx(BigWin(winnerResult) ? ResultSounds.BigLoser : ResultSounds.Lose);
        // Go-bak is tested first, so a hand with both penalties plays one notice only. A loss
        // without either has just the losing voice.
        if (myResult.D_bak_go)
        {
            audio.PlaySfx(ResultSounds.GoBakNotice);
            audio.PlayVoice(ResultSounds.VoiceGoBak, eDISPLAY_TYPE.MY);
        }
        else if (myResult.D_bak_dok)
        {
            audio.PlaySfx(ResultSounds.DokBakNotice);
            audio.PlayVoice(ResultSounds.VoiceGoBak, eDISPLAY_TYPE.MY);
        }
        else audio.PlayVoice(ResultSounds.VoiceLose, eDISPLAY_TYPE.MY);
    }

    public void PlayVibrateEffet()
    {
        if (!UserDefault.GetBool(UserDefault.eKEY_BOOL.VIBRATION)) return;
        // A big win or a high score goes before an all-in loser. With neither the pattern is NONE,
        // and the method returns before looking it up.
        var pattern = BigWin(winnerResult) || myResult.Highscore ? pConst.Setting.eVIBRATE_PATTERN.INGAME_BIGWIN
            : loserResult is { All_in: true } ? pConst.Setting.eVIBRATE_PATTERN.INGAME_ALLIN
            : pConst.Setting.eVIBRATE_PATTERN.NONE;
        if (pattern == pConst.Setting.eVIBRATE_PATTERN.NONE) return;
        Table.Neighbours.DeviceVibrate(pConst.Setting.VIBRATE_PATTERN_DIC[pattern]);
    }

    // ----- closing -----

    public void Close()
    {
        // Has to go through the property: its setter brings back the money or the players' rows
        // that an open detail view had hidden.
        isOpenDetailResult = false;
        foreach (var o in new[] { chongtong, bbuck3, nagari, resultState, starWin, starLose, starContWin, starEffect, starBg, exitBtn, confirmBtn })
            TableKit.Show(o, false);
        Light(gwangbak, false);
        Light(mungbak, false);
        Light(pibak, false);
        TableKit.Show(dokbak?.SceneObject, false);
        if (Scene.GetSuperDealChannel())
        {
            TableKit.Show(superDealActiveBtn, false);
            TableKit.Show(superDealDeActiveBtn, false);
        }
        TableKit.Show(goFriendBtn, false);
        TableKit.Show(toongBtn, false);
        TableKit.Show(moveRoomBtn, false);
        TableKit.Show(classIconObj, false);
        floating.Clear();
        alert.Clear();
        effect.Clear();
        Table.Layer<CharacterLayer>()?.CleanUp();
        // SetButton reads the next seat's mark to decide on super deal, so a mark left over would
        // withhold the offer in a later hand.
        if (Table.Seats is { } seats) foreach (var seat in seats.userInfoList) seat.allInMark = false;
        countdownAnswer = "";
    }

    public void SetResultUserInfo(int userIndex, thResultData pResultData, long winnerGsn, string nickName)
    {
        // Rows exist for Go-Stop only; another game or an index outside the list is ignored.
        if (Scene.GameType != eGAME_TYPE.GOSTOP || userIndex < 0 || userIndex >= resultUserInfo.Count) return;
        resultUserInfo[userIndex].SceneObject.SetActive(true);
        resultUserInfo[userIndex].SetInfo(pResultData, winnerGsn, nickName);
    }

    public void ShowBearNoti(bool isAlert)
    {
        // Both notices are needed, as they exclude each other: one shows exactly when the other is
        // hidden. If either is missing, nothing changes.
        if (bearNotiEnd == null || bearNotiAlert == null) return;
        bearNotiAlert.SetActive(isAlert);
        bearNotiEnd.SetActive(!isAlert);
    }

    public void HideBearNoti()
    {
        if (bearNotiEnd == null || bearNotiAlert == null) return;
        bearNotiAlert.SetActive(false);
        bearNotiEnd.SetActive(false);
    }

    // ----- answers: taps are checked against the click guard, the countdown's answer always goes -----

    public void OnConfirm() => Layer?.Answer(true, false, false, fromTap: true);
    /// <summary>
    /// The first argument is true for the answers that play on and false for those that leave; the
    /// next two mark super deal and toong.
    /// </summary>
    public void OnSuperDeal() => Layer?.Answer(true, true, false, fromTap: true);
    public void OnToong() => Layer?.Answer(true, false, true, fromTap: true);
    public void OnExit() => Layer?.Answer(false, false, false, fromTap: true);
    public void OnGoFriend() => Layer?.Answer(false, false, false, fromTap: true);
    /// <summary>
    /// Leaves like OnExit, with reEnter telling the layer that the player wants another room.
    /// </summary>
    public void OnReEnter() => Layer?.Answer(false, false, false, fromTap: true, reEnter: true);
    /// <summary>
    /// These two match the names "confirm" and "exit" that SetButton gives to StartCountdown.
    /// </summary>
    private void OnConfirmByCountdown() => Layer?.Answer(true, false, false, fromTap: false);
    private void OnExitByCountdown() => Layer?.Answer(false, false, false, fromTap: false);
}

/// <summary>One other player's line of a three-seat result.</summary>
public sealed class ResultUserInfo : TableBehaviour
{
    public Image? win, lose;
    public Text? nickname, money;
    public Image? gwangbak, mungbak, pibak, dokbak;

    /// <summary>
    /// Resets the row before filling it, so a reused row keeps nothing of the previous hand.
    /// </summary>
    public void SetInfo(thResultData pResultData, long winnerGsn, string nickName)
    {
        var scene = Table.Scene;
        TableKit.Show(win?.SceneObject, false);
        TableKit.Show(lose?.SceneObject, false);
        ResultPopup.Light(gwangbak, false);
        ResultPopup.Light(mungbak, false);
        ResultPopup.Light(pibak, false);
        TableKit.Show(dokbak?.SceneObject, false);
        bool won = pResultData.Gsn == winnerGsn;
        TableKit.Show((won ? win : lose)?.SceneObject, true);
        // The row's player is the winner if the Gsn matches. A loser's amount is negated for
        // display, as in the popup itself.
        if (money != null)
            money.Value = won ? "<color=#ff7336>" + scene.GetMoneyString(pResultData.Resultmoney, true) + "</color>"
                : "<color=#72b6f9>" + scene.GetMoneyString(-pResultData.Resultmoney, true) + "</color>";
        if (nickname != null)
        {
            // On the PC build a Go-Stop name is passed through the width limit of 90; elsewhere it
            // is written in full.
            if (InGameScene.IsPcBuild && scene.GameType == eGAME_TYPE.GOSTOP) UIUtil_0.LimitTextWidth(nickname, nickName, 90);
            else nickname.Value = nickName;
        }
        ResultPopup.Light(gwangbak, pResultData.D_bak_cap);
        ResultPopup.Light(mungbak, pResultData.D_bak_ten);
        ResultPopup.Light(pibak, pResultData.D_bak_pee);
        TableKit.Show(dokbak?.SceneObject, pResultData.D_bak_dok);
    }
}
