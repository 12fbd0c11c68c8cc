/*
 * Starts the scene by logging the impression and launching a coroutine that refreshes the
 * installed flags in FamilyGameShared.introRecommendInfo, then asks the server for the cards that
 * match them. The answer is checked step by step, and only an accepted one replaces
 * FamilyGameShared.familyGameInfoList and initialises the scroll view. Installation must be
 * checked before the request, because the package list sent is built from those flags. The popup
 * list holds the notice that the notice button opens, built from a registered template.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.FamilyGame;

/// <summary>
/// The family-game scene "FamilyGame": the maker's other games as cards, chosen by the server from the
/// recommended games the device has installed. FG001 to FG006 refuse an answer back to the lobby.
/// </summary>
public sealed class FamilyGameScene : QRVScene<FamilyGameScene>
{
    public const string SceneName = "FamilyGame";
    public const string Path = "banner/family_game";

    public FamilyGamePopupList? popupList;
    public FamilyGameScrollView? scrollView;
    public SceneObject? noticeButton;
    private IEventRequests? _requests;

    /// <summary>
    /// Created on first use and then kept, so the scene sends its web requests through one object.
    /// </summary>
    internal IEventRequests Requests => _requests ??= EventRequests.Create();

    protected override void Start()
    {
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.FAMILYGAME_START_IMP, ["r_tap", "IMP"]);
        noticeButton?.SetActive(QTL_Environment.Instance.storeType is eSTORE_TYPE.GOOGLE_PLAY or eSTORE_TYPE.GOOGLE_PINDU);
        StartRoutine(Begin());
    }

    /// <summary>
    /// The check may span many frames, so the request waits for it; sent sooner, it would carry
    /// stale installed flags.
    /// </summary>
    private IEnumerator Begin()
    {
        yield return CheckFamilyGameInstall();
        RequestFamilyGame();
    }

    /// <summary>Android asks the device about every recommended game; iOS waits for the device's answers; the desktop goes on at once.</summary>
    public IEnumerator CheckFamilyGameInstall()
    {
        var recommended = FamilyGameShared.introRecommendInfo;
        if (BuildEnv.isANDROID)
        {
            // The keys are copied to a list first, so the loop does not enumerate the map while
            // writing to it.
            foreach (var package in recommended.Keys.ToList()) recommended[package] = Device.NativeUtil.IsAppInstalled(package);
        }
        else if (BuildEnv.isIOS)
        {
            // The count starts at the number of recommended games and the coroutine looks again
            // each frame until it reaches zero. With no recommended games the wait ends at once.
            FamilyGameShared.countCheckGameInstall = recommended.Count;
            while (FamilyGameShared.countCheckGameInstall > 0) yield return null;
        }
    }

    /// <summary>"|" before each installed package in the map's order; "" when none is.</summary>
    public static string GetStringFamilyGameInstall() =>
        string.Concat(FamilyGameShared.introRecommendInfo.Where(p => p.Value).Select(p => "|" + p.Key));

    /// <param name="loading">False for a quiet refresh under a message the player is reading.</param>
    public void RequestFamilyGame(bool loading = true)
    {
        // With A and C installed and B not, the package list is "|A|C".
        var request = new FamilyGameListRequest(GetStringFamilyGameInstall());
        Requests.Web(request.Path, request.ToJson(), loading, json => ResponseFamilyGame(request.Path, json));
    }

    public void ResponseFamilyGame(string url, string jsonString)
    {
        // The answer can arrive after the scene has gone; it is then dropped before the shared
        // list or the view is touched.
        if (!IsAlive) return;
        var root = Json.Deserialize(jsonString);
        var value = root?.GetDictionary("value");
        // The first failed check picks the code: an unreadable answer gives FG001, a result of 5
        // gives FG002, and a result of 1 without a "value" gives FG003. Only a null code lets the
        // list be read below, which is why value is non-null there.
        var code = root == null ? "FG001" : root.GetLong("result") != 1 ? "FG002" : value == null ? "FG003" : null;
        JsonList? list = null;
        if (code == null)
        {
            list = value!.GetList("family_game_info");
            if (list == null) code = "FG006";
        }
        if (code != null)
        {
            StartupServices.Popups.AssertToChannel(code, "family game answer refused");
            return;
        }
        // Cleared only after the checks have passed, so a refused answer leaves the earlier cards
        // in place.
        FamilyGameShared.familyGameInfoList.Clear();
        // Null entries are skipped, so a card's index here can be lower than in the answer: card,
        // null, card becomes two entries.
        for (var i = 0; i < list!.Count; i++)
            if (list[i] is { } g) FamilyGameShared.familyGameInfoList.Add(Read(g));
        scrollView?.InitScrollView();
    }

    private static FamilyGameInfo Read(JsonDictionary g) => new()
    {
        name = g.GetString("name"), gamePackageName = g.GetString("game_package_name"), img = g.GetString("img"), link = g.GetString("link"),
        trackingCode = g.GetString("tracking_code"), status = (int)g.GetLong("status"), rewardDesc = g.GetString("reward_desc"),
        goalLev = (int)g.GetLong("goal_lev"), curLev = (int)g.GetLong("cur_lev"), ssn = (int)g.GetLong("ssn"), content = g.GetString("content"),
    };

    public override void OnClickBackKey() => QRVHandle.ChangeScene(pConst.Move.Channel);

    public void OBB_OnClickCloseButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.Channel);
    }

    public void OBB_OnClickNoticeButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        popupList?.OpenPopup<Popup>(FamilyGamePopupList.eFAMILY_GAME_POPUP_ID.NOTICE)?.SetPopup((_, _) => true, []);
    }
}

/// <summary>The family-game scene's popups: its notice.</summary>
public sealed class FamilyGamePopupList : PopupList
{
    public enum eFAMILY_GAME_POPUP_ID { NOTICE = 0 }

    public const string NoticePath = "FamilyGamePopup/Notice";

    public PopupPrefab? familyGameNoticePopup = new(NoticePath, ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// Calls the inherited overload that takes a prefab, not itself. Null comes back for another id
    /// or a missing prefab, so callers need the null check that the notice button makes.
    /// </summary>
    public T? OpenPopup<T>(eFAMILY_GAME_POPUP_ID id) where T : Popup_0 =>
        id == eFAMILY_GAME_POPUP_ID.NOTICE && familyGameNoticePopup != null ? OpenPopup<T>(familyGameNoticePopup) : null;

    /// <summary>
    /// The template is registered under the same path that familyGameNoticePopup names; the two
    /// must stay equal for the prefab to find it.
    /// </summary>
    public static void RegisterTemplates() => Resources.RegisterTemplate(NoticePath, () =>
    {
        var o = new SceneObject("Notice", ui: true);
        var f = o.AddComponent<BasicPopupForm>();
        (f.title, f.messageLine_1st, f.messageLine_2nd, f.messageLine_3rd) =
            ("패밀리 게임 안내", "게임을 설치하고 미션 레벨을 달성하면", "보상을 드립니다.", "보상은 선물함으로 지급됩니다.");
        (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
        return o;
    });
}
