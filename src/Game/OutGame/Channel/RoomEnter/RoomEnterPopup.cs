using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>
/// The room make and join popup: five drop-down rows (channel, minimum stake, speed, the eat-and-run
/// block, mode) over the shared room options; OK hands the chosen channel to the entry checks with
/// the make or join loading target. The options are stored by the loading scene, not here.
/// </summary>
public sealed class RoomEnterPopup : Popup
{
    public enum ROOMENTER_POPUP_TYPE { MAKE = 0, JOIN = 1 }

    public enum OPTION_TYPE { MPP = 0, MINMONEY = 1, GAMESPEED = 2, BLOCKEATANDRUN = 3, GAMEMODE = 4 }

    public const string NoChannelText = "입장 가능한 채널이 없습니다.";
    /// <summary>The notice when no room of the chosen kind can be entered, here or while the room loads.</summary>
    public const string NoRoomText = "입장할 수 있는 방이 존재하지 않습니다.";

    public Text? titleLabel, remarkLabel, confirmLabel;
    public RoomEnterOption? optionMPP, optionMinMoney, optionGameSpeed, optionBlockEatandRun, optionGameMode;

    public ROOMENTER_POPUP_TYPE PopupType { get; set; }

    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    private IEnumerable<RoomEnterOption> Rows => new[] { optionMPP, optionMinMoney, optionGameSpeed, optionBlockEatandRun, optionGameMode }.OfType<RoomEnterOption>();

    /// <summary>The lobby's room make and join buttons.</summary>
    public static void OpenRoomEnterPopup(ROOMENTER_POPUP_TYPE type)
    {
        if (ChannelPopupList_0.Instance is not { } lobby)
        {
            // The assert's popup leads to the intro; nothing else opens.
            try { GlobalPopup_0.AssertToIntro(false, "CEP012", "no lobby popup list"); }
            catch (QTLAssertException) { }
            return;
        }
        if (SelfcareBlockPopupList.Instance is { } selfcare && selfcare.TryOpenBlockPopup(null).opened) return;
        if (lobby.lobbyState.isNormalChannelCanJoin) ChannelManualPopupList.Instance?.OpenChannelManualRoomMakeJoin((int)type);
        else StartupServices.Popups.MessageBox(NoChannelText, eQTL_POPUP_GOTO.NONE);
    }

    protected override void Start()
    {
        base.Start();
        try
        {
            SetUp();
        }
        catch (QTLAssertException)
        {
            // The assert's popup leads away.
        }
    }

    private eGAME_TYPE Game => lobbyState.selectedGame;

    private static Definition.RoomEnterInfo Options => GameData.roomEnterInfo;

    /// <summary>The selected game's channel records, or null.</summary>
    public List<ChannelInfo>? Channels() => Channels(Game);

    /// <summary>A game's channel records, or null.</summary>
    public static List<ChannelInfo>? Channels(eGAME_TYPE game) =>
        ChannelLists.ListOf(GameData.gameInfo.categoryInfo, ((int)game).ToString(CultureInfo.InvariantCulture));

    /// <summary>Channels a made or searched room may be in: joinable normal, pro and master channels.</summary>
    public static bool IsOffered(ChannelInfo c) => c.isCanJoin && c.LabelType is Label.kNormal or Label.kPro or Label.kMaster;

    public void SetUp()
    {
        Definition.RoomEnterInfo.LoadFromUserDeault(Game);
        var options = Options;
        options.IsValid();
        if (PopupType == ROOMENTER_POPUP_TYPE.MAKE)
        {
            // A made room has one speed, one block and one mode: never "all".
            if (options.gameSpeed == eGAMESPEED.ALL) options.gameSpeed = eGAMESPEED.NORMAL;
            if (options.blockEatAndRun == eBLOCKEATANDRUN.ALL) options.blockEatAndRun = eBLOCKEATANDRUN.NONE;
            if (options.gameMode == eGAMEMODE.ALL) options.gameMode = eGAMEMODE.NORMAL;
        }
        FillTexts();
        FillChannels();
        FillChoices();
    }

    private void FillTexts()
    {
        var join = PopupType == ROOMENTER_POPUP_TYPE.JOIN;
        if (titleLabel != null)
        {
            var name = Game switch { eGAME_TYPE.DUNRO => "던로", eGAME_TYPE.MATGO => "맞고", eGAME_TYPE.GOSTOP => "고스톱", _ => null };
            GlobalPopup_0.AssertToChannel(name != null, "CEP001", "game " + Game);
            GlobalPopup_0.AssertToChannel(PopupType is ROOMENTER_POPUP_TYPE.MAKE or ROOMENTER_POPUP_TYPE.JOIN, "CEP002", "popup type");
            titleLabel.Value = name + (join ? " 선택입장" : " 방만들기");
        }
        if (remarkLabel != null)
        {
            var remark = Game switch
            {
                eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO => "※먹튀방지 : 지정 판수를 채우지 않고 나갈 경우 획득한 금액을 상대방에게 돌려줍니다.",
                eGAME_TYPE.GOSTOP => "※게임모드 : 대박모드는 '고'할 때마다 2배씩 점수가 증가합니다.",
                _ => null,
            };
            GlobalPopup_0.AssertToChannel(remark != null, "CEP003", "game " + Game);
            remarkLabel.Value = remark!;
        }
        if (confirmLabel != null)
        {
            GlobalPopup_0.AssertToChannel(PopupType is ROOMENTER_POPUP_TYPE.MAKE or ROOMENTER_POPUP_TYPE.JOIN, "CEP010", "popup type");
            confirmLabel.Value = join ? "참여하기" : "확인";
        }
    }

    private void FillChannels()
    {
        var list = Channels();
        GlobalPopup_0.AssertToIntro(list != null, "CEP005", "no channel list");
        GlobalPopup_0.AssertToIntro(list!.Count > 0, "CEP004", "empty channel list");
        var options = Options;
        var money = GameData.assetInfo.currMoney;
        ChannelInfo? saved = null, best = null, enterable = null;
        foreach (var c in list.Where(IsOffered))
        {
            if (c.channelSrl == options.categoryId) saved = c;
            if (best == null || c.joinMinMoney > best.joinMinMoney) best = c;
            if (c.isChannelActive && (enterable == null || c.joinMinMoney > enterable.joinMinMoney)) enterable = c;
            optionMPP?.AddOptionData(c.channelSrl, c.channelName);
            optionMinMoney?.AddOptionData(c.channelSrl, c.roomEnterMinMoney.Where(s => s <= money).ToList());
        }
        GlobalPopup_0.AssertToIntro(best != null, "CEP004", "no channel to offer");
        // The default is the highest channel the entry checks let this player into (money and safe box
        // within the channel's active range too), so OK does not answer with the lack popup.
        if (enterable != null)
        {
            best = enterable;
            if (saved is { isChannelActive: false }) saved = null;
        }
        var chosen = saved ?? best!;
        options.categoryId = chosen.channelSrl;
        if (saved == null || options.roomMinMoney == 0 || !chosen.roomEnterMinMoney.Contains(options.roomMinMoney))
            options.roomMinMoney = chosen.roomEnterMinMoney.Count > 0 ? chosen.roomEnterMinMoney[0] : 0;
        // A stake the player cannot pay falls back to the first one it can; with none it is 0 and OK refuses.
        if (money < options.roomMinMoney) options.roomMinMoney = FirstPayable(chosen.channelSrl);
        optionMPP?.UpdateSelectedOption(options.categoryId);
        optionMPP?.UpdateUI(options.categoryId, OPTION_TYPE.MPP, options.categoryId, 0);
        optionMinMoney?.UpdateSelectedOption(options.roomMinMoney);
        optionMinMoney?.UpdateUI(options.categoryId, OPTION_TYPE.MINMONEY, 0, options.roomMinMoney);
    }

    /// <summary>The first stake of a channel the player can pay, 0 when there is none.</summary>
    public long FirstPayable(int cid) => optionMinMoney?.Stakes(cid) is { Count: > 0 } s ? s[0] : 0;

    private void FillChoices()
    {
        var join = PopupType == ROOMENTER_POPUP_TYPE.JOIN;
        var options = Options;
        var gostop = Game == eGAME_TYPE.GOSTOP;
        if (optionGameSpeed is { } speed)
        {
            if (gostop) speed.AddOptionData(0, "보통");
            else
            {
                if (join) speed.AddOptionData(0, "전체");
                speed.AddOptionData(1, "보통");
                speed.AddOptionData(2, "빠름");
            }
            speed.UpdateSelectedOption((int)options.gameSpeed);
            speed.UpdateUI(0, OPTION_TYPE.GAMESPEED, (int)options.gameSpeed, 0);
        }
        if (optionBlockEatandRun is { } block)
        {
            if (join) block.AddOptionData(0, "전체");
            block.AddOptionData(1, "설정안함");
            block.AddOptionData(2, "5판");
            block.AddOptionData(3, "10판");
            block.AddOptionData(4, "20판");
            block.UpdateSelectedOption((int)options.blockEatAndRun);
            block.UpdateUI(0, OPTION_TYPE.BLOCKEATANDRUN, (int)options.blockEatAndRun, 0);
            block.SceneObject.SetActive(!gostop);
        }
        if (optionGameMode is { } mode)
        {
            if (join) mode.AddOptionData(0, "전체");
            mode.AddOptionData(1, "보통");
            mode.AddOptionData(2, "대박");
            mode.UpdateSelectedOption((int)options.gameMode);
            mode.UpdateUI(0, OPTION_TYPE.GAMEMODE, (int)options.gameMode, 0);
            mode.SceneObject.SetActive(gostop);
        }
    }

    /// <summary>Every row's text from the record, then the stake list for the channel now chosen.</summary>
    public void UpdateSelectOptionAll()
    {
        var options = Options;
        options.IsValid();
        optionMPP?.UpdateSelectedOption(options.categoryId);
        optionMinMoney?.UpdateSelectedOption(options.roomMinMoney);
        optionGameSpeed?.UpdateSelectedOption((int)options.gameSpeed);
        optionBlockEatandRun?.UpdateSelectedOption((int)options.blockEatAndRun);
        optionGameMode?.UpdateSelectedOption((int)options.gameMode);
        optionMinMoney?.UpdateUI(options.categoryId, OPTION_TYPE.MINMONEY, 0, options.roomMinMoney);
    }

    public void CloseAllOptionButton(RoomEnterOption? except)
    {
        foreach (var row in Rows)
            if (!ReferenceEquals(row, except)) row.CloseOptionButton();
    }

    public void OBB_OnOk()
    {
        try
        {
            Ok();
        }
        catch (QTLAssertException)
        {
        }
    }

    private void Ok()
    {
        if (Rows.Any(r => r.IsClicked)) return;
        var options = Options;
        var channel = Channels()?.FirstOrDefault(c => c.channelSrl == options.categoryId);
        GlobalPopup_0.AssertToIntro(channel != null, "CEP011", "chosen channel " + options.categoryId);
        // A channel whose every stake is above the player's money has no room to offer; nothing is stored.
        if (options.roomMinMoney > GameData.assetInfo.currMoney || (options.roomMinMoney == 0 && channel!.roomEnterMinMoney.Count > 0))
        {
            StartupServices.Popups.MessageBox(NoRoomText, eQTL_POPUP_GOTO.NONE);
            return;
        }
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ClosePopup();
        RoomEnterManager.StartRoomEnter(lobbyState, channel!,
            PopupType == ROOMENTER_POPUP_TYPE.JOIN ? pConst.Move.Loading_InGame_RoomJoin : pConst.Move.Loading_InGame_RoomMake);
    }

    public void OBB_OnClose()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ClosePopup();
    }

    public override void OnClickBackKey() => OBB_OnClose();

    /// <summary>The 1-based place of a stake in a channel's stakes of a game; 0 when the game, the channel or the stake is missing.</summary>
    public static int GetRoomEnterMinMoneyIndex(eGAME_TYPE game, int cid, long minMoney)
    {
        var channel = Channels(game)?.FirstOrDefault(c => c.channelSrl == cid);
        return channel == null ? 0 : channel.roomEnterMinMoney.IndexOf(minMoney) + 1;
    }
}
