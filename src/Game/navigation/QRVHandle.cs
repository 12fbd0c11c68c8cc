/*
 * Turns a move target into a scene load or an immediate action, and keeps track of where the
 * player is. ChangeScene runs the checks, asks GetSceneMove for the scene name, updates prevScene,
 * currentScene and currentSceneName, then passes the load to QRVManager, whose completion callback
 * puts those three back if the load fails. GetSceneMove answers "" when the target was an action,
 * which it has by then carried out. The predicates without a parameter read the same fields, so
 * during a load they already answer for the destination.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Navigation;

/// <summary>The request facade with scene navigation by move target.</summary>
public class QRVHandle : QRVHandle_0
{
    public const string MaintenanceSuffix = " 서비스는 점검 중 입니다.\n잠시 후 이용해 주세요.";
    public const string InvalidMove = "잘못된 씬전환 요청:";
    public const string ComingLater = "추후 지원 예정인 기능입니다.";

    /// <summary>
    /// Raised for every move asked of navigation, before its checks: the one road every scene change
    /// takes, so the log and the tests follow moves here.
    /// </summary>
    public static event Action<pConst.Move, bool, string[]>? ChangeRequested;

    /// <summary>
    /// The registered action drops every subscriber of the static event, so a listener has to
    /// subscribe again after it has run.
    /// </summary>
    static QRVHandle() => ProcessState.Register(() => ChangeRequested = null);

    /// <summary>Navigates to a target: maintenance and gateway checks, the scene or action of the target, then the load.</summary>
    public static void ChangeScene(pConst.Move sceneType, bool forced = false, string[]? param = null)
    {
        AppLog.Info($"scene change to {sceneType}{(forced ? " (forced)" : "")}");
        ChangeRequested?.Invoke(sceneType, forced, param ?? []);
        // A non-empty answer means the target is under maintenance, and the text becomes the start
        // of the message; an empty one lets the move go on.
        var menu = IsCheckMenu(sceneType);
        if (menu.Length > 0)
        {
            StartupServices.Popups.MessageBox(menu + MaintenanceSuffix, eQTL_POPUP_GOTO.NONE);
            return;
        }
        var gateway = m_sceneGateway;
        // This first gateway check uses the target's name and must come before GetSceneMove, which
        // may already carry out the target's action. The second check below uses the scene name:
        // Matgo is asked about as "Matgo" here and as "InGame" there.
        if (gateway.ShowMessageBoxIfUnsupoortedScene(sceneType.ToString())) return;

        // More than a lookup: game targets set the game type and action targets run here, ahead of
        // the connection check on the next line. Only "Intro" can be loaded without a connection.
        var sceneName = GetSceneMove(sceneType, param);
        if (!IsConnected && sceneName != "Intro") return;
        if (sceneName.Length == 0) return;
        if (gateway.ShowMessageBoxIfUnsupoortedScene(sceneName)) return;

        var lobby = StartupServices.Lobby;
        // Only Move.Store itself keeps the selected store tab; the other targets that open the
        // "Store" scene reset it to -1 as well.
        if (sceneType != pConst.Move.Store && lobby.StoreSelectedTabIdx != -1)
            lobby.StoreSelectedTabIdx = -1;
        // When the lobby can't show the popup in place, the move becomes one to the channel with
        // the event list put first. sceneName needs no new lookup, since GetSceneMove gives
        // EventPopup and Channel the same name.
        if (sceneType == pConst.Move.EventPopup)
        {
            if (lobby.TryShowEventListPopup(forced)) return;
            sceneType = pConst.Move.Channel;
            lobby.SetEventListFirst();
        }

        // Scene names are compared, not targets. Dunro and Matgo both resolve to "InGame", so a
        // move between them loads only when forced.
        if (!forced && currentSceneName == sceneName) return;
        var manager = QRVManager.Instance;
        if (manager == null) return;

        // The old values are kept for the failure callback and for the overlay decision below,
        // because the fields are overwritten before the load begins. prevScene has to be assigned
        // before currentScene, or both would hold the new target.
        var (oldPrev, oldCurrent, oldName) = (prevScene, currentScene, currentSceneName);
        prevScene = currentScene;
        currentSceneName = sceneName;
        currentScene = sceneType;

        if (QTL_Environment.Instance.isQuilnStorePC) lobby.OnBeforeSceneChanged(prevScene, sceneType);

        // oldCurrent is used because currentScene is already the destination. Matgo to Channel
        // gives noLoading true through the scene being left, while no555 depends on the
        // destination alone and is false there.
        var noLoading = IsNoLoadingTarget(oldCurrent) || IsNoLoadingTarget(sceneType);
        var no555 = IsInGameLoadingTarget(sceneType);
        manager.ReplaceScene(new SceneTarget(() => GetSceneMove(sceneType), IsAddressableScene(sceneType)), noLoading, no555, ok =>
        {
            if (ok) return;
            prevScene = oldPrev;
            currentScene = oldCurrent;
            currentSceneName = oldName;
        });
    }

    /// <summary>
    /// A range over the enum's numeric order: a member inserted between Dunro and Gostop would
    /// count as a game scene here and in the callers of this test.
    /// </summary>
    private static bool InGameTarget(pConst.Move m) => m is >= pConst.Move.Dunro and <= pConst.Move.Gostop;

    /// <summary>
    /// Two separate ranges of the enum; a value lying between Loading_Channel and
    /// Loading_InGame_RoomMake is not a loading target. GetSceneMove repeats the same bounds for
    /// "Loading", so change both together.
    /// </summary>
    private static bool IsInGameLoadingTarget(pConst.Move m) =>
        m is >= pConst.Move.Loading_InGame and <= pConst.Move.Loading_Channel
          or >= pConst.Move.Loading_InGame_RoomMake and <= pConst.Move.Loading_InGame_ReEnter;

    /// <summary>Moves into, out of and between the game and its loading scenes show no overlay.</summary>
    public static bool IsNoLoadingTarget(pConst.Move m) => InGameTarget(m) || IsInGameLoadingTarget(m);

    /// <summary>The scene name of a target, or "" after running the target's action.</summary>
    public static string GetSceneMove(pConst.Move target, string[]? param = null)
    {
        param ??= [];
        var lobby = StartupServices.Lobby;
        var native = StartupServices.Native;
        // Cases with an action run it on each call, so ask for such a target only when the action
        // is wanted. A returned "" makes ChangeScene stop before it touches the scene fields.
        switch (target)
        {
            case pConst.Move.FreeCharge:
                native.ShowOfferwall();
                return "";
            case pConst.Move.Friend or pConst.Move.FriendRank or pConst.Move.FriendInvite:
                return "Friend";
            case pConst.Move.EventPopup:
                return ChannelSceneName;
            case pConst.Move.Setting:
                return "Setting";
            case pConst.Move.MyInfo:
                return "MyInfo";
            case pConst.Move.SafeBoxIn or pConst.Move.SafeBoxOut:
                lobby.OpenChannelSafe(target);
                return "";
            case >= pConst.Move.MyBag and <= pConst.Move.MyBagMsg:
                return "MyBag";
            case >= pConst.Move.Store and <= pConst.Move.StoreSpecial:
                return "Store";
            case pConst.Move.GoMarket:
                native.GoMarket(param);
                return "";
            case pConst.Move.Dunro:
                // Dunro and Matgo share the "InGame" scene, so the game type written here is what
                // tells the two apart.
                GameData.categoryInfo.gameType = eGAME_TYPE.DUNRO;
                return "InGame";
            case pConst.Move.Matgo:
                GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
                return "InGame";
            case pConst.Move.Gostop:
                GameData.categoryInfo.gameType = eGAME_TYPE.GOSTOP;
                return "Gostop";
            case pConst.Move.Channel:
                return ChannelSceneName;
            case pConst.Move.Intro or pConst.Move.IntroAutoLogin or pConst.Move.IntroExternLogin:
                return "Intro";
            case pConst.Move.MarbleWorld:
                return "MarbleWorld";
            case pConst.Move.MarbleTree:
                return "MarbleTree";
            case pConst.Move.Choice3Kwang:
                return "Choice3Kwang";
            case pConst.Move.Vushivushibangbang:
                return lobby.SelectMiniGameSrl == 9 ? "VushiVushiBangBang_Special" : "VushiVushiBangBang";
            case >= pConst.Move.Loading_InGame and <= pConst.Move.Loading_Channel:
            case >= pConst.Move.Loading_InGame_RoomMake and <= pConst.Move.Loading_InGame_ReEnter:
                return "Loading";
            case pConst.Move.Mission:
                return "Mission";
            case pConst.Move.WebView or pConst.Move.NewWebView:
                native.OpenWebView(target, param);
                return "";
            case pConst.Move.MarbleExchange:
                return "MarbleExchange";
            case pConst.Move.DailyEvent:
                return "DailyEvent";
            case pConst.Move.OpenBrowser:
                OpenBrowser(param);
                return "";
            case pConst.Move.VushiPost:
                return "VushiPost";
            case pConst.Move.AppLink:
                // A null from the native side becomes "", which ends the move; any other text is
                // taken as the name of the scene to load.
                return native.AppLink(param) ?? "";
            case pConst.Move.FamilyGame:
                if (QTL_Environment.Instance.isQuilnStorePC)
                {
                    StartupServices.Popups.MessageBox(ComingLater, eQTL_POPUP_GOTO.NONE);
                    return "";
                }
                return "FamilyGame";
            case pConst.Move.CustomerCenter:
                native.OpenCustomCenter(CustomCenterDefault);
                return "";
            case pConst.Move.CustomerCenter_UpdateGuide:
                native.OpenCustomCenter(CustomCenterUpdateGuide);
                return "";
            case pConst.Move.Coupon:
                // This move ends with "" at once. When the address arrives, a second ChangeScene
                // to NewWebView passes through all the checks again and hands the address to the
                // native web view.
                qrvHandle.ReqWebURLWithHashCode(QTL_Environment.Instance.couponQuizUrl,
                    url => ChangeScene(pConst.Move.NewWebView, false, [url, "kEvent", "", "MODAL", "COUPON"]));
                return "";
            case pConst.Move.GoldCar:
                return "GoldCar";
            case pConst.Move.PiggyBank:
                return "PiggyBank";
            case pConst.Move.NewsPopup:
                lobby.OpenNewsPopup();
                return "";
            default:
                // RgGame, None and anything unknown.
                StartupServices.Popups.MessageBox(InvalidMove + target, eQTL_POPUP_GOTO.INTRO);
                return "";
        }
    }

    public const int CustomCenterUpdateGuide = 4;
    public const int CustomCenterDefault = 5;

    public static string ChannelSceneName => QTL_Environment.Instance.isQuilnStorePC ? "PCChannel" : "Channel";

    private static void OpenBrowser(string[] param)
    {
        Pause(eQRV_PAUSE_TYPE.ALIVE_WEBVIEW);
        if (BuildEnv.isIOS) return;
        var address = param.Length > 0 ? param[0] : "";
        if (BuildEnv.isANDROID)
        {
            StartupServices.Native.CallJavaFunc("onOpenBrowser", [address]);
            return;
        }
        StartupServices.Browser.Open(address);
    }

    /// <summary>
    /// Picks the loader in QRVManager.LoadLevel: true loads through the asset service, false
    /// through the engine's registered scenes.
    /// </summary>
    public static bool IsAddressableScene(pConst.Move sceneType) =>
        sceneType is pConst.Move.Dunro or pConst.Move.Matgo or pConst.Move.Gostop or pConst.Move.Choice3Kwang
            or pConst.Move.Vushivushibangbang or pConst.Move.MarbleExchange;

    public static bool IsAdditiveScene(pConst.Move sceneType) => false;

    public static bool IsInGame() => InGameTarget(currentScene);

    /// <summary>
    /// Loading_Channel is the end of the first loading range, so it has to be excluded by hand;
    /// IsNoLoadingTarget and IsBeforeSceneLoading still count it.
    /// </summary>
    public static bool IsInGameLoading() => IsInGameLoadingTarget(currentScene) && currentScene != pConst.Move.Loading_Channel;

    public static bool IsBeforeSceneLoading() => IsInGameLoadingTarget(prevScene);

    /// <summary>
    /// "and" binds tighter than "or" in a pattern, so this reads as the range MarbleTree to
    /// Vushivushibangbang, or else MarbleExchange.
    /// </summary>
    public static bool IsMinigameScene() =>
        currentScene is >= pConst.Move.MarbleTree and <= pConst.Move.Vushivushibangbang or pConst.Move.MarbleExchange;

    public static bool IsPortraitableScene()
    {
        if (QTL_Environment.Instance.isQuilnStorePC || UserDefault.GetBool(UserDefault.eKEY_BOOL.SCREEN)) return false;
        if (currentScene is pConst.Move.Dunro or pConst.Move.Matgo) return true;
        // A loading scene doesn't name its game, so the game type decides: Loading_InGame with
        // MATGO gives true, with GOSTOP false. The Gostop scene itself also ends up false here, as
        // it is not a loading target.
        return IsInGameLoading() && GameData.categoryInfo.gameType != eGAME_TYPE.GOSTOP;
    }
}
