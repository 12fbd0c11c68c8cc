using System.Globalization;
using System.Numerics;
using System.Text;
using Matgo.Core;
using Matgo.RoomProtocol;
using Matgo.Engine;
using QRV;

namespace Matgo.Game.OutGame.Intro;

/// <summary>The intro's status text and progress bar.</summary>
public sealed class IntroProgress : Behaviour
{
    public Text? label;
    public Image? slider;

    private bool textSet;

    public void Set(string text)
    {
        textSet = true;
        if (label is null) return;
        if (text.Length == 0)
        {
            label.SceneObject.SetActive(false);
            return;
        }
        label.SceneObject.SetActive(true);
        label.Value = text;
        SetRate(0);
    }

    public void SetRate(float rate)
    {
        if (slider is null) return;
        slider.SceneObject.SetActive(rate > 0);
        if (rate > 0) slider.FillAmount = Math.Clamp(rate, 0f, 1f);
    }

    // A text set before this first frame (the intro starts in the same frame) stays.
    protected override void Start()
    {
        if (!textSet) label?.SceneObject.SetActive(false);
    }
}

/// <summary>
/// The intro scene's logic: it runs the connection chain with itself as the state receiver, shows
/// the chain's progress, and on the login-complete notice asks for the start-up data or sends an
/// attached player straight back into the room.
/// </summary>
public partial class Intro_0 : QRVScene<Intro>, QRVConnectState
{
    private static readonly ServiceSlot<Func<ConnectServices>> s_servicesFactory = new("Intro_0.ServicesFactory");

    /// <summary>The services the chain of a new intro gets; the program installs them at start-up.</summary>
    public static Func<ConnectServices> ServicesFactory { get => s_servicesFactory.Value; set => s_servicesFactory.Value = value; }

    public IntroProgress? progress;
    public Text? label_version;
    public SceneObject? reconnectButton, customCenterButton;
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();
    public bool reJoinBackKeyEnable;
    public bool isReJoin;

    public QRVConnect Chain { get; private set; } = null!;

    private readonly List<string> shownTexts = new();

    /// <summary>Every state text shown so far, in order (a step may pass within one frame).</summary>
    public IReadOnlyList<string> ShownTexts => shownTexts;

    /// <summary>The last state text shown (tests and screenshots read it).</summary>
    public string StateText => progress?.label is { } l && l.SceneObject.ActiveSelf ? l.Value : "";

    protected override void Awake()
    {
        if (!QTL_Environment.Instance.isQuilnStorePC) QTL_Environment.ResetInstance();
        _ = QTL.Dispatcher.Instance;
        base.Awake();
        QRVManager.Expect()?.Initialize();
        GameData.Reset();
        Loading_0.CheckRoot();
        var major = QTL_Environment.InfoVersionMajor.ToString(CultureInfo.InvariantCulture);
        var minor = QTL_Environment.InfoVersionMinor.ToString(CultureInfo.InvariantCulture);
        if (label_version is not null) label_version.Value = (BuildEnv.IsRelease ? "Ver" : "TEST Ver") + major + "." + minor;
        Chain = new IntroConnect(this, ServicesFactory());
        Chain.Services.Portal ??= new QNHandleConnectPortal(qnHandle);
        try { BGMPlayer.Instance.PlayIntroBGM(); }
        catch (InvalidOperationException e) { AppLog.Warning("intro music: " + e.Message); }
        if (QTL_Environment.Instance.isQuilnStorePC)
        {
            StandAloneWinManager.GetInstance()?.SetLauncherData();
            SelectGameOfLauncher();
        }
    }

    // The launcher names the game to open; a name that is no game opens the first one.
    public static void SelectGameOfLauncher()
    {
        var args = GameData.argsInfo;
        if (args.GameInfoSrl.Length > 0)
            args.GameType = Enum.TryParse<eGAME_TYPE>(args.GameInfoSrl, false, out var t) && Enum.IsDefined(t) && !char.IsDigit(args.GameInfoSrl[0])
                ? t : eGAME_TYPE.DUNRO;
        if (args.GameType is eGAME_TYPE.GOSTOP or eGAME_TYPE.MATGO or eGAME_TYPE.DUNRO)
            OutGameFeatures.Lobby.SelectedGame = args.GameType;
    }

    protected override void Start()
    {
        AppTrackingSDKManager.Instance.InitAppTrackingSDKManager();
        ShowProgressBar();
        QRVHandle_0.Disconnect();
        qrvHandle.RegistNotify(RecvNtfLoginComplete);
        var env = QTL_Environment.Instance;
        if (QRVHandle_0.currentScene == pConst.Move.Intro && !GameData.doesNotRuntimeReset.IsDirectSceneMove())
        {
            reJoinBackKeyEnable = true;
            isReJoin = true;
            ShowReconnectButton();
        }
        else if (env.isQuilnStorePC)
        {
            StandAloneWinManager.GetInstance()?.StartLoginByWeb(success =>
            {
                if (success && this) Chain.StartConnect(this);
            });
        }
        else if (!env.isExternLogin || GameData.doesNotRuntimeReset.IsDirectSceneMove())
        {
            Chain.StartConnect(this);
        }
        if (SplashScene.HasAlreadyInstance()) SplashScene.DestoryInstance();
        if (env.isExternLogin) BeginExternLogin();
    }

    /// <summary>The partner editions' login, which starts the chain once the partner answered.</summary>
    protected virtual void BeginExternLogin() { }

    protected override void Update()
    {
        Chain.Update(Time.UnscaledDeltaTime);
        if (exitWhenAnswered && !PopupManager_0.hasPopup && !Chain.Services.Popups.Open.Any(p => p.IsOpen))
        {
            exitWhenAnswered = false;
            QtlUtil.FunctionUtil.OnAppExit();
        }
    }

    // The PC edition has no reconnection: it ends, but only once the player has answered the popup saying why.
    private bool exitWhenAnswered;

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
    }

    public override void OnClickBackKey()
    {
        if (reJoinBackKeyEnable) QtlUtil.FunctionUtil.OnAppExit();
    }

    // ----- the chain's receiver -----

    public void onChangeState(eQRV_CONNECTION_STATE state)
    {
        if (state == eQRV_CONNECTION_STATE.ERROR)
        {
            ShowReconnectButton();
            return;
        }
        if (QRVConnect_0.StateText(state) is not { } text) return;
        shownTexts.Add(text);
        progress?.Set(text);
    }

    public void onChangeProgress(float rate) => progress?.SetRate(rate);

    // ----- progress and buttons -----

    public virtual void ShowProgressBar()
    {
        progress?.SceneObject.SetActive(true);
        reconnectButton?.SetActive(false);
        customCenterButton?.SetActive(false);
    }

    public virtual void HideProgressBar() => progress?.SceneObject.SetActive(false);

    public virtual void ShowReconnectButton()
    {
        if (QTL_Environment.Instance.isQuilnStorePC)
        {
            if (BuildEnv.IsRelease)
            {
                exitWhenAnswered = true;
                return;
            }
            StartupServices.Popups.MessageBox("QuilnStorePC 는 재접속 처리가 없습니다.\n라이브에서는 이 팝업이 보이지 않고\n프로그램이 종료 됩니다.", eQTL_POPUP_GOTO.NONE);
        }
        HideProgressBar();
        reJoinBackKeyEnable = true;
        reconnectButton?.SetActive(true);
        customCenterButton?.SetActive(true);
    }

    public void OBB_OnClickReconnect()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        switch (QTL_Environment.Instance.storeType)
        {
            case eSTORE_TYPE.GOOGLE_WIRL: implOnClickReconnectWirl(); break;
            case eSTORE_TYPE.GOOGLE_PINDU: implOnClickReconnectPindu(); break;
            default: implOnClickReconnect(); break;
        }
    }

    public void OBB_OnClickLogin()
    {
        switch (QTL_Environment.Instance.storeType)
        {
            case eSTORE_TYPE.GOOGLE_WIRL: implOnClickLoginWirl(); break;
            case eSTORE_TYPE.GOOGLE_PINDU: implOnClickLoginPindu(); break;
        }
    }

    public virtual void implOnClickReconnectWirl() { }
    public virtual void implOnClickReconnectPindu() { }
    public virtual void implOnClickLoginWirl() { }
    public virtual void implOnClickLoginPindu() { }

    public virtual void ShowLoginButton() => HideProgressBar();
    public virtual void ShowReLoginButton() => HideProgressBar();

    public void OBB_OnClickCustomCenter()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        qnHandle.OpenCustomCenter(QNHandle.eQN_CUSTOM_CENTER.DEFAULT);
    }

    public void implOnClickReconnect()
    {
        reJoinBackKeyEnable = false;
        ShowProgressBar();
        qrvHandle.RegistNotify(RecvNtfLoginComplete);
        Chain.StartConnect(this);
    }

    // ----- after the login -----

    /// <summary>After the portal login: the sound settings again, the first-install flag and the push token's event.</summary>
    public virtual void OnQNLoginComplete()
    {
        SoundManager.Expect()?.OnSettingChanged();
        GameData.gameInfo.isTheFirstInstallRank = UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_FIRST_INSTALL);
        Friends.ExternFriendManager.Instance.Initialize();
        var tracking = AppTrackingSDKManager.Instance;
        if (BuildEnv.useAttributionSdk) tracking.SetUserID(GameData.userInfo.gsn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        qnHandle.GetPushToken((json, success) =>
        {
            if (!success) return;
            JsonDictionary? doc;
            try { doc = Json.Deserialize(json); }
            catch (Exception) { return; }
            if (doc == null) return;
            tracking.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.UPDATE_UNINSTALL_TOKEN, new[] { doc.GetString("value") });
        });
        // The ad SDK starts again at every portal login, for the player now signed in, in a build that shows ads.
        if (!BuildEnv.useRewardedVideoAd && !BuildEnv.useOfferwallAd && !BuildEnv.useInterstitialAd) return;
        BrevantaManager.Expect()?.Initialize(GameData.userInfo.gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), ok =>
        {
            if (!ok)
            {
                GlobalPopup_0.Temporary_Error(eQTL_POPUP_GOTO.INTRO, "IN014", "Brevanta 초기화 실패");
                return;
            }
            InterstitialManager.Expect()?.PreLoad();
        });
    }

    public void RecvNtfLoginComplete(AnsMessageType type, IAnswer answer)
    {
        if (type != AnsMessageType.NtfLoginComplete || answer is not NtfLoginComplete notice) return;
        LoginComplete();
        GraphicOptionStartup.MigrationGraphicOption();

        JsonDictionary? session = null;
        try
        {
            if (notice.SessionInfo.RealValue is { Length: > 0 } bytes) session = Json.Deserialize(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception) { session = null; }
        GameData.userInfo.usn = session != null && session.HasKey("usn") ? session.GetLong("usn") : -1;
        if (QTL_Environment.Instance.isQuilnStorePC && session != null && session.HasKey("client_ip"))
            GameData.argsInfo.IPaddrForPC = session.GetString("client_ip");

        var attached = false;
        if (notice.IsAttached && notice.UserLocation.Type == UserLocationType.Room)
        {
            var id = notice.UserLocation.CategoryID.RealValue;
            GameData.categoryInfo.gameType = id <= 100 ? eGAME_TYPE.DUNRO : (eGAME_TYPE)(id / 100);
            QRVHandle_0.SetPopEvent(false);
            attached = true;
        }
        HideProgressBar();

        if (GameData.userInfo.accessToken.Length == 0)
        {
            QRVHandle.ChangeScene(pConst.Move.Loading_InGame);
            return;
        }
        if (!attached)
        {
            RequestIntro();
            return;
        }
        QRVHandle_0.ReqdMoneyMigration();
        QRVHandle.ChangeScene(pConst.Move.Loading_InGameDirect);
        GameData.userInfo.isAttached = true;
        GameData.userInfo.needPreChannelInfo = true;
    }

    protected virtual void RequestIntro() { }

    /// <summary>The login's analytics event, then the game's own services for the player now logged in.</summary>
    public void LoginComplete()
    {
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.LOGIN, new Dictionary<string, string>
        {
            ["which"] = isReJoin ? "relogin" : "login", ["level"] = "null", ["c_money"] = "null",
        });
        LoginCompleteGame();
    }

    protected virtual void LoginCompleteGame()
    {
        Friends.QRVUserContentsManager.Instance.Initialize();
        // The friend list from its file, fetched when it is behind.
        Friends.FriendManager.Instance.ReqFriendList(null, false, false);
        // The head-to-head records of the player now logged in; a broken file is set aside and starts empty.
        InGameHistory.Instance.Initialize();
        Social.RecentPlayerManager.Instance.ReadCache(false);
        OutGameFeatures.Lobby.BeginLogin();
        GraphicOptionStartup.ScreenReserving();
    }

    /// <summary>A portal login failure the edition handles itself; false leaves it to the chain.</summary>
    public virtual bool TryHandleQNLoginError(JsonDictionary doc) => false;
}

/// <summary>The intro's chain: the portal login's completion reaches the scene.</summary>
public sealed class IntroConnect(Intro_0 scene, ConnectServices services) : QRVConnect(services)
{
    public override void OnQNLoginComplete() => scene.OnQNLoginComplete();

    public override bool TryHandleQNLoginError(JsonDictionary doc) => scene.TryHandleQNLoginError(doc);
}

/// <summary>The intro scene: the intro request on its own facade and the mascot mail's stamps before the reader.</summary>
public sealed partial class Intro : Intro_0
{
    public QRVHandle introHandle = new();

    protected override void RequestIntro()
    {
        var request = new IntroRequest();
        introHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseIntro);
    }

    public void ResponseIntro(string url, string text)
    {
        try
        {
            var stamps = Json.Deserialize(text)?.GetDictionary("value")?.GetDictionary("stamp_end_date");
            IntroServices.Neighbours.UpdateStamps(stamps);
        }
        catch (Exception e) { AppLog.Warning("intro answer: stamps not handed on: " + e.Message); }
        ResponseIntroStatic(url, text);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        introHandle.Destroy();
    }

    /// <summary>Builds the intro scene: title, state text and bar, version, reconnect and customer-centre buttons.</summary>
    public static void Build(Scene scene)
    {
        var root = OutGameLayout.Root("Intro");
        OutGameLayout.Fill("Background", root, Color.FromBytes(24, 52, 40));
        // One title per game; the PC portal build shows the one its launcher named.
        var titles = new[] { ("던로", "DunroTitle"), ("맞고", "Title"), ("고스톱", "GostopTitle") }
            .Select(t => OutGameLayout.Label(root, t.Item2, t.Item1, new Vector2(0, 140), 96, Color.FromBytes(250, 220, 120)).SceneObject).ToArray();
        titles[0].SetActive(false);
        titles[2].SetActive(false);
        var progressObj = OutGameLayout.Rect("Progress", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800, 120), new Vector2(0, -120));
        var p = progressObj.AddComponent<IntroProgress>();
        p.label = OutGameLayout.Label(progressObj, "State", "", new Vector2(0, 30), 30, Color.White);
        var barBack = OutGameLayout.Rect("BarBack", progressObj, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 16), new Vector2(0, -20));
        barBack.AddComponent<Image>().Color = Color.FromBytes(10, 20, 15);
        var bar = OutGameLayout.Rect("Bar", barBack, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        bar.Color = Color.FromBytes(240, 190, 60);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.SceneObject.SetActive(false);
        p.slider = bar;
        var version = OutGameLayout.Label(root, "Version", "", Vector2.Zero, 20, Color.FromBytes(200, 200, 200), 300);
        var vrt = version.SceneObject.RectTransform!;
        vrt.AnchorMin = vrt.AnchorMax = new Vector2(1, 0);
        vrt.AnchoredPosition = new Vector2(-160, 30);

        // Awake of the component runs when it is added: every field it reads is in place before.
        var intro = new Intro[1];
        var reconnect = OutGameLayout.Button(root, "Reconnect", "재접속", new Vector2(-110, -200), new Vector2(200, 56), () => intro[0].OBB_OnClickReconnect());
        var center = OutGameLayout.Button(root, "CustomerCenter", "고객센터", new Vector2(110, -200), new Vector2(200, 56), () => intro[0].OBB_OnClickCustomCenter());
        var login = OutGameLayout.Button(root, "Login", LoginCaption(), new Vector2(-110, -200), new Vector2(200, 56), () => intro[0].OBB_OnClickLogin());
        reconnect.SceneObject.SetActive(false);
        center.SceneObject.SetActive(false);
        login.SceneObject.SetActive(false);
        s_pending = (p, version, reconnect.SceneObject, center.SceneObject, login.SceneObject, titles[0], titles[1], titles[2]);
        // The manager first: what the intro reports while it is created opens on this scene's popups.
        PopupManager.Create();
        intro[0] = root.AddComponent<Intro>();
    }

    private static (IntroProgress, Text, SceneObject, SceneObject, SceneObject, SceneObject, SceneObject, SceneObject)? s_pending;

    public SceneObject? dunroIntro, matgoIntro, gostopIntro;

    static Intro() => ProcessState.Register(() => s_pending = null);

    protected override void Awake()
    {
        if (s_pending is var (p, v, r, c, l, dunro, matgo, gostop))
        {
            progress = p;
            label_version = v;
            reconnectButton = r;
            customCenterButton = c;
            loginButton = l;
            (dunroIntro, matgoIntro, gostopIntro) = (dunro, matgo, gostop);
            s_pending = null;
        }
        base.Awake();
        // Without a launcher naming a game (the desktop's own start) the program's own title stays.
        if (QTL_Environment.Instance.isQuilnStorePC && GameData.argsInfo.GameInfoSrl.Length > 0) ShowGameIntro(GameData.argsInfo.GameType);
    }

    /// <summary>Only the title of the launcher's game; a game with no title of its own changes nothing.</summary>
    private void ShowGameIntro(eGAME_TYPE game)
    {
        if (game is not (eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO or eGAME_TYPE.GOSTOP)) return;
        dunroIntro?.SetActive(game == eGAME_TYPE.DUNRO);
        matgoIntro?.SetActive(game == eGAME_TYPE.MATGO);
        gostopIntro?.SetActive(game == eGAME_TYPE.GOSTOP);
    }
}
