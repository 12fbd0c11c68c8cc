using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>
/// The golden-car raffle "GoldCar": loads the season and its goods, checks a tapped goods on the device's clock and
/// the player's stars, and sends the entry; the server decides the entry, the stars taken and every count shown.
/// </summary>
public sealed class GoldCarScene : QRVScene<GoldCarScene>
{
    /// <summary>The golden car's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly GoldCarShared goldCar = LobbyVisit.Current.GoldCar;

    public const string SceneName = "GoldCar";
    public const string InfoPath = "shop/golden_shop", EntryPath = "shop/golden_shop_reward";
    public const string NoGoodsText = "황금마차 경품을 준비중입니다.\n새로운 경품을 기대해주세요.";

    public GoldCarLoading? loading;
    public GoldCarTop? top;
    public GoldCarContents? contents;
    public GoldCarBackground? background;
    public GoldCarPopupList? popupList;
    /// <summary>Where the stars of an entry set off: the top bar's counter.</summary>
    public SceneObject? starFrom;
    public GoldCarListItem? entryItem;

    private readonly QRVHandle qrvHandle = new();

    /// <summary>Where the scene's requests go: its own facade unless a test listens.</summary>
    public Kit.MoneyWebRequest? send;

    /// <summary>The hour the look is chosen by; a test may pin the build kind.</summary>
    public static Func<bool> IsRelease = () => BuildEnv.IsRelease;

    static GoldCarScene() => ProcessState.Register(() => IsRelease = () => BuildEnv.IsRelease);

    private GoldCarShared Shared => goldCar;

    public void Send(string path, JsonDictionary? param, bool overlay, QRVManager.delegateBusinessContents receiver)
    {
        if (send is { } s) s(path, param, receiver);
        else qrvHandle.ReqBusinessContentsJson(path, param, receiver, showLoading: overlay);
    }

    protected override void Awake()
    {
        base.Awake();
        CheckGoldCarDayNight();
        loading?.LoadingUI(true);
        try { BGMPlayer.Instance.Stop(); }
        catch (InvalidOperationException) { }
    }

    protected override void Start() => StartLoading(true);

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        Shared.Clear();
        SoundManager.Expect()?.StopSfx();
        base.OnDestroy();
    }

    /// <summary>Day from 07 to 18 by the device's hour in a release build, else either with even odds.</summary>
    public void CheckGoldCarDayNight()
    {
        if (IsRelease()) Shared.dayNight = DayNightAt(CoreClock.Now.Hour);
        else Shared.dayNight = Random.Shared.Next(2) == 0 ? eGC_DAY_NIGHT.DAY : eGC_DAY_NIGHT.NIGHT;
    }

    public static eGC_DAY_NIGHT DayNightAt(int hour) => hour is >= 7 and <= 18 ? eGC_DAY_NIGHT.DAY : eGC_DAY_NIGHT.NIGHT;

    public void StartLoading(bool loadingUI)
    {
        if (loading == null) return;
        loading.StartLoading(result => OnLoaded(result, loadingUI));
    }

    private void OnLoaded(string result, bool loadingUI)
    {
        if (result == GoldCarConst.GC_LOADING_FAIL_DATE)
        {
            popupList?.OpenEndPopup(OnEndPopup);
            return;
        }
        if (result != GoldCarConst.GC_LOADING_SUCCESS)
        {
            GlobalPopup_0.AssertToChannel(false, "GCS001", result);
            return;
        }
        if (Shared.goldCarInfo is not { } info || !info.CheckSeasonDate(GoldCarConst.Today))
        {
            popupList?.OpenEndPopup(OnEndPopup);
            return;
        }
        if (Shared.goldCarGoodsInfo is not { Count: > 0 })
        {
            GlobalPopup_0.MessageBox(NoGoodsText, eQTL_POPUP_GOTO.CHANNEL);
            return;
        }
        top?.StarUpdate(false);
        contents?.SetGoodsList();
        if (loadingUI) loading?.LoadingUI(false);
        try { BGMPlayer.Instance.PlayGoldCarBGM(Shared.dayNight); }
        catch (InvalidOperationException) { }
    }

    private bool OnEndPopup(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        QRVHandle.ChangeScene(pConst.Move.EventPopup);
        return true;
    }

    private bool OnReload(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        StartLoading(false);
        return true;
    }

    /// <summary>A goods' entry button: season, period, stars, then entries left, with the device's time taken once.</summary>
    public void OnClickEntryButton(GoldCarGoodsInfo info, GoldCarListItem? item)
    {
        var today = GoldCarConst.Today;
        entryItem = item;
        if (Shared.goldCarInfo is not { } season || !season.CheckSeasonDate(today)) popupList?.OpenEndPopup(OnEndPopup);
        else if (!info.CheckGoodsDate(today)) popupList?.OpenEntryEndPopup(OnReload);
        else if (GameData.assetInfo.curStar < info.spendStar) popupList?.OpenStarLackPopup(null);
        else if (info.applyCnt < info.maxApplyCnt)
            popupList?.OpenEntryConfirmPopup((button, _) =>
            {
                if (button == POPUP_BUTTON_TYPE.OK) ReqEntry(season, info);
                return true;
            }, [info.goodsName, info.spendStar.ToString(CultureInfo.InvariantCulture)]);
        else popupList?.OpenEntryOverPopup(null);
    }

    public void ReqEntry(GoldCarInfo season, GoldCarGoodsInfo info)
    {
        var request = new GoldCarEntryRequest(season.seasonSrl, info.goodsSrl, AccountInfo());
        Send(request.Path, request.ToJson(), true, (_, json) => ResEntry(json, info));
    }

    /// <summary>The player's full nickname and his masked e-mail, or masked player number without one.</summary>
    public static string AccountInfo()
    {
        var user = GameData.userInfo;
        var id = user.eMail.Length > 0 ? QtlUtil.FunctionUtil.ReplaceAsteriskEMail(user.eMail, 0)
            : QtlUtil.FunctionUtil.ReplaceAsterisk(user.gsn.ToString(CultureInfo.InvariantCulture));
        return user.nickNameFull + "(" + id + ")";
    }

    public void ResEntry(string json, GoldCarGoodsInfo tapped)
    {
        var result = GoldCarJSONParser.ParseGoldCarEntryRes(json, goldCar);
        if (result == GoldCarConst.GC_LOADING_FAIL_DATE)
        {
            popupList?.OpenEndPopup(OnEndPopup);
            return;
        }
        if (result != GoldCarConst.GC_LOADING_SUCCESS)
        {
            GlobalPopup_0.AssertToChannel(false, "GCS002", result);
            return;
        }
        switch (Shared.resultCode)
        {
            case eGC_ENTRY_RESULT.SUCCESS: Entered(tapped); break;
            case eGC_ENTRY_RESULT.LACKSTAR: popupList?.OpenStarLackPopup(null); break;
            case eGC_ENTRY_RESULT.ENTRYOVER: popupList?.OpenEntryOverPopup(null); break;
            case eGC_ENTRY_RESULT.DATEOVER: popupList?.OpenEntryEndPopup(OnReload); break;
            default: popupList?.OpenEntryFailPopup("GCS003\n" + Shared.resultCode, null); break;
        }
    }

    private void Entered(GoldCarGoodsInfo tapped)
    {
        top?.StarUpdate(true);
        contents?.SetGoodsListScrollable(false);
        var item = entryItem;
        var index = item?.index ?? -1;
        void Landed()
        {
            contents?.SetGoodsListScrollable(true);
            contents?.UpdateGoodsInfo(index, true);
        }
        var stars = (int)Math.Min(10, tapped.spendStar);
        var to = item?.GetEntryStar();
        if (to != null && starFrom != null) GoldCarStarEffect.Make(eGC_STAR_MOVE_TYPE.STRONG_2, starFrom, to, stars, 1f, Landed);
        else if (to != null) GoldCarStarEffect.Make(eGC_STAR_MOVE_TYPE.STRONG_2, to, stars, 1f, Landed);
        // No star lands for a free goods (nor without a target): the row comes back at once.
        if (stars <= 0 || to == null || GoldCarStarEffect.Instance == null) Landed();
    }

    public override void OnClickBackKey()
    {
        if (PopupManager.hasPopup)
        {
            PopupManager.Instance!.CloseAllPopup();
            return;
        }
        base.OnClickBackKey();
    }
}
