/*
 * Shows connection popups and a content download bar as scene UI built in code. RegisterTemplates
 * has to run first, because Show opens a popup through the scene's manager by a path made from the
 * model's record, and that path must already have a template. The template is a bare root; Bind
 * then builds the panel for the model's type and subscribes to the model's close. From there state
 * is polled: Update calls Refresh, which copies the model into the widgets, while clicks and typed
 * text go back to the model. A button never closes the view itself; the model decides, and its
 * Closed event brings the view down. The download bar is separate and is driven by calls to
 * SetProgress.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Art;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>
/// Draws one connection popup model as a popup of the scene's popup manager: a panel with the
/// kind's title and texts, and the buttons, which press the model's buttons. Entry popups bind
/// their fields and the SMS countdown; the view closes itself when the model closes, and a view
/// that goes with its scene closes its model.
/// </summary>
public sealed class QRVPopupView : Popup
{
    /// <summary>
    /// RegisterTemplates and RecordOf both build the path from this prefix plus the record name, so
    /// the two have to keep the same form or Show finds no template.
    /// </summary>
    public const string TemplatePrefix = "QRVPopup/";
    /// <summary>
    /// Bind uses only the size, since the panel is centred on its parent. The rectangles of the
    /// panel's widgets are measured inside this 600 by 420 area.
    /// </summary>
    public static readonly Rect PanelRect = new(340, 150, 600, 420);
    /// <summary>What an empty entry field shows.</summary>
    public const string EntryHint = "숫자 4자리 입력";

    /// <summary>
    /// Null between the creation of the component and Bind, which is why Update, the back key and
    /// OnDestroy all allow for a missing model.
    /// </summary>
    public QRVPopupModel? Model { get; private set; }
    /// <summary>
    /// Which of these are set depends on the branch Bind takes: the SMS popup has MainLabel and
    /// Timer but no Body, the others have Body. Refresh therefore tests each for null.
    /// </summary>
    public Text? Title, Body, Timer, MainLabel;
    public InputField? Entry;
    /// <summary>
    /// Null where the popup has no such button. The waiting popup has none of them.
    /// </summary>
    public Button? Ok, Retry, Cancel, Guide;
    /// <summary>The update popup's entrance and its update button's, in seconds.</summary>
    public const float EntranceSeconds = 0.25f, ButtonSeconds = 0.2f;
    /// <summary>
    /// The panel, set for the update popup only, so that Refresh can hide it before the entrance.
    /// </summary>
    private SceneObject? content;
    private Text? retryLable;
    private Image? retryUnderLine, retrySignIcon;
    private Image? pictureImage;
    private Text? pictureCaption;
    /// <summary>
    /// Filled by ButtonAt in order of creation. Refresh calls each function again, so a caption
    /// that depends on the model stays current, and the last entry belongs to the button built most
    /// recently.
    /// </summary>
    private readonly List<(Text Label, Func<string> Caption)> _captions = new();

    /// <summary>The title of each kind (the wording of this program).</summary>
    public static string TitleOf(QRVPopupModel model) => model.Kind switch
    {
        eQTL_QRV_POPUP.DISCONNECT or eQTL_QRV_POPUP.DISCONNECT_NETWORK or eQTL_QRV_POPUP.DISCONNECT_TIMEOUT or eQTL_QRV_POPUP.DISCONNECT_DROPOUT => "연결 끊김",
        eQTL_QRV_POPUP.CONNECTION_ERROR => "접속 오류",
        eQTL_QRV_POPUP.PATCH_NOTICE => "공지사항",
        eQTL_QRV_POPUP.MINOR_UPDATE => "업데이트 안내",
        eQTL_QRV_POPUP.MAJOR_UPDATE => "필수 업데이트",
        eQTL_QRV_POPUP.DUPLICATION_DISCONNECT or eQTL_QRV_POPUP.DUPLICATION_ASK or eQTL_QRV_POPUP.DUPLICATION_ASK_CI => "중복 접속",
        eQTL_QRV_POPUP.DUPLICATION_JOIN_WAIT_PC => "접속 대기",
        eQTL_QRV_POPUP.POLICE_NOTICE or eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE => "이용 안내",
        eQTL_QRV_POPUP.SECU_INPUT_PASS => "개인암호 입력",
        eQTL_QRV_POPUP.SECU_INPUT_SMS => "SMS 인증",
        eQTL_QRV_POPUP.SECU_NOMATCH => "입력 오류",
        eQTL_QRV_POPUP.SECU_OVER_LIMIT => "입력 횟수 초과",
        eQTL_QRV_POPUP.SECU_RESEND => "재전송 완료",
        _ => model.Record switch
        {
            "DownloadRetry" or "DownloadFailed" => "다운로드 오류",
            "ConfirmBox" => "확인",
            ChangeJoinPopupList_0.changeJoinPopup or ChangeJoinPopupList_0.changeJoinOKPopup or ChangeJoinPopupList_0.regularErrorPopup => "회원 전환",
            _ => "알림",
        },
    };

    /// <summary>The body text of each kind from the texts it was given.</summary>
    public static string BodyOf(QRVPopupModel model)
    {
        var t = model.Texts;
        // A missing text reads as empty instead of throwing. With Texts = ["E1"], a
        // CONNECTION_ERROR body takes the default sentence, because At(1) is "", followed by
        // CodeText("E1").
        string At(int i) => i < t.Length ? t[i] : "";
        // The order of the arms matters: the guarded PC arm has to stand before the plain arm for
        // the same two DUPLICATION_ASK kinds, or it would never be reached. The "null when" arms
        // serve models without a kind and go by the record instead. Whatever matches nothing shows
        // its texts joined by line breaks, empty ones included, whereas PATCH_NOTICE drops the
        // empty ones.
        return model.Kind switch
        {
            eQTL_QRV_POPUP.CONNECTION_ERROR => (At(1).Length > 0 ? At(1) : "접속에 실패했습니다.") + "\n" + GlobalPopup_0.CodeText(At(0)),
            eQTL_QRV_POPUP.PATCH_NOTICE => string.Join("\n", t.Where(s => s.Length > 0)),
            eQTL_QRV_POPUP.MINOR_UPDATE => "새 버전이 있습니다.\n지금 업데이트하시겠습니까?",
            eQTL_QRV_POPUP.MAJOR_UPDATE => "새 버전으로 업데이트해야\n게임을 하실 수 있습니다.",
            eQTL_QRV_POPUP.DUPLICATION_ASK or eQTL_QRV_POPUP.DUPLICATION_ASK_CI when QRVPopupList_0.IsForPC(model.Record) =>
                "다른 PC 또는 기기에서 접속 중입니다.\n기존 접속을 끊고 접속하시겠습니까?",
            eQTL_QRV_POPUP.DUPLICATION_ASK or eQTL_QRV_POPUP.DUPLICATION_ASK_CI => "다른 기기에서 접속 중입니다.\n기존 접속을 끊고 접속하시겠습니까?",
            eQTL_QRV_POPUP.DUPLICATION_JOIN_WAIT_PC => "기존 접속을 종료하는 중입니다.\n잠시만 기다려 주세요.",
            eQTL_QRV_POPUP.POLICE_NOTICE or eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE => $"{At(0)}\n{At(1)}",
            eQTL_QRV_POPUP.SECU_INPUT_PASS => "개인암호 4자리를 입력해 주세요.",
            eQTL_QRV_POPUP.SECU_NOMATCH => $"{At(1)}가 일치하지 않습니다.\n다시 입력해 주세요.",
            eQTL_QRV_POPUP.SECU_OVER_LIMIT => $"{At(0)} 입력 횟수를 초과했습니다.\n게임을 종료합니다.",
            eQTL_QRV_POPUP.SECU_RESEND => "인증번호를 다시 보냈습니다.",
            eQTL_QRV_POPUP.DISCONNECT_TIMEOUT => "서버와의 연결 시간이 초과되었습니다.",
            eQTL_QRV_POPUP.DUPLICATION_DISCONNECT => "다른 기기에서 접속하여\n연결이 종료되었습니다.",
            eQTL_QRV_POPUP.DISCONNECT_DROPOUT => "탈퇴 처리되어 연결이 종료되었습니다.",
            eQTL_QRV_POPUP.DISCONNECT or eQTL_QRV_POPUP.DISCONNECT_NETWORK => "서버와의 연결이 끊어졌습니다.\n" + GlobalPopup_0.CodeText(model.Kind.ToString()),
            null when model.Record is "DownloadRetry" or "DownloadFailed" or "DefaultError" or "LoadSceneFailed" =>
                QTLAddressablePopupList.MessageOf(model.Record) + (At(0).Length > 0 ? $"\n(코드 : {At(0)})" : ""),
            null when model.Record == ChangeJoinPopupList_0.changeJoinPopup => $"정회원으로 전환하면 {At(0)}을(를) 드립니다.\n전환하시겠습니까?",
            null when model.Record == ChangeJoinPopupList_0.changeJoinOKPopup => $"정회원 전환이 완료되었습니다.\n보상 : {At(0)}",
            null when model.Record == ChangeJoinPopupList_0.regularErrorPopup => "정회원만 구매할 수 있는 상품입니다.\n정회원으로 전환하시겠습니까?",
            _ => string.Join("\n", t),
        };
    }

    /// <summary>The records of the popups of other lists the view also draws.</summary>
    public static readonly string[] OtherRecords =
    {
        "DownloadRetry", "DownloadFailed", "DefaultError", "LoadSceneFailed", "ConfirmBox",
        ChangeJoinPopupList_0.changeJoinPopup, ChangeJoinPopupList_0.changeJoinOKPopup, ChangeJoinPopupList_0.regularErrorPopup,
    };

    /// <summary>Registers one template per record: the popup manager opens each by its record's path.</summary>
    public static void RegisterTemplates()
    {
        // Only factories are registered here; BuildRoot runs when one is invoked. Each lambda
        // captures its own name, as a foreach variable is new in each pass. A record missing from
        // both lists cannot be opened by Show.
        foreach (var name in QRVPopupList_0.Records.Concat(OtherRecords))
            Resources.RegisterTemplate(TemplatePrefix + name, () => BuildRoot(name));
    }

    /// <summary>
    /// Makes a stretched root that holds just the view component. The factory knows the record but
    /// not the model, so the visible content has to wait for Bind.
    /// </summary>
    private static SceneObject BuildRoot(string name)
    {
        var root = new SceneObject("QRVPopup_" + name, ui: true);
        root.RectTransform!.Stretch();
        root.AddComponent<QRVPopupView>();
        return root;
    }

    /// <summary>The record a model opens: its template and a layer above the scene's own popups.</summary>
    public static PopupPrefab RecordOf(QRVPopupModel model) =>
        new(TemplatePrefix + model.Record, model.Kind is eQTL_QRV_POPUP.DISCONNECT or eQTL_QRV_POPUP.DISCONNECT_NETWORK
            or eQTL_QRV_POPUP.DISCONNECT_TIMEOUT or eQTL_QRV_POPUP.DISCONNECT_DROPOUT or eQTL_QRV_POPUP.DUPLICATION_DISCONNECT
            ? ePOPUP_TYPE.GLOBAL_NOTIFY : ePOPUP_TYPE.GLOBAL_NORMAL);

    /// <summary>
    /// Opens the model on the current scene's popup manager; null when the scene has none or the
    /// record has no template.
    /// </summary>
    public static QRVPopupView? Show(QRVPopupModel model)
    {
        var manager = QRVPopup_0.Manager;
        if (manager is null) return null;
        var opened = manager.OpenPopupPrefab(RecordOf(model));
        var view = opened?.GetComponent<QRVPopupView>();
        if (view is null)
        {
            // Something opened but carries no view, so it is closed again; otherwise a popup
            // without a model would stay on the screen while the caller is told null.
            if (opened is not null) manager.ClosePopupReal(opened);
            return null;
        }
        // The content is built after the manager has opened the root, so the view exists for a
        // moment without a model.
        view.Bind(model);
        return view;
    }

    /// <summary>
    /// Meant to run once per view: a second call would build another panel, add its captions to the
    /// same list and subscribe to Closed again.
    /// </summary>
    private void Bind(QRVPopupModel model)
    {
        Model = model;
        // The popup kit's look: its cream frame, a dark title and the kit's button faces.
        var panel = UiBuild.Centered("Panel", Transform, Vector2.Zero, PanelRect.Size);
        UiBuild.Img(panel, PopupSprites.Frame(), sliced: true, raycast: true);
        Title = UiBuild.LabelAt(panel.Transform, TitleOf(model), new Rect(0, 14, PanelRect.Width, 60), 30, UiBuild.Ink, TextAnchor.MiddleCenter);

        // The three special popups are told apart by the model's class, not by its kind; all other
        // models take the default layout.
        switch (model)
        {
            case QRVInputSMSPopup_0 sms:
                // Left empty here, like the timer, because the Refresh at the end of Bind fills
                // both from the model.
                MainLabel = UiBuild.LabelAt(panel.Transform, "", new Rect(30, 84, 540, 60), 22, UiBuild.Ink, TextAnchor.MiddleCenter);
                Entry = Field(panel.Transform, new Rect(120, 160, 360, 64), sms.smsCode, v => sms.smsCode = v);
                // Lies over the right end of the entry field: the field spans x 120 to 480 and the
                // timer 370 to 470 at the same height, so the countdown reads as part of the
                // field.
                Timer = UiBuild.LabelAt(panel.Transform, "", new Rect(370, 160, 100, 64), 24, Color.FromBytes(220, 60, 40), TextAnchor.MiddleRight);
                Retry = ButtonAt(panel.Transform, () => "인증번호 재전송", new Rect(40, 330, 250, 64), POPUP_BUTTON_TYPE.CANCEL, 'b');
                // ButtonAt has just appended the retry label, so it is the last entry. Another
                // ButtonAt call placed before this line would make Refresh recolour the wrong
                // label.
                retryLable = _captions[^1].Label;
                var underline = UiBuild.PlaceTopLeft(UiBuild.Child("RetryUnderLine", Retry.SceneObject.Transform), new Rect(40, 50, 170, 2));
                retryUnderLine = underline.AddComponent<Image>();
                var sign = UiBuild.PlaceTopLeft(UiBuild.Child("RetrySign", Retry.SceneObject.Transform), new Rect(14, 26, 12, 12));
                retrySignIcon = sign.AddComponent<Image>();
                // Only the red, green and blue last; Refresh replaces the alpha with the model's
                // value.
                retrySignIcon.Color = Color.FromBytes(255, 150, 0);
                Ok = ButtonAt(panel.Transform, () => "확인", new Rect(310, 330, 250, 64), POPUP_BUTTON_TYPE.OK, 'a');
                break;
            case QRVInputPassPopup_0 pass:
                Body = UiBuild.LabelAt(panel.Transform, BodyOf(model), new Rect(30, 84, 540, 60), 24, UiBuild.Ink, TextAnchor.MiddleCenter);
                Entry = Field(panel.Transform, new Rect(120, 170, 360, 64), pass.passWord, v => pass.passWord = v);
                // Replaces the IntegerNumber type that Field has set.
                Entry.ContentType = InputContentType.Pin;
                Ok = ButtonAt(panel.Transform, () => "확인", new Rect(175, 330, 250, 64), POPUP_BUTTON_TYPE.OK, 'a');
                break;
            case QRVMajorUpdatePopup_0 update:
                // Gives Refresh the panel to scale to zero while the model's ContentShown is
                // false.
                content = panel;
                var picture = UiBuild.PlaceTopLeft(UiBuild.Child("Picture", panel.Transform), new Rect(140, 80, 320, 150));
                pictureImage = picture.AddComponent<Image>();
                pictureImage.Color = Color.FromBytes(32, 96, 192);
                // A child of the picture, so it is drawn over the coloured placeholder and is
                // switched off when the real picture arrives.
                pictureCaption = UiBuild.LabelAt(picture.Transform, "NEW", new Rect(0, 0, 320, 150), 56, Color.White, TextAnchor.MiddleCenter);
                var online = picture.AddComponent<ImageOnline2>();
                online.image = pictureImage;
                Body = UiBuild.LabelAt(panel.Transform, BodyOf(model), new Rect(30, 236, 540, 80), 22, UiBuild.Ink, TextAnchor.MiddleCenter);
                Cancel = ButtonAt(panel.Transform, () => "고객센터", new Rect(30, 330, 160, 64), POPUP_BUTTON_TYPE.CANCEL, 'b');
                Guide = ButtonAt(panel.Transform, () => "업데이트 방법", new Rect(210, 330, 160, 64), POPUP_BUTTON_TYPE.LINK, 'd');
                Ok = ButtonAt(panel.Transform, () => "업데이트", new Rect(390, 330, 180, 64), POPUP_BUTTON_TYPE.OK, 'a');
                // The model chooses when the entrance plays and learns of its end through done.
                // The panel grows from 0.8 to full size, with OutBack overshooting slightly before
                // it settles.
                update.PlayPopupTween = done => Tweens.Value(panel, 0.8f, 1f, EntranceSeconds, v => panel.Transform.LocalScale = new Vector3(v, v, 1))
                    .SetEase(Ease.OutBack).OnComplete(done);
                // Grows the button from nothing. Refresh writes the same scale for the idle pulse
                // while ButtonAnimatorOn is set, so the two would overwrite each other if they ran
                // together.
                update.PlayButtonTween = done => Tweens.Value(Ok.SceneObject, 0f, 1f, ButtonSeconds, v => Ok.SceneObject.Transform.LocalScale = new Vector3(v, v, 1))
                    .SetEase(Ease.OutBack).OnComplete(done);
                panel.Transform.LocalScale = Vector3.One;
                // Hands the model a loader that it can call with a url. Both tween delegates are
                // assigned before this call, so they are in place for anything the model starts
                // from it.
                update.OnShown((url, done) => online.Load(url, texture =>
                {
                    // A null texture leaves the placeholder as it is. The second test covers a
                    // popup destroyed while its picture was still loading.
                    if (texture is not null && pictureImage)
                    {
                        // The picture at its own size, untinted, in place of the placeholder.
                        pictureImage.Color = Color.White;
                        picture.RectTransform!.SizeDelta = new Vector2(texture.Width, texture.Height);
                        pictureCaption?.SceneObject.SetActive(false);
                    }
                    // Runs with or without a texture, so the model also hears of a load that gave
                    // no picture and is not left waiting.
                    done(texture);
                }));
                break;
            default:
                Body = UiBuild.LabelAt(panel.Transform, BodyOf(model), new Rect(30, 90, 540, 210), 26, UiBuild.Ink, TextAnchor.MiddleCenter);
                if (HasCancel(model))
                {
                    // For this kind the texts have fixed places: 0 and 1 form the body, 2 is the
                    // OK caption and 3 the cancel caption.
                    var choice = model.Kind == eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE;
                    Cancel = ButtonAt(panel.Transform, () => choice ? At(model.Texts, 3, "다른 계정") : "취소",
                        new Rect(40, 330, 250, 64), POPUP_BUTTON_TYPE.CANCEL, 'b');
                    Ok = ButtonAt(panel.Transform, () => choice ? At(model.Texts, 2, "확인") : "확인",
                        new Rect(310, 330, 250, 64), POPUP_BUTTON_TYPE.OK, 'a');
                }
                else if (model.Kind != eQTL_QRV_POPUP.DUPLICATION_JOIN_WAIT_PC)
                {
                    // A lone button is centred: (600 - 250) / 2 = 175. DUPLICATION_JOIN_WAIT_PC
                    // enters neither branch and gets no button, so the back key does nothing there
                    // and the popup stays until its model closes.
                    Ok = ButtonAt(panel.Transform, () => model.Kind is eQTL_QRV_POPUP.POLICE_NOTICE ? At(model.Texts, 2, "확인") : "확인",
                        new Rect(175, 330, 250, 64), POPUP_BUTTON_TYPE.OK, 'a');
                }
                break;
        }
        // The link by which the model takes the view down. OnDestroy removes it if the view goes
        // first.
        model.Closed += OnModelClosed;
        // A close that comes from outside the view's buttons is the model's to decide, as the back key is:
        // closed behind its model's back, a popup's receiver (a chain's resume) would never run.
        SetPopup((_, _) => { OnClickBackKey(); return false; }, null);
        // Sets the first state at once instead of at the next Update; without it the update panel,
        // just set to full scale, could show before its entrance.
        Refresh();
    }

    /// <summary>The kinds that ask a question: a cancel beside the OK.</summary>
    private static bool HasCancel(QRVPopupModel model) =>
        model.Kind is eQTL_QRV_POPUP.MINOR_UPDATE or eQTL_QRV_POPUP.DUPLICATION_ASK or eQTL_QRV_POPUP.DUPLICATION_ASK_CI or eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE
        || model.Record is "ConfirmBox" || model.Record == ChangeJoinPopupList_0.changeJoinPopup || model.Record == ChangeJoinPopupList_0.regularErrorPopup;

    private void OnModelClosed(QRVPopupModel model)
    {
        // An engine object tests false once destroyed, so a close that arrives late is ignored.
        if (!this) return;
        // The manager closes the popup if there is one, so that it can keep its own account of
        // open popups; without a manager the object is destroyed directly.
        if (popupManager) ClosePopup();
        else EngineObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // The popup went with its scene: its model is no longer open either.
        if (Model is { IsOpen: true } model)
        {
            // Unsubscribed before Close, or the model's Closed event would call back into a view
            // that is already being destroyed. A model that is no longer open is skipped, so it is
            // not closed twice.
            model.Closed -= OnModelClosed;
            model.Close();
        }
    }

    /// <summary>
    /// An empty text counts as missing. With texts ["a", "b", "", "x"], index 2 gives the fallback
    /// and index 3 gives "x"; index 4 is past the end and gives the fallback too.
    /// </summary>
    private static string At(string[] texts, int i, string fallback) => i < texts.Length && texts[i].Length > 0 ? texts[i] : fallback;

    /// <summary>
    /// Changes in the model are picked up by polling, so model code need not notify the view of a
    /// new label or button state.
    /// </summary>
    protected override void Update() => Refresh();

    /// <summary>The back key: the entry popups and the update popup decide; the others press cancel, else OK.</summary>
    public override void OnClickBackKey()
    {
        if (Model is null) return;
        // These models have their own back key rule. For the rest the key acts as a button press,
        // so a question such as DUPLICATION_ASK is answered with cancel and a plain notice with
        // OK. A disabled or missing button is passed over.
        if (Model is QRVInputPassPopup_0 or QRVInputSMSPopup_0 or QRVMajorUpdatePopup_0) Model.OnClickBackKey();
        else if (Cancel is { Interactable: true }) Model.Click(POPUP_BUTTON_TYPE.CANCEL);
        else if (Ok is { Interactable: true }) Model.Click(POPUP_BUTTON_TYPE.OK);
    }

    /// <summary>Copies the model's labels and button states into the view.</summary>
    public void Refresh()
    {
        if (Model != null && Body != null) Body.Value = BodyOf(Model);
        foreach (var (label, caption) in _captions) label.Value = caption();
        switch (Model)
        {
            case QRVInputSMSPopup_0 sms:
                if (MainLabel != null) MainLabel.Value = StripColour(sms.mainLabel);
                if (Timer != null) { Timer.Value = sms.timerLabel; Timer.SceneObject.SetActive(sms.timerVisible); }
                // Written only when the two differ, so text the user has just typed, which the
                // listener already stored in the model, is not set again. A code changed by the
                // model does reach the field, and without a notification that would send it back.
                if (Entry != null && Entry.Value != sms.smsCode) Entry.SetTextWithoutNotify(sms.smsCode);
                if (Ok != null) Ok.Interactable = sms.OkEnabled;
                if (Retry != null) Retry.Interactable = sms.RetryEnabled;
                if (retryLable != null) retryLable.Color = sms.RetryColor;
                if (retryUnderLine != null) retryUnderLine.Color = sms.RetryColor;
                // Changes the alpha alone and keeps the sign's orange.
                if (retrySignIcon != null) retrySignIcon.Color = retrySignIcon.Color with { A = sms.RetrySignAlpha };
                break;
            case QRVInputPassPopup_0 pass:
                // The password itself is not copied back: it flows only from the field to the
                // model, unlike the SMS code.
                if (Ok != null) Ok.Interactable = pass.OkEnabled;
                break;
            case QRVMajorUpdatePopup_0 update:
                // Hidden by its scale until the entrance, so the picture's download keeps running.
                if (!update.ContentShown && content != null) content.Transform.LocalScale = Vector3.Zero;
                Ok?.SceneObject.SetActive(update.UpdateButtonShown);
                // Some entries may be null, hence the test inside the loop.
                foreach (var b in new[] { Ok, Cancel, Guide }) if (b != null) b.Interactable = update.ButtonsEnabled;
                if (Ok != null && update.ButtonAnimatorOn)
                {
                    // The update button's idle pulse.
                    var pulse = 1f + 0.04f * MathF.Sin(Time.UnscaledElapsed * 4f);
                    // The scale swings between 0.96 and 1.04, one full swing taking 2π / 4, about
                    // 1.57 seconds. Unscaled time keeps it moving when the game's time scale is
                    // changed.
                    Ok.SceneObject.Transform.LocalScale = new Vector3(pulse, pulse, 1);
                }
                break;
        }
    }

    /// <summary>The label's colour tag is drawn as plain text.</summary>
    public static string StripColour(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, "</?color[^>]*>", "", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Builds a four-part entry: white background, typed text, hint and the input component joining
    /// them. Edits go out through changed, which the callers use to write straight into the model.
    /// </summary>
    private static InputField Field(Transform parent, Rect rect, string value, Action<string> changed)
    {
        var o = UiBuild.PlaceTopLeft(UiBuild.Child("Entry", parent), rect);
        o.AddComponent<Image>().Color = Color.White;
        // Inset by 16 on both sides, so a field 360 wide leaves 328 for text. The hint uses the
        // same rectangle and stands exactly where the input will appear.
        var text = UiBuild.LabelAt(o.Transform, "", new Rect(16, 0, rect.Width - 32, rect.Height), 30, Color.FromBytes(30, 30, 30), TextAnchor.MiddleLeft);
        var hint = UiBuild.LabelAt(o.Transform, EntryHint, new Rect(16, 0, rect.Width - 32, rect.Height), 24, Color.FromBytes(160, 160, 160), TextAnchor.MiddleLeft);
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        // One length limit serves both the password and the SMS code.
        field.CharacterLimit = QRVConnect_0.Const.SecuPassLength;
        field.ContentType = InputContentType.IntegerNumber;
        // Set without notification and before the listener is added, so the starting value is not
        // reported back as an edit.
        field.SetTextWithoutNotify(value);
        field.OnValueChanged.AddListener(v => changed(v));
        return field;
    }

    /// <summary>
    /// The caption is a function, not a string, so that Refresh can evaluate it again later.
    /// </summary>
    private Button ButtonAt(Transform parent, Func<string> caption, Rect rect, POPUP_BUTTON_TYPE type, char face)
    {
        var o = UiBuild.PlaceTopLeft(UiBuild.Child("Button_" + type, parent), rect);
        UiBuild.Img(o, PopupSprites.ButtonFace(face, false), sliced: true, raycast: true);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
            // Reads Model at the moment of the click and only reports the button type. Whether the
            // popup closes is up to the model.
            Model?.Click(type);
        });
        var label = UiBuild.LabelAt(o.Transform, caption(), new Rect(0, 0, rect.Width, rect.Height), 26, Color.White, TextAnchor.MiddleCenter);
        UiBuild.Stroke(label, Color.FromBytes(74, 32, 0));
        _captions.Add((label, caption));
        return button;
    }
}

/// <summary>The content download's progress line: the state text, a bar and the percent.</summary>
public sealed class DownloadProgressView : Behaviour
{
    /// <summary>Above the scene, below the popup layer.</summary>
    public const int DownloadSortingOrder = 90;

    /// <summary>
    /// The caption and the percent are placed from this rectangle, 48 above it: at y 552 to 592,
    /// with the bar starting at 600.
    /// </summary>
    public static readonly Rect BarRect = new(240, 600, 800, 28);
    public Image? Fill;
    public Text? Percent, Caption;

    /// <summary>
    /// Builds the whole bar and returns its view. With no parent the object is left where a new one
    /// starts; the caller keeps the returned view to report progress.
    /// </summary>
    public static DownloadProgressView Show(Transform? parent = null)
    {
        var root = new SceneObject("DownloadProgress", ui: true);
        if (parent != null) root.Transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = DownloadSortingOrder;
        // Lets the canvas use its own sorting order even when it is nested under a parent that has
        // a canvas.
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var view = root.AddComponent<DownloadProgressView>();
        var caption = UiBuild.PlaceTopLeft(new SceneObject("Caption", ui: true), new Rect(BarRect.X, BarRect.Y - 48, BarRect.Width, 40));
        // Passing false keeps the local placement just given instead of recalculating it to hold
        // the world position.
        caption.Transform.SetParent(root.Transform, false);
        view.Caption = caption.AddComponent<Text>();
        // A state without a text gives an empty caption.
        view.Caption.Value = QRVConnect_0.StateText(eQRV_CONNECTION_STATE.ADDRESSABLE) ?? "";
        view.Caption.FontSize = 24;
        view.Caption.Color = Color.White;
        view.Caption.Alignment = TextAnchor.MiddleLeft;
        var back = UiBuild.PlaceTopLeft(new SceneObject("Bar", ui: true), BarRect);
        back.Transform.SetParent(root.Transform, false);
        back.AddComponent<Image>().Color = Color.FromBytes(40, 40, 48);
        // A child of the bar, so its position is relative to the bar's corner. It starts at full
        // width and SetProgress sets the real one.
        var fill = UiBuild.PlaceTopLeft(new SceneObject("Fill", ui: true), new Rect(0, 0, BarRect.Width, BarRect.Height));
        fill.Transform.SetParent(back.Transform, false);
        view.Fill = fill.AddComponent<Image>();
        view.Fill.Color = Color.FromBytes(250, 190, 40);
        // Shares the caption's rectangle; the caption is aligned left and the percent right, so a
        // long caption could run into the number.
        var percent = UiBuild.PlaceTopLeft(new SceneObject("Percent", ui: true), new Rect(BarRect.X, BarRect.Y - 48, BarRect.Width, 40));
        percent.Transform.SetParent(root.Transform, false);
        view.Percent = percent.AddComponent<Text>();
        view.Percent.FontSize = 24;
        view.Percent.Color = Color.White;
        view.Percent.Alignment = TextAnchor.MiddleRight;
        // Empties the fill, which was laid out at full width, and writes the first "0%".
        view.SetProgress(0);
        return view;
    }

    /// <summary>
    /// The last rate after clamping, which may differ from the value that was passed in.
    /// </summary>
    public float Rate { get; private set; }

    /// <summary>
    /// Takes a fraction, not a percentage, and clamps it to 0 to 1. A rate of 0.456 makes the fill
    /// 800 * 0.456 = 364.8 wide and shows "45%", because the cast cuts off the decimals; 1.2 is
    /// treated as 1 and shows "100%".
    /// </summary>
    public void SetProgress(float rate)
    {
        Rate = Math.Clamp(rate, 0f, 1f);
        if (Fill != null) Fill.SceneObject.RectTransform!.SizeDelta = new Vector2(BarRect.Width * Rate, BarRect.Height);
        if (Percent != null) Percent.Value = ((int)(Rate * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
