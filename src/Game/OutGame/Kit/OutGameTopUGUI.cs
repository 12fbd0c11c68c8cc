using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

using Image = Matgo.Engine.Image;

/// <summary>
/// The top bar the out-game scenes carry: the scene's title and icon, money, marbles, dia (portal
/// cash on the PC edition), the store's star counter and help button, and the buttons. Every part
/// may be missing in a scene's bar; each step skips what is missing.
/// </summary>
public sealed class OutGameTopUGUI : OutGameTop
{
    public const float ASSET_POSITION = 0.0f;
    public const float ASSET_POSITION_INCLUDE_STAR = -125.0f;

    /// <summary>The dia text's colour when it shows portal cash (255, 186, 131), and in the daily event.</summary>
    public static readonly Color QuilnCashColor = new(1f, 0.7294118f, 0.5137255f, 1f);
    public static readonly Color QuilnCashDailyEventColor = new(0.37f, 0.01f, 0.01f, 1f);

    public Text? money, marble, dia, star, titleName;
    public SceneObject? diaEffect, helpButton, assetsObj, starObj, starNotiIconObj;
    public Image? titleIcon;
    public Button? moneyButton, marbleButton, diaButton, diaPlusButton, exitButton, starButton;

    /// <summary>The title of a scene, or null for a scene that keeps its bar's own text.</summary>
    public static string? TitleOf(string? sceneName, pConst.Move target) => sceneName switch
    {
        "VushiPost" => "뷔시뷔시 우체통",
        "MyBag" => "내가방",
        "Mission" => "퀘스트",
        "Friend" => "게임친구",
        "Setting" => "설정",
        "MyInfo" => "내정보",
        "Event" => "이벤트",
        "Store" => target == pConst.Move.StoreSpecial ? "스페셜몰" : "상점",
        _ => null,
    };

    protected override void Start()
    {
        base.Start();
        var scene = QRVHandle_0.currentSceneName;
        var target = QRVHandle_0.currentScene;
        if (titleIcon is not null)
        {
            titleIcon.Sprite = OutGameUIData.GetOutGameTopIcon(scene, target);
            titleIcon.SetNativeSize();
        }
        if (titleName is not null && TitleOf(scene, target) is { } title) titleName.Value = title;
        QtlUtil.FunctionUtil.SetSafeActive(helpButton, scene == "Store");
        SetAdditionalTopUI(scene);
    }

    /// <summary>The star counter lives only in the store and the daily event; elsewhere it is forgotten, so nothing refreshes it.</summary>
    public void SetAdditionalTopUI(string? sceneName)
    {
        switch (sceneName)
        {
            case "Store":
                QtlUtil.FunctionUtil.SetSafeActive(starObj, true);
                if (assetsObj?.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(ASSET_POSITION_INCLUDE_STAR, rt.AnchoredPosition.Y);
                break;
            case "DailyEvent":
                break;
            default:
                starButton = null;
                starObj = null;
                star = null;
                starNotiIconObj = null;
                break;
        }
    }

    public override void setSimpleAssetInfo(long money, long marbles, long dia, long quilnCash, long stars)
    {
        base.setSimpleAssetInfo(money, marbles, dia, quilnCash, stars);
        ShowAssets();
    }

    protected override void ShowAssets()
    {
        setMoney();
        setDia();
        setMarble();
        setStar();
    }

    public override void setMoney() => ShowMoney(GameData.assetInfo.currMoney);

    /// <summary>Draws <paramref name="shown"/> as the money without touching the asset record.</summary>
    public void ShowMoney(long shown)
    {
        if (money is not null) money.Value = QTLDivMoney.getDivMoneyString(shown, 2, true, QTLDivMoney.MONEY_TYPE.NONE);
    }

    public override void setDia()
    {
        if (dia is null) return;
        var a = GameData.assetInfo;
        dia.Value = N0(QTL_Environment_0.Instance.isQuilnStorePC ? a.quilnCash : a.diaCnt);
    }

    public override void setMarble()
    {
        if (marble is not null) marble.Value = N0(GameData.assetInfo.marbleCnt);
    }

    public override void setStar()
    {
        if (isStarLimit) QtlUtil.FunctionUtil.SetSafeActive(starNotiIconObj, true);
        if (star is not null) star.Value = N0(GameData.assetInfo.curStar);
    }

    public override void setQuilnCashIcon()
    {
        if (dia is not null) dia.Color = QRVHandle_0.currentSceneName == "DailyEvent" ? QuilnCashDailyEventColor : QuilnCashColor;
        QtlUtil.FunctionUtil.SetSafeActive(diaEffect, false);
    }

    public override void setBtnEnable(bool enable)
    {
        foreach (var b in new[] { moneyButton, marbleButton, diaButton, diaPlusButton, exitButton, starButton })
            if (b is not null) b.Interactable = enable;
    }

    private static string N0(long v) => v.ToString("N0", CultureInfo.InvariantCulture);
}
