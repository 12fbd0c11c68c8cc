using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The extra buttons round the channel list: the two stores with the store mark, the guide, settings, exit and the piggy bank.</summary>
public sealed partial class PCChannelExtraUIController
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    public enum STORE_BUTTON_MARK_TYPE { NONE = 0, LOTTERY = 1, SPECIALOFFER = 2, ALL = 3 }

    public const string SpecialMallState = "SpecialMall";
    public const string GameRulePath = "/xvkr/gamerule/gostop.html";

    public PCButtonExtension? btnStoreSpecial;
    public Animator? animatorStoreSpecial;
    public ChannelPiggyBank? channelPiggyBank;
    public Animator? storeButtonSpecialOfferMarkObj;
    public bool showStoreButtonSpecialOfferMark;

    /// <summary>The portal's game-rule web host (the "gameRule" host of the build's settings).</summary>
    public static string GameRuleHost => QTL_Environment.Instance.GetHost("gameRule").TrimEnd('/');

    protected override void Start()
    {
        if (btnStoreSpecial is not null) btnStoreSpecial.Interactable = false;
    }

    private void UpdateExtras()
    {
        UpdateStoreSpecial();
        channelPiggyBank?.UpdateUI();
        SetStoreButtonSpecialOfferMark(lobbyState.hasSpecialOffer);
        UpdateStoreButtonMark();
    }

    /// <summary>Switched off by the server: still and not interactable; otherwise its animation runs from the start.</summary>
    private void UpdateStoreSpecial()
    {
        var inactive = lobbyState.inactiveDic.ContainsKey(pConst.Move.StoreSpecial);
        if (btnStoreSpecial is not null) btnStoreSpecial.Interactable = !inactive;
        if (animatorStoreSpecial is null) return;
        animatorStoreSpecial.Enabled = !inactive;
        if (!inactive) animatorStoreSpecial.Play(SpecialMallState, 0);
    }

    private static void Go(pConst.Move target)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(target);
    }

    /// <summary>Nothing at all, not even the sound, while a popup or the loading overlay is open.</summary>
    public void OnClickSetting()
    {
        if (PopupManager_0.isPopupOrLoadingOpen) return;
        Go(pConst.Move.Setting);
    }

    public void OnClickExit()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ChannelServices.ManualPopups.OpenChannelManualAppExit();
    }

    public void OnClickPiggyBank() => Go(pConst.Move.PiggyBank);
    public void OnClickGostopStore() => Go(pConst.Move.Store);
    public void OnClickSpecialStore() => Go(pConst.Move.StoreSpecial);

    /// <summary>The game-rule page of the selected game, opened in a modeless game-rule window once the second click sound ends.</summary>
    public void OnClickGuide()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var url = GameRuleAddress(GameRuleHost, lobbyState.selectedGame);
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => QRVHandle.ChangeScene(pConst.Move.WebView, false,
            [url, "", "", nameof(StandAloneWinManager.WEBPAGE_TYPE.MODALESS), nameof(StandAloneWinManager.WEBURL_TYPE.GAME_RULE)]), true);
    }

    public static string GameRuleAddress(string host, RoomProtocol.eGAME_TYPE game)
    {
        var g = game.ToString().ToLowerInvariant();
        return host + GameRulePath + "?store_type=pc-" + g + "&game=" + g;
    }

    public void SetStoreButtonSpecialOfferMark(bool isOn) => showStoreButtonSpecialOfferMark = isOn;

    public STORE_BUTTON_MARK_TYPE GetStoreButtonMarkType() =>
        (GameData.gameInfo.unlimitLotteryRemainingTime == 0, showStoreButtonSpecialOfferMark) switch
        {
            (false, false) => STORE_BUTTON_MARK_TYPE.NONE,
            (false, true) => STORE_BUTTON_MARK_TYPE.SPECIALOFFER,
            (true, false) => STORE_BUTTON_MARK_TYPE.LOTTERY,
            (true, true) => STORE_BUTTON_MARK_TYPE.ALL,
        };

    public void UpdateStoreButtonMark()
    {
        var type = GetStoreButtonMarkType();
        if (type == STORE_BUTTON_MARK_TYPE.NONE) QtlUtil.FunctionUtil.SetSafeActive(storeButtonSpecialOfferMarkObj?.SceneObject, false);
        else SetStoreButtonMark(type);
    }

    public void SetStoreButtonMark(STORE_BUTTON_MARK_TYPE type)
    {
        if (type == STORE_BUTTON_MARK_TYPE.NONE || storeButtonSpecialOfferMarkObj is null) return;
        storeButtonSpecialOfferMarkObj.SceneObject.SetActive(true);
        ResetStoreButtonMarkTrigger();
        storeButtonSpecialOfferMarkObj.SetTrigger(type.ToString());
    }

    public void ResetStoreButtonMarkTrigger()
    {
        if (storeButtonSpecialOfferMarkObj is null) return;
        foreach (var type in new[] { STORE_BUTTON_MARK_TYPE.LOTTERY, STORE_BUTTON_MARK_TYPE.SPECIALOFFER, STORE_BUTTON_MARK_TYPE.ALL })
            storeButtonSpecialOfferMarkObj.ResetTrigger(type.ToString());
    }
}
