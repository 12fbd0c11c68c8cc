/*
 * Runs the marble exchange from the first request to the result. Start asks for the tiers, and the
 * answer goes into MarbleExchangeShared before the rows and the mascot are drawn from it. A tap
 * goes through RefusalOf, which either names a popup to open or lets the request be sent; the
 * reply is read into the same shared state and shown in the result popup. The popup list ties each
 * id to its template and to what its button does.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MiniGame;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The marble exchange "MarbleExchange": marbles into money at the player's level tier, once or ten times a request,
/// checked here against the marbles and the money limit before the server moves both; the tiers round the player's
/// own in five rows, the mascot's greeting and tips.
/// </summary>
public sealed class MarbleExchangeScene : QRVScene<MarbleExchangeScene>
{
    /// <summary>The marble exchange's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly MarbleExchangeShared exchange = LobbyVisit.Current.MarbleExchange;

    public const string SceneName = "MarbleExchange";

    public MarbleExchangePopupList? popupList;
    public readonly List<MarbleExchangeReward> rewardList = new();
    public Text? vushiText;
    public Animator? vushiAnimator, nangyiAnimator;
    public OutGameTopUGUI? top;
    public QRVHandle qrvHandle = new();
    /// <summary>
    /// Position in the tip list. It is kept outside the routine, so a restart of Tips goes on with
    /// the next tip and not the first.
    /// </summary>
    private int _tip;

    private MarbleExchangeShared Shared => exchange;

    protected override void Start()
    {
        // Checked before Instance is touched, here and in OnDestroy, so the scene runs without
        // music where that resource does not exist.
        if (Resources.Exists("BGMPlayer")) BGMPlayer.Instance.PlayMarbleWorldBGM();
        RequestMarbleExchangeInfo();
    }

    protected override void OnDestroy()
    {
        if (Resources.Exists("BGMPlayer")) BGMPlayer.Instance.Stop();
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    /// <summary>
    /// Returns to the marble world only when the player came from there; any other previous scene
    /// leads to the channel.
    /// </summary>
    public override void OnClickBackKey() =>
        QRVHandle.ChangeScene(QRVHandle_0.prevScene == pConst.Move.MarbleWorld ? pConst.Move.MarbleWorld : pConst.Move.Channel);

    public void RequestMarbleExchangeInfo()
    {
        var request = new MarbleExchangeInfoRequest(Shared.InfoKey);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseMarbleExchangeInfo);
    }

    public void ResponseMarbleExchangeInfo(string url, string json)
    {
        // The answer has to be read first, because the intro draws the rows from the tiers held in
        // the shared state.
        MarbleExchangeAnswers.ReadInfo(json, Shared);
        AssetUpdate();
        MarbleExchangeIntro();
    }

    public override void AssetUpdate()
    {
        var a = GameData.assetInfo;
        top?.setSimpleAssetInfo(a.currMoney, a.marbleCnt, a.diaCnt, a.quilnCash, a.curStar);
    }

    private void MarbleExchangeIntro()
    {
        SetRewardInfo(GameData.userInfo.level);
        if (vushiText != null) vushiText.Value = MarbleExchangeConst.VUSHI_INTRO;
        vushiAnimator?.Play(MARBLE_EXCHANGE_ANIMATION_STATE.VUSHI_HI.ToString());
        nangyiAnimator?.Play(MARBLE_EXCHANGE_ANIMATION_STATE.NANGYI.ToString());
        // Ends a Tips loop left from an earlier answer; otherwise two loops would both change the
        // text and advance _tip.
        StopAllRoutines();
        StartRoutine(Tips());
    }

    private IEnumerator Tips()
    {
        // This first wait leaves the greeting on screen for one TIP_TIME before a tip replaces it.
        yield return new WaitForSeconds(MarbleExchangeConst.TIP_TIME);
        while (true)
        {
            vushiAnimator?.Play(MARBLE_EXCHANGE_ANIMATION_STATE.VUSHI_NUM.ToString());
            if (vushiText != null) vushiText.Value = MarbleExchangeConst.VUSHI_TIP[_tip];
            _tip = (_tip + 1) % MarbleExchangeConst.VUSHI_TIP.Count;
            yield return new WaitForSeconds(MarbleExchangeConst.TIP_TIME);
        }
    }

    /// <summary>The player's tier: the last whose level is not above the player's; the index held when the first already is.</summary>
    public static int MyIndexOf(IReadOnlyList<LevelMarbleExchangeInfo> tiers, int level, int held)
    {
        // Needs the tiers in rising order of level, since the loop stops at the first one above
        // the player. With levels 1, 10 and 20, a player at 15 gets index 1; a player at 0 never
        // enters the loop and gets held back.
        var index = held;
        for (var i = 0; i < tiers.Count && tiers[i].level <= level; i++) index = i;
        return index;
    }

    /// <summary>Row 0 the tier below, row 1 the player's level with its tier's money, rows 2 to 4 the three above.</summary>
    public void SetRewardInfo(int level)
    {
        var s = Shared;
        var tiers = s.levelMarbleExchangeInfo;
        // The index is stored before the check for rows, so the shared state is up to date even
        // when nothing can be drawn.
        s.myIndex = MyIndexOf(tiers, level, s.myIndex);
        if (rewardList.Count < 5 || tiers.Count == 0) return;
        if (s.myIndex > 0) rewardList[0].SetReward(tiers[s.myIndex - 1].level, tiers[s.myIndex - 1].changeMoney, false);
        rewardList[1].SetReward(level, tiers[s.myIndex].changeMoney, true);
        // Places past the last tier are skipped. With six tiers and index 4, row 2 shows tier 5
        // and rows 3 and 4 get no call.
        for (var k = 1; k <= 3; k++)
            if (s.myIndex + k < tiers.Count) rewardList[k + 1].SetReward(tiers[s.myIndex + k].level, tiers[s.myIndex + k].changeMoney, false);
    }

    /// <summary>What a tap leads to before anything is sent; null when the exchange may be asked.</summary>
    public static MARBLE_EXCHANGE_POPUP_ID? RefusalOf(int count, MarbleExchangeShared s, Definition.AssetInfo a)
    {
        // Room left under the limit, counting the safe box as money held. Int128 keeps the
        // subtraction from wrapping, and the result may be negative. With a limit of 1000, 700 in
        // hand and 100 in the box, room is 200: at 50 an exchange one passes, but ten need 500 and
        // are refused.
        var room = (Int128)a.limitMoney - a.currMoney - a.safeBoxMoney;
        // The order decides which popup the player sees: marbles before money, and one exchange
        // before ten. At 5 marbles each, a player with 3 gets LACK_MARBLE even from the ten-times
        // button, while one with 30 is refused only for ten, which need 50.
        if (a.marbleCnt < s.spendMarbleCnt) return MARBLE_EXCHANGE_POPUP_ID.LACK_MARBLE;
        if (count == 10 && a.marbleCnt < 10L * s.spendMarbleCnt) return MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_10TIMES_LACK_MARBLE;
        if (room < s.MyChangeMoney) return MARBLE_EXCHANGE_POPUP_ID.OVER_MONEY;
        if (count == 10 && room < 10 * (Int128)s.MyChangeMoney) return MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_10TIMES_OVER_MONEY;
        return null;
    }

    public void ExchangeOnce() => Exchange(1);

    public void Exchange10Times() => Exchange(10);

    private void Exchange(int count)
    {
        MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK);
        if (RefusalOf(count, Shared, GameData.assetInfo) is { } refusal)
        {
            popupList?.OpenPopup(refusal);
            return;
        }
        // Only the count is sent; the result shown later is the amount read from the answer, not
        // one worked out here.
        var request = new MarbleExchangeRequest(count);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseMarbleExchange);
    }

    public void ResponseMarbleExchange(string url, string json)
    {
        MarbleExchangeAnswers.ReadExchange(json, Shared);
        // The formatted amount fills the {0} in the Complete template, so ReadExchange has to
        // store it in the shared state first.
        popupList?.OpenPopup(MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_COMPLETE, QTLDivMoney.getDivMoneyString(Shared.exchangeResultMoney, 1, false, QTLDivMoney.MONEY_TYPE.GOLD));
    }
}

/// <summary>One tier row: "Lv." and the level, the money; the player's row highlighted.</summary>
public sealed class MarbleExchangeReward : Behaviour
{
    public static readonly Color Highlight = Color.FromBytes(255, 202, 29), Plain = Color.FromBytes(39, 83, 36);

    public Text? levelText, moneyText;
    public SceneObject? checkImage;
    public Image? lineImage;
    /// <summary>
    /// Index 0 is the highlighted line and 1 the plain one; the layout replaces this array with its
    /// own in the same order.
    /// </summary>
    public Sprite?[] lineSprites = new Sprite?[2];

    public void SetReward(int level, long money, bool highlighted)
    {
        // Rows are built hidden, so filling one is also what makes it appear.
        SceneObject.SetActive(true);
        if (levelText != null)
        {
            levelText.Value = "Lv." + level.ToString(CultureInfo.InvariantCulture);
            levelText.Color = highlighted ? Highlight : Plain;
        }
        if (moneyText != null)
        {
            moneyText.Value = QTLDivMoney.getDivMoneyString(money, 1, false, QTLDivMoney.MONEY_TYPE.GOLD);
            moneyText.Color = highlighted ? Highlight : Plain;
        }
        checkImage?.SetActive(highlighted);
        if (lineImage != null) lineImage.Sprite = lineSprites[highlighted ? 0 : 1];
    }
}

/// <summary>The exchange's five popups: the result, and the shortages of marbles and room under the money limit.</summary>
public sealed class MarbleExchangePopupList : PopupList
{
    public const string Folder = "MarbleExchangePopup/";

    public PopupPrefab? popupExchangeComplete = new(Folder + "Complete", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupLackMable = new(Folder + "LackMarble", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupExchange10TimesLackMable = new(Folder + "Lack10", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupOverMoney = new(Folder + "OverMoney", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupExchange10TimesOverMoney = new(Folder + "Over10", ePOPUP_TYPE.LOCAL_NORMAL);

    public Popup? OpenPopup(MARBLE_EXCHANGE_POPUP_ID id, params string[] parameters)
    {
        // Pairs each id with its popup and button callback. Only the two single-exchange refusals
        // lead to another scene; an id not listed gives no record and so a null result.
        var (record, receiver) = id switch
        {
            MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_COMPLETE => (popupExchangeComplete, null),
            MARBLE_EXCHANGE_POPUP_ID.LACK_MARBLE => (popupLackMable, Link(pConst.Move.MarbleWorld)),
            MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_10TIMES_LACK_MARBLE => (popupExchange10TimesLackMable, null),
            MARBLE_EXCHANGE_POPUP_ID.OVER_MONEY => (popupOverMoney, Link(pConst.Move.Channel)),
            MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_10TIMES_OVER_MONEY => (popupExchange10TimesOverMoney, null),
            _ => ((PopupPrefab?)null, (Popup_0.OnPopupButtonClick?)null),
        };
        if (record == null) return null;
        var popup = OpenPopup<Popup>(record);
        // Popups without a callback of their own get one that does nothing but return true.
        popup?.SetPopup(receiver ?? ((_, _) => true), parameters);
        return popup;
    }

    /// <summary>
    /// Changes scene for the link button alone; any other button just returns true.
    /// </summary>
    private static Popup_0.OnPopupButtonClick Link(pConst.Move target) => (type, _) =>
    {
        if (type == POPUP_BUTTON_TYPE.LINK) QRVHandle.ChangeScene(target);
        return true;
    };

    /// <summary>
    /// The names have to match the paths in the PopupPrefab fields above. The two forms with a link
    /// text are the same two that OpenPopup gives a Link callback, so a link added here needs one
    /// there as well.
    /// </summary>
    public static void RegisterTemplates()
    {
        Form("Complete", "교환 완료", "{0}을 받았습니다.", null);
        Form("LackMarble", "구슬 부족", "교환할 구슬이 부족합니다.", "구슬월드로");
        Form("Lack10", "구슬 부족", "10회 교환할 구슬이 부족합니다.", null);
        Form("OverMoney", "보유 한도 초과", "보유 한도를 넘어 교환할 수 없습니다.", "로비로");
        Form("Over10", "보유 한도 초과", "10회 교환하면 보유 한도를 넘습니다.", null);
    }

    private static void Form(string name, string title, string line, string? link) =>
        BasicPopupTemplates.RegisterNotice(Folder + name, title, [line], link);
}
