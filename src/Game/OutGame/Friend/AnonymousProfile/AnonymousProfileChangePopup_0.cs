/*
 * Runs the popup from its first proposal to the gift answer. Open hides both parts and requests a
 * proposal; OnProposal fills them, and they fade in once the picture has loaded or been cleared. A
 * submit is a chain of nickname, picture and gift, where each step starts the next and a part that
 * is not changeable is skipped. The changeable flags steer both halves, and submitting blocks
 * further taps until the chain ends or the nickname is refused.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.Portal.Profile;

namespace Matgo.Game.OutGame.Friend.AnonymousProfile;

/// <summary>
/// A guest's generated profile, replaced once: the portal proposes a nickname and a picture, the
/// player may type another nickname or ask again, and the submit saves both at the portal and asks
/// the game server for the profile gift. The end goes to the receiver: CLOSE after the gift, CANCEL
/// when it failed, NONE when the portal had nothing to propose.
/// </summary>
public class AnonymousProfileChangePopup_0 : SimpleBasePopup
{
    public const string RandomPath = "/members/profile/random";
    public const int PROFILE_CHANGE_GIFT = 30;
    public const string GifterNick = pConst.Global.SYSTEM_SENDER_NAME, NoResultCode = "0000";
    public const string ProposalFailMessage = "프로필 변경시 오류가 발생했습니다.\n잠시후 다시 시도하세요.";
    public const float FadeDuration = 0.3f;

    /// <summary>The nickname part: the short label over the field whose text is the full label.</summary>
    public sealed class NickUi
    {
        public Text? nickLabel, fullNickLabel;
        public InputField? input;
        public CanvasGroup? group;
        public bool changeable;
        /// <summary>
        /// fullNick is the text as given and is what a submit posts; fullNickFiltered is what the
        /// field and the short label are filled from. For "a_b" they are "a_b" and "ab".
        /// </summary>
        public string fullNick = "", fullNickFiltered = "";
    }

    /// <summary>The picture part and what runs once its download completes.</summary>
    public sealed class ProfileUi
    {
        public ImageDownload? profileImg;
        public CanvasGroup? group;
        public string? url;
        public bool changeable;
        /// <summary>
        /// Held for a single completion: ImageDownloaded empties it before running it.
        /// </summary>
        public Action? onDownloaded;
    }

    public readonly NickUi nick = new();
    public readonly ProfileUi profile = new();
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();
    /// <summary>
    /// While true, a failed or empty proposal ends the popup; once one has been shown, a failure
    /// only brings a message.
    /// </summary>
    public bool isFirstRequest = true;
    /// <summary>A submit is on its way: another tap sends nothing.</summary>
    public bool submitting;

    private static Definition.UserInfo User => GameData.userInfo;

    protected override void Start()
    {
        base.Start();
        Open();
    }

    /// <summary>The player leaves only through the submit.</summary>
    public override void OnClickBackKey() { }

    protected override void Update()
    {
        if (nick.input is not { } input) return;
        var editing = input.IsFocused;
        nick.fullNickLabel?.SceneObject.SetActive(editing);
        nick.nickLabel?.SceneObject.SetActive(!editing);
    }

    private void Open()
    {
        isFirstRequest = true;
        if (nick.input is { } input)
        {
            // The field edits the full label directly. Open runs once, from Start, so the listener
            // below is added once.
            input.TextComponent = nick.fullNickLabel;
            input.OnEndEdit.AddListener(OnNickEdited);
        }
        nick.nickLabel?.SceneObject.SetActive(true);
        nick.fullNickLabel?.SceneObject.SetActive(false);
        // Both parts count as changeable until the portal answers, so RequestProposal keeps both
        // hidden.
        nick.changeable = profile.changeable = true;
        SetAlpha(nick.group, 0);
        SetAlpha(profile.group, 0);
        SetNick(User.nickNameFull, true);
        profile.url = null;
        RequestProposal();
    }

    // ---- proposals ----

    public void OnClickProposal()
    {
        if (submitting) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        RequestProposal();
    }

    private void RequestProposal()
    {
        // A part that may change is hidden until its new content is ready; a fixed one stays
        // visible. Every way out of OnProposal therefore has to lead to FadeIn or to the end of
        // the popup, or a hidden part would stay at alpha 0.
        SetAlpha(nick.group, nick.changeable ? 0 : 1);
        SetAlpha(profile.group, profile.changeable ? 0 : 1);
        qnHandle.ReqRequest(RandomPath, "", QNHandle.eQN_REQUEST_METHOD.GET, true, OnProposal);
    }

    public void OnProposal(string json, bool success)
    {
        // A failed call, an unreadable answer, a nonzero response_code and a missing "value" are
        // all handled as the same failure.
        if ((success ? ValueOf(json) : null) is not { } value)
        {
            if (isFirstRequest) NoProposal();
            else
            {
                FadeIn();
                GlobalPopup_0.MessageBox(ProposalFailMessage, eQTL_POPUP_GOTO.NONE);
            }
            return;
        }
        nick.changeable = value.GetString("random_nickname_yn") == "Y";
        // The fallback to the current nickname matters for the first answer only; later answers
        // leave a fixed part untouched.
        var proposedNick = nick.changeable ? value.GetString("nickname") : User.nickNameFull;
        profile.changeable = value.GetString("random_profile_img_yn") == "Y";
        var proposedUrl = profile.changeable ? value.GetString("profile_img_url") : User.profileUrl;
        if (isFirstRequest)
        {
            // Ends the popup only on the first answer. If a later one allows neither change, the
            // parts simply fade back in.
            if (!nick.changeable && !profile.changeable)
            {
                NoProposal();
                return;
            }
            isFirstRequest = false;
            SetNick(proposedNick, true);
            SetImage(proposedUrl, FadeIn);
            return;
        }
        if (nick.changeable) SetNick(proposedNick, true);
        if (profile.changeable) SetImage(proposedUrl, FadeIn);
        else FadeIn();
    }

    /// <summary>Nothing to change: the player is not asked again this login, and the popup ends a frame later.</summary>
    private void NoProposal()
    {
        // Cleared before the coroutine starts, so the flag is already down when the receiver hears
        // NONE.
        User.requireProfileUpdate = false;
        StartRoutine(EndWithoutProposal());
    }

    private IEnumerator EndWithoutProposal()
    {
        yield return null;
        SendButtonClick(POPUP_BUTTON_TYPE.NONE, this);
        ClosePopup();
    }

    // ---- the two parts ----

    public void SetNick(string? text, bool filter)
    {
        nick.fullNick = text ?? "";
        // Filtering is skipped when the caller passes text that has already been filtered, as
        // after a refusal.
        nick.fullNickFiltered = filter ? AnonymousProfileNick.Filter(nick.fullNick) : nick.fullNick;
        if (nick.nickLabel != null) nick.nickLabel.Value = AnonymousProfileNick.Short(nick.fullNickFiltered);
        nick.input?.SetTextWithoutNotify(nick.fullNickFiltered);
    }

    private void OnNickEdited(string typed) => SetNick(typed, true);

    private void SetImage(string? url, Action onDownloaded)
    {
        profile.url = url;
        // Stored before the branch below, because without a web address the completion runs at
        // once and needs the callback already in place.
        profile.onDownloaded = onDownloaded;
        var address = url ?? "";
        // The load's result is not looked at, so the parts fade in whatever it reports. A null or
        // non-web address clears the picture instead.
        if (profile.profileImg is { } img && ProfileUI.IsWebAddress(address)) img.Load(address, _ => ImageDownloaded());
        else
        {
            profile.profileImg?.Clear();
            ImageDownloaded();
        }
    }

    private void ImageDownloaded()
    {
        var done = profile.onDownloaded;
        // Emptied before the call, so a repeated completion does nothing and a callback that sets
        // a new one is not overwritten.
        profile.onDownloaded = null;
        done?.Invoke();
    }

    private void FadeIn()
    {
        if (nick.group is { } n) n.Fade(1, FadeDuration).SetEase(Ease.InQuad);
        if (profile.group is { } p) p.Fade(1, FadeDuration).SetEase(Ease.OutQuad);
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group == null) return;
        // A fade still running would go on changing the alpha after it is set here, so it is
        // stopped first.
        Tweens.Kill(group.SceneObject);
        group.Alpha = alpha;
    }

    // ---- the submit ----

    public void OnClickSubmit()
    {
        if (submitting) return;
        submitting = true;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // Stored at the first submit, before any answer, so it stays set even if the nickname is
        // refused or the gift fails.
        if (!UserDefault.GetBool(UserDefault.eKEY_BOOL.BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP))
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP, true);
            UserDefault.Save();
        }
        // Also the path of a second submit after the nickname was saved, since OnNickSaved clears
        // the flag.
        if (!nick.changeable)
        {
            SaveImage();
            return;
        }
        var body = Json.Serialize(new JsonDictionary { ["nickname"] = nick.fullNick });
        qnHandle.ReqRequest(QNProfileHelper.NicknameUpdatePath, body, QNHandle.eQN_REQUEST_METHOD.POST, true, OnNickSaved);
    }

    public void OnNickSaved(string json, bool success)
    {
        var answer = Json.Deserialize(json) as JsonDictionary;
        // A missing response_code counts as 0, so a readable answer without one is accepted; a
        // code of 5 is refused.
        if (success && answer != null && answer.GetLongOrDefault("response_code", 0) == 0)
        {
            User.SetNickName(nick.fullNick);
            // Keeps a later submit from posting the saved nickname again.
            nick.changeable = false;
            SaveImage();
            return;
        }
        // Makes the filtered text the full nickname too, so the next submit posts what the field
        // shows. Lowering submitting then allows that retry.
        SetNick(nick.fullNickFiltered, false);
        submitting = false;
        OutGameFeatures.Lobby.ShowAnonymousNickRefused(ResultCode(answer));
    }

    /// <summary>The portal's "value"."result_code" as text, or "0000" without one.</summary>
    public static string ResultCode(JsonDictionary? answer) =>
        answer?.GetDictionary("value") is { } value && value.TryGetValue("result_code", out var code) && code is not null
            ? Convert.ToString(code, CultureInfo.InvariantCulture) ?? NoResultCode
            : NoResultCode;

    private void SaveImage()
    {
        if (!profile.changeable || string.IsNullOrEmpty(profile.url))
        {
            AfterImage();
            return;
        }
        var body = Json.Serialize(new JsonDictionary { ["url"] = profile.url });
        // Success and failure both continue to AfterImage, so the gift request follows in either
        // case.
        qnHandle.ReqRequest(QNProfileHelper.ImageUpdatePath, body, QNHandle.eQN_REQUEST_METHOD.POST, true, (_, _) => AfterImage());
    }

    private void AfterImage()
    {
        // Repeats SaveImage's condition, so the local picture address changes only when one was
        // posted.
        if (profile.changeable && !string.IsNullOrEmpty(profile.url)) User.profileUrl = profile.url;
        User.requireProfileUpdate = false;
        var request = new SystemGiftRequest(User.gsn, GifterNick, PROFILE_CHANGE_GIFT);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvReward);
    }

    public void OnRecvReward(string url, string json)
    {
        submitting = false;
        var type = IsRewardGranted(json) ? POPUP_BUTTON_TYPE.CLOSE : POPUP_BUTTON_TYPE.CANCEL;
        // The receiver decides whether the popup closes. If it stays open, submitting is already
        // false and the player can submit again.
        if (SendButtonClick(type, this)) ClosePopup();
    }

    /// <summary>
    /// Only a gift answer with a value and no error code was granted: an empty or unreadable answer,
    /// one of another kind or a refusal is a failure, never a gift the server did not give.
    /// </summary>
    public static bool IsRewardGranted(string? json)
    {
        if (Json.Deserialize(json ?? "") is not JsonDictionary doc || doc.GetLong("result") == 0 || doc.GetString("key") != "RES_GIFT_SEND") return false;
        if (doc.GetDictionary("value") is not { } value) return false;
        // With result 1, key "RES_GIFT_SEND" and a "value", the gift counts as granted if
        // gift_result_info is absent or its errCode is empty; any errCode text makes it a failure.
        return value.GetDictionary("gift_result_info") is not { } info || info.GetString("errCode").Length == 0;
    }

    private static JsonDictionary? ValueOf(string json) =>
        Json.Deserialize(json) is JsonDictionary doc && doc.GetLongOrDefault("response_code", 0) == 0 ? doc.GetDictionary("value") : null;

    // ---- developer actions ----

    public void DevMakeImageChangeableWithoutUrl()
    {
        // Sets up the case where the picture is changeable but has no address: SaveImage then
        // posts nothing and goes straight to the gift.
        profile.changeable = true;
        profile.url = null;
    }

    public void DevToggleNickChangeable() => nick.changeable = !nick.changeable;
}

/// <summary>The leaf the lobby's popup list opens.</summary>
public sealed class AnonymousProfileChangePopup : AnonymousProfileChangePopup_0 { }
