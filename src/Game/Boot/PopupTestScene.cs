/*
 * Builds a developer screen whose buttons each raise one sample toast, alert or popup. Open
 * installs the UI runtime, registers the sample templates with the scene's builder, and loads the
 * scene; Build then makes one button per caption, and a click hands that button's index to
 * TestPopup.Press. Press opens a popup through a prefab field, whose path has to match a
 * registered template. Captions, the cases of Press and ProfileTypes are tied only by position, so
 * a caption inserted in the middle shifts every later button onto the wrong action.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;

namespace Matgo.Game.Boot;

/// <summary>
/// The developer's popup test screen: columns of buttons, 100 × 50 each from the top-left corner,
/// that open sample toasts, alerts and popups.
/// </summary>
public sealed class TestPopup : PopupList
{
    /// <summary>
    /// Each path below is a lookup key: the PopupTest ones are registered in
    /// PopupTestScene.RegisterTemplates, so a path renamed on one side only no longer finds its
    /// template.
    /// </summary>
    public PopupPrefab safeAlert = new("PopupTest/SafeAlert", ePOPUP_TYPE.LOCAL_NOTIFY);
    public PopupPrefab centerAlert = new(UiTemplates.CenterNotifyPath, ePOPUP_TYPE.LOCAL_NOTIFY);
    public PopupPrefab lottoPopup = new("PopupTest/Lotto", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab roomEnterPopup = new("PopupTest/RoomEnter", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab basicPopup = new("PopupTest/Basic", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab tablePopup = new("PopupTest/Table", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab imagePopup = new("PopupTest/Image", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>The captions of the column, top to bottom.</summary>
    public static readonly string[] Captions =
    {
        "공지 토스트", "스몰 토스트", "친구대전 토스트", "명랑운동회 토스트", "가운데 얼럿", "금고입출금", "복권 팝업",
        "방만들기 팝업", "선택입장 팝업", "기본 팝업", "표 팝업", "이미지 팝업", "오류 팝업",
        "닉네임 변경", "성별 변경", "지역 변경", "프로필 이미지",
    };

    /// <summary>Buttons a column holds; further ones start the next column to the right.</summary>
    public const int RowsPerColumn = 13;

    protected override void Start()
    {
        // Read for its effect only; with the services Open installs, the manager's instance is
        // touched only while QRVManager is active.
        _ = UiServices.Platform.PlatformManagerObject;
        UiServices.Loading.CheckRoot();
    }

    /// <summary>
    /// Same order as the last four captions: Press subtracts 13 from the row, so row 15 gives index
    /// 2, the area.
    /// </summary>
    private static readonly Portal.Constants.ProfileType[] ProfileTypes =
    {
        Portal.Constants.ProfileType.nickname, Portal.Constants.ProfileType.gender, Portal.Constants.ProfileType.area, Portal.Constants.ProfileType.image,
    };

    /// <summary>
    /// Changes once a second, so two presses within the same second produce the same toast text.
    /// </summary>
    private static string Now() => CoreClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>Runs the action of the button at a row (0 at the top).</summary>
    public void Press(int row)
    {
        // The row is the index into Captions over all columns, so 14 is the second button of the
        // second column. A row outside 0 to 16 matches no case and does nothing.
        switch (row)
        {
            case 0: UiServices.Toasts.ShowBigToast("공지 토스트 " + Now(), 12f); break;
            case 1: SmallToastItemNotice.Push("스몰 토스트 " + Now(), SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 12f); break;
            case 2:
                SmallToastItemFriend_0.Push("던로", 0, PopupTestScene.ImageUrl, "닉네임테스트중입니다가나다라마바사", "점999만", _ => { }, 2);
                break;
            case 3:
                SmallToastItemMatgo.Push("명랑운동회 <color=#FF2828>1라운드가</color> 종료되었습니다!", "이벤트페이지에서 결과를 확인하세요.", "@vushi", 5);
                break;
            case 4:
                // The popup may come back null, hence the conditional calls; the text is set
                // before the alert is shown.
                var notice = OpenPopup<CenterNotify_0>(centerAlert);
                notice?.SetPopup(null, new[] { "테스트 메시지입니다.\n테스트 메시지입니다." });
                notice?.ShowAlert(CenterNotify_0.eICON.CHECK, 2f);
                break;
            case 5:
                OpenPopup<SafeNotify>(safeAlert)?.ShowNotify(1234567800000000, SAFENOTIFY_TYPE.WITHDRAW, null);
                break;
            // Opened without SetPopup, as the lotto template has no {0} to fill.
            case 6: OpenPopup(lottoPopup); break;
            // This case and the next share one template and differ only in the word passed for its
            // {0}.
            case 7: OpenPopup<BasePopup>(roomEnterPopup)?.SetPopup(null, new[] { "방만들기" }); break;
            case 8: OpenPopup<BasePopup>(roomEnterPopup)?.SetPopup(null, new[] { "선택입장" }); break;
            case 9: OpenPopup<BasePopup>(basicPopup)?.SetPopup(null, new[] { "맞고" }); break;
            case 10: OpenPopup<BasePopup>(tablePopup)?.SetPopup(null, new[] { "1,000" }); break;
            case 11: OpenPopup<BasePopup>(imagePopup)?.SetPopup(null, new[] { PopupTestScene.ImageUrl }); break;
            case 12:
                GlobalPopup_0.Temporary_Error(eQTL_POPUP_GOTO.NONE, "MW002", "test screen");
                break;
            // The range must stay as long as ProfileTypes, or the index runs past its end. The
            // dialog's answer comes back through the callback and is shown as a toast.
            case >= 13 and <= 16:
                Portal.Profile.ProfileDialogSamples.Open(ProfileTypes[row - 13],
                    answer => SmallToastItemNotice.Push(answer, SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 3f));
                break;
        }
    }
}

/// <summary>Registers the popup test screen ("PopupTest") and its sample templates.</summary>
public static class PopupTestScene
{
    public const string Name = "PopupTest";

    /// <summary>
    /// Null means no override, so ImageUrl works out the default at each read.
    /// </summary>
    private static string? s_imageUrl;

    /// <summary>
    /// The registered hook drops the override, so a picture set earlier does not outlive a state
    /// reset.
    /// </summary>
    static PopupTestScene() => ProcessState.Register(() => s_imageUrl = null);

    /// <summary>The picture of the image popup and the friend toast: a setting, by default the content host's sample logo.</summary>
    public static string ImageUrl
    {
        // Trimming the host's trailing slashes keeps a single slash before the path. Only null
        // falls back to the default; an empty setting is returned as it is.
        get => s_imageUrl ?? QTL_Environment_0.Instance.GetHost("file").TrimEnd('/') + "/xvkr/upload/XVKR.png";
        set => s_imageUrl = value;
    }

    /// <summary>Everything the desktop program's "--scene PopupTest" needs on a fresh host: the framework, the scene, and the scene loaded.</summary>
    public static void Open()
    {
        // The order matters: the framework comes before the templates that build on it, and the
        // scene name must be registered before it is loaded.
        GameUiRuntime.Install();
        Register();
        SceneManager.LoadScene(Name);
    }

    /// <summary>Registers the scene and the templates; the UI framework's own templates must be installed first.</summary>
    public static void Register()
    {
        RegisterTemplates();
        SceneManager.Register(Name, Build);
    }

    private static void RegisterTemplates()
    {
        // What is registered is a factory, not a popup: each call of it builds a fresh form
        // object.
        Resources.RegisterTemplate("PopupTest/Basic", () => Form<BasicPopupForm>(f =>
        {
            // Row 9 passes "맞고" for {0}, which makes the title "맞고 안내".
            f.title = "{0} 안내";
            f.messageLine_1st = "기본 팝업입니다.";
            f.messageLine_2nd = "<color=#d32f2f>빨간 글씨</color>와 검은 글씨가 함께 보입니다.";
            f.messageLine_3rd = "확인을 누르면 닫힙니다.";
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.OK, "확인");
        }));
        Resources.RegisterTemplate("PopupTest/Table", () => Form<TablePopupForm>(f =>
        {
            // The {0} sits in the first table line; row 10 passes "1,000", giving "골드 1,000억 냥".
            f.title = "보상 내역";
            f.messageLine_before = "오늘 받은 보상입니다.";
            (f.tableLine_1st, f.tableLine_2nd, f.tableLine_3rd) = ("골드 {0}억 냥", "다이아 10개", "구슬 5개");
            f.messageLine_after = "내일 또 받으세요.";
            (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "받기");
        }));
        Resources.RegisterTemplate("PopupTest/Image", () => Form<ImagePopupForm>(f =>
        {
            f.messageLine = "이미지 팝업: 원격 그림을 불러옵니다.";
            // The address arrives as the popup's argument when row 11 is pressed, so a later
            // change of ImageUrl needs no new registration.
            f.imagePath = "{0}";
            (f.imageWidth, f.imageHeight, f.iconType) = (320, 200, eUI_PRICETYPE.DIA);
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (POPUP_BUTTON_TYPE.LINK, "자세히", POPUP_BUTTON_TYPE.BUY, "300");
        }));
        Resources.RegisterTemplate("PopupTest/Lotto", () => Form<BasicPopupForm>(f =>
        {
            f.title = "복권";
            f.messageLine_1st = "복권 팝업입니다.";
            (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
        }));
        Resources.RegisterTemplate("PopupTest/RoomEnter", () => Form<BasicPopupForm>(f =>
        {
            f.title = "{0}";
            f.messageLine_1st = "{0} 팝업입니다.";
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.OK, "입장");
        }));
        // The second path is the one safeAlert opens.
        SafeBoxLayout.Register("PopupTest/Safe", "PopupTest/SafeAlert", "PopupTest/SafeAuto");
    }

    /// <summary>
    /// Adds the form to a new UI object named after its type, then lets the caller fill its fields.
    /// </summary>
    private static SceneObject Form<T>(Action<T> fill) where T : BasePopupForm, new()
    {
        var o = new SceneObject(typeof(T).Name, ui: true);
        fill(o.AddComponent<T>());
        return o;
    }

    private static void Build(Scene scene)
    {
        // The camera comes first because the canvas below takes it as its world camera.
        var camObj = new SceneObject("MainCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMainCamera = true;
        camObj.AddComponent<LetterBoxScreen>();
        _ = ScreenManager.Instance;

        var canvasObj = new SceneObject("Canvas", ui: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.WorldCamera = cam;
        canvasObj.AddComponent<CanvasScaler>();
        var bg = UiBuild.Stretched("Felt", canvasObj.Transform);
        var felt = bg.AddComponent<RawImage>();
        felt.Texture = UiArt.Felt();
        // The background covers the whole canvas and must not catch clicks meant for the buttons.
        felt.RaycastTarget = false;

        var header = UiBuild.Node("Header", canvasObj.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(60, -20), new(800, 70));
        var title = UiBuild.Label(header, "팝업 테스트 화면", 48, Color.White);
        UiBuild.Stroke(title, Color.FromBytes(60, 30, 0), 3);
        var gradient = header.AddComponent<ZU4TextGradient>();
        gradient.AddGradient(0, Color.FromBytes(255, 243, 176));
        gradient.AddGradient(1, Color.FromBytes(230, 140, 20));

        // One TestPopup on the canvas serves all the buttons, whose handlers capture it.
        var list = canvasObj.AddComponent<TestPopup>();
        for (int i = 0; i < TestPopup.Captions.Length; i++)
        {
            // A copy per pass: the handlers run after the loop, when a captured i would be 17 for
            // every button.
            int row = i;
            // Columns step by 110 and rows by 50: button 14 is column 1, row 1, so it sits at
            // (110, -50), leaving a gap of 10 between columns and none between rows.
            var b = UiBuild.Node("Test" + i, canvasObj.Transform, new(0, 1), new(0, 1), new(0, 1),
                new(110 * (i / TestPopup.RowsPerColumn), -50 * (i % TestPopup.RowsPerColumn)), new(100, 50));
            var face = UiBuild.Img(b, PopupSprites.ButtonFace('d', false), sliced: true, raycast: true);
            var click = b.AddComponent<Button>();
            click.TargetGraphic = face;
            click.OnClick.AddListener(() => list.Press(row));
            var l = UiBuild.Label(UiBuild.Stretched("Label", b.Transform), TestPopup.Captions[i], 14, Color.White);
            UiBuild.Stroke(l, Color.FromBytes(10, 50, 90), 1);
        }
        PopupManager.Create();
        _ = ToastOverlay.Instance;
        ScreenManager.Instance?.SetLPBGImage("Channel");
    }
}
