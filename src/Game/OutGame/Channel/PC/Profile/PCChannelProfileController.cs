/*
 * Fills the lobby's profile panel from GameData and turns clicks on it into scene changes or
 * popups. Init draws the whole panel and ends in OnAssetReload, which can also run alone when only
 * the amounts have changed. The controls are nullable fields that PCChannelProfileLayout.Build
 * assigns along with the click handlers, and a control left null is skipped. The handlers play the
 * button sound first, then read GameData again where their choice depends on it.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Profile;

/// <summary>
/// The PC lobby's profile panel: picture and frame, nickname, level, the four amounts and the
/// buttons to the player's money features. It keeps nothing: every call reads the records again.
/// </summary>
public sealed class PCChannelProfileController : Behaviour
{
    public ProfileUI? profileUI;
    public FrameBuilder? frameBuilder;
    public Text? nickName;
    public PCChannelProfileLevelUI? levelUI;
    public Text? money;
    public PCButtonExtension? extMoneyButton;
    public Text? marble;
    public PCButtonExtension? extMarbleButton;
    public Text? safeMoney;
    public Text? quilnCash;

    public void Init()
    {
        var user = GameData.userInfo;
        profileUI?.Show(user.userProfileInfo, user.profileUrl);
        UpdateFrame();
        if (nickName is not null) UIUtil_0.LimitTextWidth(nickName, user.nickNameFull, 0);
        levelUI?.SetLevel(user.level);
        // Both gauge values count from the level's own start. With a start of 1000, a next start
        // of 1500 and 1200 earned, the gauge gets a span of 500 and 200 done, so it fills to 0.4.
        levelUI?.SetExpGaugeBar(user.level, user.levelNextStartExp - user.levelStartExp, user.levelExp - user.levelStartExp);
        OnAssetReload();
    }

    public void UpdateFrame() => frameBuilder?.Show(GameData.userInfo.userFrameInfo);

    public void OnAssetReload()
    {
        var asset = GameData.assetInfo;
        if (money is not null) money.Value = Gold(asset.currMoney);
        // The button shows only while something is held beyond the limit; Build creates it hidden,
        // so this line is what first shows it.
        QtlUtil.FunctionUtil.SetSafeActive(extMoneyButton?.SceneObject, asset.extMoney > 0);
        if (marble is not null) marble.Value = asset.marbleCnt.ToString("N0", CultureInfo.InvariantCulture) + "개";
        QtlUtil.FunctionUtil.SetSafeActive(extMarbleButton?.SceneObject, ChannelUIManager.MarbleOver(asset));
        if (safeMoney is not null) safeMoney.Value = Gold(asset.safeBoxMoney);
        if (quilnCash is not null) quilnCash.Value = asset.quilnCash.ToString("N0", CultureInfo.InvariantCulture) + "원";
    }

    private static string Gold(long amount) => QTLDivMoney.getDivMoneyString(amount, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);

    private static void Go(pConst.Move target)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(target);
    }

    public void OBB_OnShowExtMoney()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // The amount is checked again because the button's visibility dates from the last
        // OnAssetReload and the records may have changed since. The false opens the step by hand,
        // outside the popup chain.
        if (GameData.assetInfo.extMoney > 0) ChannelServices.Popups.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsMoneyOver, false);
    }

    public void OBB_OnShowExtMarble()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (ChannelUIManager.MarbleOver(GameData.assetInfo)) ChannelServices.Popups.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsMarbleOver, false);
    }

    public void OnClickMyInfo() => Go(pConst.Move.MyInfo);
    public void OnSafeBox() => Go(pConst.Move.SafeBoxIn);
    public void OnClickMoney() => Go(pConst.Move.StoreCard);
    public void OnClickMarble() => Go(pConst.Move.MarbleWorld);

    public void OnClickQuilnCash()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        OutGameServices.Neighbours.ProcessQuilnCashCharge();
    }

    public void OnClickPayBook()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        PCProfileServices.Neighbours.StartPaybook(ePAYBOOK_CALL_TYPE.ALL);
    }

    public void OnClickClassMoney()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // A class type that matches neither case plays the sound and opens nothing.
        switch (GameData.userInfo.classType)
        {
            case Definition.UserInfo.eCLASS_TYPE.NONE_CLASS:
                PCProfileServices.Neighbours.OpenChannelReceiveClassMoneyNonClass();
                break;
            case Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS or Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS or Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS:
                PCProfileServices.Neighbours.OpenClassMoneyPopup();
                break;
        }
    }
}
