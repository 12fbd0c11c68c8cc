/*
 * Runs one visit to the game as a chain of requests and answers over the shared state. Start asks
 * for the rules, and their answer lets the UI manager enter the game and set READY. From there
 * DiaChance switches between the two rules and StartGame sends a play; its answer sets START and
 * hands the rest of the round to the UI manager, which brings the state back to READY.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MarbleWorld;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// The choose-three-brights game "Choice3Kwang": the rules of the tapped cell from "minigame/info", the start checked
/// here against the marbles and the money limit, the draw made by the server ("minigame/play") and staged on the cards.
/// </summary>
public sealed class Choice3KwangScene : QRVScene<Choice3KwangScene>
{
    /// <summary>The game's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly Choice3KwangShared choice = LobbyVisit.Current.Choice3Kwang;

    public const string SceneName = "Choice3Kwang";

    public Choice3KwangUIManager? uiManager;
    public MiniGamePopupList? popupList;
    public QRVHandle qrvHandle = new();
    public bool keyBackClick = true;

    private Choice3KwangShared Shared => choice;

    protected override void Awake()
    {
        base.Awake();
        // ENTER keeps StartGame and DiaChance from acting until the info answer has arrived and
        // EnterChoice3Kwang has set READY.
        Shared.choice3KwangState = eCHOICE_3KWANG_STATE.ENTER;
    }

    protected override void Start()
    {
        // Entering a game answers a held invitation as busy.
        QRVUserContentsManager.Instance.FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY);
        SmallToastItemFriend_0.RemoveFriendToast();
        RequestChoice3KwangInfo();
    }

    protected override void OnDestroy()
    {
        MiniGameAudioClip.StopAll();
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void RequestChoice3KwangInfo()
    {
        var request = new MiniGameInfoRequest(OutGameFeatures.MarbleWorld.SelectedMiniGameSrl);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResChoice3KwangInfo);
    }

    public void ResChoice3KwangInfo(string url, string json)
    {
        Choice3KwangAnswers.ReadInfo(json, Shared);
        // False only on the PC store with no dia held: there 0 dia gives false and 1 gives true.
        // It has to be set before EnterChoice3Kwang, which shows the dia chance button and picks
        // the tip by it.
        Shared.isDiaChanceTarget = !(QTL_Environment_0.Instance.isQuilnStorePC && GameData.assetInfo.diaCnt <= 0);
        uiManager?.EnterChoice3Kwang();
    }

    /// <summary>What a tap of the start button leads to, before anything is sent.</summary>
    public enum StartStep { Play, LackMarble, OverMoney }

    /// <summary>
    /// Marbles are checked before money, so a player who fails both sees LackMarble. The list must
    /// hold at least one entry; StartGame makes sure of that before calling.
    /// </summary>
    public static StartStep StepOf(Choice3KwangShared shared, Definition.AssetInfo a)
    {
        if (a.marbleCnt < shared.miniGameinfoList[0].marbleCnt) return StartStep.LackMarble;
        var top = shared.RuleInfo?.TopPrize ?? 0;
        // Reaching the limit exactly still plays: with 600 held, 300 in the safe box and a limit
        // of 1000, a top prize of 100 passes and 101 is OverMoney. The cast widens the whole sum,
        // so large amounts can't wrap round.
        return (Int128)a.currMoney + a.safeBoxMoney + top <= a.limitMoney ? StartStep.Play : StartStep.OverMoney;
    }

    public void StartGame()
    {
        MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK);
        // Two entries cover both values of the rule, which is why RuleInfo can be taken as not
        // null below.
        if (Shared.miniGameinfoList.Count < 2 || Shared.choice3KwangState != eCHOICE_3KWANG_STATE.READY) return;
        switch (StepOf(Shared, GameData.assetInfo))
        {
            case StartStep.LackMarble: popupList?.OpenPopup(MINI_GAME_POPUP_ID.LACK_MARBLE, []); break;
            case StartStep.OverMoney: popupList?.OpenPopup(MINI_GAME_POPUP_ID.OVER_MONEY, []); break;
            default:
                var play = new MiniGamePlayRequest(Shared.RuleInfo!.miniGameSrl);
                qrvHandle.ReqBusinessContentsJson(play.Path, play.ToJson(), ResChoice3KwangPlay);
                break;
        }
    }

    public void ResChoice3KwangPlay(string url, string json)
    {
        // The START step reads the prize and the drawn row from the shared state, so the answer is
        // read before the state moves on.
        Choice3KwangAnswers.ReadPlay(json, Shared);
        Shared.choice3KwangState = eCHOICE_3KWANG_STATE.START;
        uiManager?.UpdateChoice3Kwang();
    }

    public void DiaChance()
    {
        if (Loading_0.IsLoading() || Shared.choice3KwangState != eCHOICE_3KWANG_STATE.READY) return;
        if (GameData.assetInfo.diaCnt >= Shared.diaChanceDiaCnt)
        {
            Shared.choice3KwangRule = Shared.IsDiaChance ? eCHOICE_3KWANG_RULE.NORMAL : eCHOICE_3KWANG_RULE.DIA_CHANCE;
            // IsDiaChance already reflects the switch made just above; EnterChoice3Kwang restores
            // the saved choice on the next entry.
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CHOICE3KWANG_DIACHANCE, Shared.IsDiaChance);
            MiniGameAudioClip.PlaySfx(Shared.IsDiaChance ? MINI_GAME_SOUND_TYPE.MINI_GAME_DIA_CHECK : MINI_GAME_SOUND_TYPE.MINI_GAME_DIA_UNCHECK);
            uiManager?.UpdateChoice3Kwang();
            return;
        }
        MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK);
        popupList?.OpenPopup(MINI_GAME_POPUP_ID.LACK_DIA, []);
        // OpenPopup resets diaCost to 1 for LACK_DIA, so the real price has to be written after
        // it. With a price of 10 and 3 dia held, the link then offers the missing 7.
        if (popupList != null) popupList.diaCost = Shared.diaChanceDiaCnt;
    }

    public override void OnClickBackKey()
    {
        // SetButtonsEnable clears this flag at START and sets it again at RESET, so the back key
        // can't leave in the middle of a round.
        if (!keyBackClick) return;
        QRVHandle.ChangeScene(QRVHandle_0.prevScene == pConst.Move.MarbleWorld ? pConst.Move.MarbleWorld : pConst.Move.Channel);
    }
}
