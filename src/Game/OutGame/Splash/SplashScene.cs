using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Splash;

/// <summary>
/// The first scene of a run: it loads the intro in the background with its activation held, shows
/// the edition's partner splash, the corporate identity and the game-rating notice, then lets the
/// intro activate. The object survives the change until the intro destroys it.
/// </summary>
public sealed class SplashScene : Behaviour
{
    public const string IntroSceneName = "Intro";
    public static readonly Color GameRatingBackground = new(0.407f, 0.407f, 0.407f, 1f);
    /// <summary>The corporate identity card: its name, ink and the name's place above the centre, at 1280x720.</summary>
    public const string CorporateName = "QUILN GAMES";
    public const float CorporateNameSize = 72, CorporateNameRise = 10;
    public static readonly Color CorporateInk = Color.FromBytes(30, 30, 30);
    public static readonly Color WirlBackground = Color.FromBytes(255, 230, 0);

    private static readonly ProcessSlot<SplashScene> s_slot = new();

    public SceneObject? corporateIdentityObj;
    public SceneObject? gameRatingObj;
    public SceneObject? wirlCIObj;
    public Transform? storeSpecificSplashRoot;
    public Camera? mainCamera;
    public float showTime = 2f;
    public SceneLoadOperation? sceneStatus;

    /// <summary>The splash currently shown (tests and screenshots read it).</summary>
    public string Stage { get; private set; } = "";

    /// <summary>The live splash, or none.</summary>
    public static SplashScene? Current => s_slot.Value;

    public static bool HasAlreadyInstance() => s_slot.Value is not null;

    public static void DestoryInstance()
    {
        if (!HasAlreadyInstance()) return;
        EngineObject.Destroy(s_slot.Value!.SceneObject);
        s_slot.Clear();
    }

    protected override void Awake()
    {
        GameData.PCChannelSoundPlay = true;
        s_slot.Hold(this);
        EngineObject.DontDestroyOnLoad(SceneObject);
        // The splashes and the start run without touches: the screen must not dim meanwhile.
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        WindowManager.InitManager();
        GraphicOptionApplier_0.InitializeApplier();
        sceneStatus = SceneManager.LoadSceneAsync(IntroSceneName);
        sceneStatus.AllowSceneActivation = false;
        yield return DisplayStoreSpecificSplash();
        yield return DisplayScene();
        sceneStatus.AllowSceneActivation = true;
    }

    public IEnumerator DisplayStoreSpecificSplash()
    {
        switch (QTL_Environment.Instance.storeType)
        {
            case eSTORE_TYPE.GOOGLE_WIRL:
                Stage = "wirl";
                wirlCIObj?.SetActive(true);
                yield return new WaitForSeconds(1f);
                wirlCIObj?.SetActive(false);
                break;
            case eSTORE_TYPE.GOOGLE_PINDU:
                Stage = "pindu";
                yield return Platform.Pindu.PinduSplash.Show(storeSpecificSplashRoot?.SceneObject, mainCamera);
                break;
        }
    }

    public IEnumerator DisplayScene()
    {
        showTime = QTL_Environment.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU ? 1.2f : 2f;
        if (mainCamera is not null) mainCamera.BackgroundColor = Color.White;
        corporateIdentityObj?.SetActive(true);
        Stage = "ci";
        yield return new WaitForSeconds(showTime);
        while (sceneStatus != null && sceneStatus.Progress < 0.5f) yield return null;
        if (mainCamera is not null) mainCamera.BackgroundColor = GameRatingBackground;
        corporateIdentityObj?.SetActive(false);
        gameRatingObj?.SetActive(true);
        Stage = "rating";
        yield return new WaitForSeconds(showTime);
    }

    /// <summary>Builds the splash scene: a white corporate-identity card and a grey game-rating notice.</summary>
    public static void Build(Scene scene)
    {
        var root = OutGameLayout.Root("Splash");
        var ci = OutGameLayout.Fill("CorporateIdentity", root, Color.White);
        OutGameLayout.Label(ci, "Name", CorporateName, new Vector2(0, CorporateNameRise), CorporateNameSize, CorporateInk);
        ci.SetActive(false);
        var rating = OutGameLayout.Fill("GameRating", root, GameRatingBackground);
        OutGameLayout.Label(rating, "Rating", "게임물 등급 안내", new Vector2(0, 90), 48, Color.White);
        OutGameLayout.Label(rating, "Detail", "이 게임물은 청소년이용불가 게임물입니다.", new Vector2(0, 0), 32, Color.White);
        OutGameLayout.Label(rating, "Notice", "과도한 게임 이용은 정상적인 일상생활에 지장을 줄 수 있습니다.", new Vector2(0, -60), 26, Color.White, 1200);
        rating.SetActive(false);
        var wirl = OutGameLayout.Fill("WirlCI", root, WirlBackground);
        wirl.SetActive(false);
        s_pending = (ci, rating, wirl);
        root.AddComponent<SplashScene>();
        PopupManager.Create();
    }

    private static (SceneObject, SceneObject, SceneObject)? s_pending;

    static SplashScene() => ProcessState.Register(() => s_pending = null);

    protected override void OnEnable()
    {
        if (s_pending is var (ci, rating, wirl))
        {
            corporateIdentityObj = ci;
            gameRatingObj = rating;
            wirlCIObj = wirl;
            s_pending = null;
        }
    }
}
