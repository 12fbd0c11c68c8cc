/*
 * Looks up one player by member code or portal id, then lets the user add them as a friend or open
 * their profile. A search takes two requests, the first giving the number and level and the second
 * the profile, and both write into the single memberInfo. RefreshUi redraws everything from that
 * record, searchCondition and the last-search fields, so handlers change state first and call it
 * afterwards. SearchResultUi only displays one of three result states and is told which by
 * RefreshUi. Build creates and connects the objects, and Start then places the toggles and
 * attaches the listeners.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Device;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The member search: finds a player by member code or portal id, shows the one found with level,
/// nickname and friend status, adds the player as a friend or opens the detail profile, and shows
/// the player's own portal id with a copy button.
/// </summary>
public abstract class MemberSearchPopup_0 : Popup
{
    public enum SearchCondition { BY_CODE = 0, BY_ID = 1 }

    public static class Const
    {
        /// <summary>
        /// Eighteen digits also keep a typed member code within long, whose largest value has
        /// nineteen digits, so the parse in Search cannot overflow while the field enforces the
        /// limit.
        /// </summary>
        public const int nickNameLimit = 18, keywordLimit = 18;
    }

    /// <summary>One record reused for every search; 0 is none found.</summary>
    public sealed class BriefMemberInfo
    {
        /// <summary>
        /// Search sets gsn to 0 before asking and the failing paths leave it at 0, so RefreshUi can
        /// tell success from failure by it alone.
        /// </summary>
        public long gsn, level;
        public string nickname = "", profileImgUrl = "";
        /// <summary>
        /// 0 marks the player's own account, 1 to 5 read as a friend, and 6 is a member who can
        /// still be added; ShowSuccess picks the message and the add button from it.
        /// </summary>
        public int friendType = 6;
    }

    public const string successMessage = SearchResultUi.successMessage;
    public const string successButMeMessage = SearchResultUi.successButMeMessage;
    public const SearchCondition defaultSearchCondition = SearchCondition.BY_CODE;
    public static readonly Vector3 topAreaRootPosition_IdentifiedUser = new(0, 140, 0);
    public static readonly Vector3 topAreaRootPosition_AnonymousUser = new(0, 150, 0);
    /// <summary>How long the "copied" mark shows before the copy button answers again.</summary>
    public const float CopyIndicatorTime = 1.5f;
    public const string FailMessage = "검색 결과가 없습니다.\n다시 확인해 주세요.";
    public const string GuideMessage = "회원코드 또는 아이디로 친구를 찾아보세요.";
    public const string AddedMessage = "친구가 되었습니다";

    /// <summary>
    /// searchCondition is the toggle's current choice, lastSearchCondition the one the shown result
    /// came from, so switching the toggle does not reword that result.
    /// </summary>
    public SearchCondition searchCondition = defaultSearchCondition;
    public SearchCondition lastSearchCondition = defaultSearchCondition;
    public string lastSearchKeyword = "";
    public readonly BriefMemberInfo memberInfo = new();
    /// <summary>
    /// True while RefreshUi is writing to the controls, so that events raised by those writes do
    /// not run the handlers.
    /// </summary>
    public bool muteEvent;

    public Toggle? codeToggle, idToggle;
    public InputField? keyword;
    public Button? searchButton, detailButton, copyButton;
    /// <summary>The conditions, the keyword and the search guide; it sits a little higher for a member, who has the own-id area below.</summary>
    public RectTransform? topAreaRoot;
    public SceneObject? topSearchGuide, copyIndicator;
    public SearchResultUi? searchResult;
    public SceneObject? guide => searchResult?.guide;
    public SceneObject? myIdArea => searchResult?.myIdArea;
    public SceneObject? failure => searchResult?.failure;
    public SceneObject? success => searchResult?.success;
    public Text? messageText => searchResult?.messageText;
    public Button? addButton => searchResult?.addButton;
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();

    /// <summary>The own id may be copied: a member (not a guest) off the partner social edition.</summary>
    public static bool CanCopyMyId() => !GameData.userInfo.isAnonymous && QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_WIRL;

    /// <summary>
    /// Puts the default condition's toggle on the left and draws the first state before attaching
    /// the listeners, so the set-up itself does not run the handlers.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        searchCondition = QTL_Environment_0.Instance.isQuilnStorePC ? SearchCondition.BY_ID : SearchCondition.BY_CODE;
        if (codeToggle != null && idToggle != null)
        {
            // The member code comes second when the search starts by id.
            var (first, second) = searchCondition == SearchCondition.BY_ID ? (idToggle, codeToggle) : (codeToggle, idToggle);
            first.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-110, 30);
            second.SceneObject.RectTransform!.AnchoredPosition = new Vector2(110, 30);
            codeToggle.SetIsOnWithoutNotify(searchCondition == SearchCondition.BY_CODE);
            idToggle.SetIsOnWithoutNotify(searchCondition == SearchCondition.BY_ID);
        }
        RefreshUi();
        keyword?.OnValueChanged.AddListener(_ => RefreshUi());
        keyword?.OnEndEdit.AddListener(_ => OnSubmit());
        // Only the code toggle is listened to: both share one ToggleGroup, so choosing the id
        // turns this one off and the handler receives false.
        codeToggle?.OnValueChanged.AddListener(OnConditionChanged);
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    /// <summary>
    /// Redraws the whole popup from its fields and changes none of them except muteEvent, so it can
    /// follow any state change.
    /// </summary>
    public void RefreshUi()
    {
        // A call made while another is still writing returns at once. The finally below clears the
        // flag even if a control throws; otherwise the popup would ignore input from then on.
        if (muteEvent) return;
        muteEvent = true;
        try
        {
            codeToggle?.SetIsOnWithoutNotify(searchCondition == SearchCondition.BY_CODE);
            idToggle?.SetIsOnWithoutNotify(searchCondition == SearchCondition.BY_ID);
            if (keyword != null)
            {
                keyword.ContentType = searchCondition == SearchCondition.BY_CODE ? InputContentType.IntegerNumber : InputContentType.Standard;
                keyword.CharacterLimit = Const.keywordLimit;
            }
            var member = CanCopyMyId();
            if (topAreaRoot != null)
            {
                var at = member ? topAreaRootPosition_IdentifiedUser : topAreaRootPosition_AnonymousUser;
                topAreaRoot.AnchoredPosition = new Vector2(at.X, at.Y);
            }
            topSearchGuide?.SetActive(member);
            // The order matters: with no keyword recorded the guide wins, although gsn may be 0
            // then too; only after that does gsn separate success from failure.
            if (lastSearchKeyword.Length == 0) searchResult?.ShowGuide(member, GameData.userInfo.eMail);
            else if (memberInfo.gsn != 0) searchResult?.ShowSuccess(memberInfo, lastSearchCondition, lastSearchKeyword);
            else searchResult?.ShowFailure();
            FriendUi.Enable(searchButton, (keyword?.Value ?? "").Length > 0);
        }
        finally
        {
            muteEvent = false;
        }
    }

    public void OnConditionChanged(bool codeOn)
    {
        if (muteEvent) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        searchCondition = codeOn ? SearchCondition.BY_CODE : SearchCondition.BY_ID;
        // Cleared without notifying, so the refresh happens once, below. The last result stays on
        // show because lastSearchKeyword is untouched.
        keyword?.SetTextWithoutNotify("");
        RefreshUi();
    }

    /// <summary>
    /// Runs when editing of the keyword ends. Only the PC store edition searches from here;
    /// elsewhere the search button starts it.
    /// </summary>
    public void OnSubmit()
    {
        if (muteEvent) return;
        RefreshUi();
        if (QTL_Environment_0.Instance.isQuilnStorePC) Search();
    }

    public void OBB_OnClickSearch()
    {
        if (muteEvent) return;
        Search();
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
    }

    /// <summary>Spaces removed, then the number of the code or id, then its profile; the area shows what came of it.</summary>
    public void Search()
    {
        var text = keyword?.Value ?? "";
        // Spaces inside the text go too, so a pasted "1234 5678" is searched as "12345678"; the
        // cleaned text is written back so the field shows what was sought.
        var word = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        if (word != text) keyword?.SetTextWithoutNotify(word);
        // Forgets the previous player before asking, so a path that ends early cannot leave the
        // old one standing as the result.
        memberInfo.gsn = 0;
        // Captured because the toggle may be switched while the answer is pending; the result has
        // to be worded for the condition it was asked with.
        var condition = searchCondition;
        // The common end of a search: records what was searched and redraws. If the field is empty
        // by then, the empty keyword brings back the guide instead of the failure.
        void End()
        {
            // An answer may come after the popup is gone, and its controls must not be touched
            // then.
            if (!IsAlive) return;
            lastSearchCondition = condition;
            lastSearchKeyword = keyword?.Value ?? word;
            RefreshUi();
        }
        void StepTwo(bool found)
        {
            if (!found || memberInfo.gsn == 0)
            {
                memberInfo.gsn = 0;
                End();
                return;
            }
            ReqProfile(End);
        }
        if (condition == SearchCondition.BY_CODE)
        {
            // NumberStyles.None accepts digits alone, so "+12", "-5" and an empty text all fail
            // here and end the search without a request.
            if (!long.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            {
                End();
                return;
            }
            var request = new MemberByCodeRequest(code);
            qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, json) =>
            {
                if (MemberByCodeAnswer.Read(json).Answer is { } member)
                {
                    memberInfo.gsn = member.Gsn;
                    memberInfo.level = member.Level;
                }
                StepTwo(memberInfo.gsn != 0);
            });
            return;
        }
        qnHandle.ReqGetGsnById(word, (json, ok) =>
        {
            var value = ok ? Json.Deserialize(json)?.GetDictionary("value") : null;
            if (value != null)
            {
                memberInfo.gsn = value.GetLong("member_id");
                memberInfo.level = long.TryParse(value.GetString("level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv) ? lv : 0;
                // A level of 0 counts only when it was sent as "0". "7" gives 7 and passes; "abc"
                // parses to 0 but is not "0", so the number is cleared and the search fails, as it
                // does when the key is missing.
                if (!value.HasKey("level") || memberInfo.level == 0 && value.GetString("level") != "0") memberInfo.gsn = 0;
            }
            StepTwo(memberInfo.gsn != 0);
        });
    }

    /// <summary>The found player's profile; a failed answer is a failed search, never the previous player's fields.</summary>
    private void ReqProfile(Action end)
    {
        var gsn = memberInfo.gsn;
        qnHandle.ReqRequest("/members/profile/" + gsn.ToString(CultureInfo.InvariantCulture) + "/selectAll", "", QNHandle.eQN_REQUEST_METHOD.GET, true, (json, ok) =>
        {
            var doc = ok ? Json.Deserialize(json) : null;
            // Both the request and its body must report success: ok, then a response_code of 0.
            var value = doc != null && doc.GetLong("response_code") == 0 ? doc.GetDictionary("value") : null;
            if (value == null)
            {
                memberInfo.gsn = 0;
                end();
                return;
            }
            // The level stays as the first request gave it; the profile supplies the number, name,
            // picture and friend type.
            memberInfo.gsn = value.GetLong("member_id");
            memberInfo.nickname = value.GetString("nickname");
            memberInfo.profileImgUrl = value.GetString("profile_img_url");
            memberInfo.friendType = FriendProfileInfo.FriendTypeOf(value, memberInfo.gsn);
            end();
        });
    }

    /// <summary>
    /// Asks the friend contents to add the found player; without the friend scene or a found
    /// player, only the click is heard.
    /// </summary>
    public void OBB_OnClickAddFriend()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var contents = FriendScene.Instance?.contents;
        if (contents == null || memberInfo.gsn == 0) return;
        contents.AddFriendRecommend(memberInfo.gsn, memberInfo.nickname, memberInfo.profileImgUrl, ok =>
        {
            if (!ok || !IsAlive) return;
            // Set locally so the redraw needs no new search: 3 falls in the friend range, so the
            // message says friend and the add button goes away.
            memberInfo.friendType = 3;
            RefreshUi();
            GlobalPopup_0.MessageBox(AddedMessage, (_, _) =>
            {
                // The popup may be gone by the time the message is answered, hence the second
                // IsAlive check; it closes only if SendButtonClick returns true for OK.
                if (IsAlive && SendButtonClick(POPUP_BUTTON_TYPE.OK, this as Popup)) ClosePopup();
                return true;
            });
        });
    }

    public void OBB_OnClickDetail()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (memberInfo.gsn != 0) FriendScene.Instance?.popupList?.OpenDetailProfilePopup(memberInfo.gsn, true);
    }

    /// <summary>Copies the own id; the button rests while the "copied" mark shows.</summary>
    public void OBB_OnClickCopyMyId()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        FriendUi.Enable(copyButton, false);
        copyIndicator?.SetActive(true);
        // The routine gives the button back. Until then the disabled button keeps a second click
        // from starting another timer over the first.
        StartRoutine(HideCopyIndicator());
        NativeUtil.CopyTextToClipBoard(GameData.userInfo.eMail);
    }

    private IEnumerator HideCopyIndicator()
    {
        yield return new WaitForSeconds(CopyIndicatorTime);
        copyIndicator?.SetActive(false);
        FriendUi.Enable(copyButton, true);
    }
}

/// <summary>The search's result area: the guide (with the own id for a member), the failure, or the found player.</summary>
public sealed class SearchResultUi : Behaviour
{
    /// <summary>
    /// {0} is the condition's caption, {1} the keyword and {2} the word for friend or member;
    /// ShowSuccess fills them by plain replacement.
    /// </summary>
    public const string successMessage = "{0}가 <color=#5b290b>{1}</color>인 {2}입니다.";
    public const string successButMeMessage = "나를 친구로 추가할 수 없습니다.";

    public SceneObject? guide, myIdArea, failure, success;
    public Text? myIdText, nicknameText, levelText, messageText;
    public ImageDownload? image;
    public Engine.Image? levelBadge;
    public Button? addButton;

    /// <summary>
    /// Shows one state and hides the other two by comparing references, so the argument has to be
    /// one of the three fields.
    /// </summary>
    private void Only(SceneObject? shown)
    {
        guide?.SetActive(shown == guide);
        failure?.SetActive(shown == failure);
        success?.SetActive(shown == success);
    }

    /// <summary>
    /// The own-id area is a child of the guide and disappears with it, so only its own flag needs
    /// setting here.
    /// </summary>
    public void ShowGuide(bool withMyId, string myId)
    {
        Only(guide);
        myIdArea?.SetActive(withMyId);
        if (myIdText != null) myIdText.Value = "<color=#8b7a6f>내 아이디</color> : " + myId;
    }

    public void ShowFailure() => Only(failure);

    public void ShowSuccess(MemberSearchPopup_0.BriefMemberInfo info, MemberSearchPopup_0.SearchCondition condition, string keyword)
    {
        Only(success);
        if (image?.rawImage is { } raw)
        {
            // Hidden until the load reports success, so the previous player's picture is not seen
            // beside the new name; an empty address leaves it hidden.
            raw.Enabled = false;
            if (info.profileImgUrl.Length > 0) image.Load(info.profileImgUrl, ok => raw.Enabled = ok);
        }
        var nick = info.nickname.Length == 0 ? "이름없음" : QtlUtil.FunctionUtil.UnicodeSafeCut(info.nickname, MemberSearchPopup_0.Const.nickNameLimit, "...");
        if (nicknameText != null) nicknameText.Value = nick;
        // The clamp keeps a negative or oversized level from reaching the cast to int: -3 becomes
        // 0.
        Util.setLevelSprite((int)Math.Clamp(info.level, 0, int.MaxValue), levelBadge, null);
        // At least two digits: 7 shows as Lv.07 and 123 as Lv.123.
        if (levelText != null) levelText.Value = "Lv." + info.level.ToString("D2", CultureInfo.InvariantCulture);
        if (info.friendType == 0)
        {
            if (messageText != null) messageText.Value = successButMeMessage;
            FriendUi.Enable(addButton, false);
            addButton?.SceneObject.SetActive(false);
            return;
        }
        var by = condition == MemberSearchPopup_0.SearchCondition.BY_CODE ? "회원코드" : "아이디";
        var word = QtlUtil.FunctionUtil.UnicodeSafeCut(keyword, MemberSearchPopup_0.Const.keywordLimit, "...");
        // 1 to 5 read as friend. 6 and anything beyond read as member, yet only 6 offers the add
        // button below.
        var kind = info.friendType is >= 1 and <= 5 ? "친구" : "회원";
        if (messageText != null) messageText.Value = successMessage.Replace("{0}", by).Replace("{1}", word).Replace("{2}", kind);
        addButton?.SceneObject.SetActive(info.friendType == 6);
        FriendUi.Enable(addButton, info.friendType == 6);
    }
}


/// <summary>The member search of every edition.</summary>
public sealed class MemberSearchPopup : MemberSearchPopup_0
{
    /// <summary>The popup's template: the two conditions, the keyword, the own id, and the three result states.</summary>
    public static SceneObject Build()
    {
        var root = FriendUi.Frame<MemberSearchPopup>("MemberSearchPopup", new Vector2(760, 600), "친구 찾기", out var p);
        var t = root.Transform;
        // Added before the toggles, which join it so that choosing one condition releases the
        // other.
        var group = root.AddComponent<ToggleGroup>();
        var top = UiBuild.Centered("TopArea", t, new Vector2(0, 140), new Vector2(700, 160));
        p.topAreaRoot = top.RectTransform;
        var tt = top.Transform;
        p.codeToggle = Toggle(tt, "CodeToggle", "회원코드", new Vector2(-110, 30), group);
        p.idToggle = Toggle(tt, "IdToggle", "아이디", new Vector2(110, 30), group);
        var field = UiBuild.Centered("Keyword", tt, new Vector2(-80, -45), new Vector2(460, 64));
        UiBuild.Img(field, null, Color.White, raycast: true);
        var text = UiBuild.Label(UiBuild.Centered("Text", field.Transform, Vector2.Zero, new Vector2(430, 60)), "", 28, Color.FromBytes(30, 30, 30), TextAnchor.MiddleLeft);
        var hint = UiBuild.Label(UiBuild.Centered("Hint", field.Transform, Vector2.Zero, new Vector2(430, 60)), "입력해 주세요", 24, Color.FromBytes(160, 160, 160), TextAnchor.MiddleLeft);
        p.keyword = field.AddComponent<InputField>();
        p.keyword.TextComponent = text;
        p.keyword.Placeholder = hint;
        p.searchButton = FriendUi.Btn(tt, "Search", "검색", new Vector2(240, -45), new Vector2(150, 64), 'a', p.OBB_OnClickSearch);
        p.topSearchGuide = FriendUi.Text(tt, "SearchGuide", "친구의 회원코드 또는 아이디를 입력해 주세요.", new Vector2(0, -92), new Vector2(660, 28), 18, FriendUi.Dim).SceneObject;

        var resultArea = UiBuild.Centered("Result", t, new Vector2(0, -70), new Vector2(680, 220));
        var r = resultArea.AddComponent<SearchResultUi>();
        p.searchResult = r;
        // The three states overlap at the centre of the result area; SearchResultUi.Only decides
        // which is active.
        r.guide = UiBuild.Centered("Guide", resultArea.Transform, Vector2.Zero, new Vector2(680, 200));
        FriendUi.Text(r.guide.Transform, "Text", GuideMessage, new Vector2(0, 40), new Vector2(660, 60), 26, FriendUi.Ink);
        r.myIdArea = UiBuild.Centered("MyId", r.guide.Transform, new Vector2(0, -40), new Vector2(660, 70));
        r.myIdText = FriendUi.Text(r.myIdArea.Transform, "Text", "", new Vector2(-80, 0), new Vector2(480, 60), 24, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.copyButton = FriendUi.Btn(r.myIdArea.Transform, "Copy", "복사", new Vector2(250, 0), new Vector2(130, 56), 'd', p.OBB_OnClickCopyMyId, 24);
        // Sits just below the copy button and starts hidden; the copy handler shows it and its
        // routine hides it again.
        p.copyIndicator = UiBuild.Centered("Copied", r.myIdArea.Transform, new Vector2(250, -50), new Vector2(150, 34));
        UiBuild.Img(p.copyIndicator, PopupSprites.ButtonFace('a', false), sliced: true);
        FriendUi.Text(p.copyIndicator.Transform, "Text", "복사되었습니다", Vector2.Zero, new Vector2(150, 34), 18, Color.White);
        p.copyIndicator.SetActive(false);

        r.failure = UiBuild.Centered("Failure", resultArea.Transform, Vector2.Zero, new Vector2(680, 200));
        FriendUi.Text(r.failure.Transform, "Text", FailMessage, Vector2.Zero, new Vector2(660, 120), 28, FriendUi.Ink);

        r.success = UiBuild.Centered("Success", resultArea.Transform, Vector2.Zero, new Vector2(680, 220));
        var s = r.success.Transform;
        r.image = FriendUi.Picture(s, new Vector2(-260, 40), 100);
        r.levelBadge = UiBuild.Img(UiBuild.Centered("LevelBadge", s, new Vector2(-165, 70), new Vector2(34, 34)), null);
        r.levelText = FriendUi.Text(s, "Level", "", new Vector2(-95, 70), new Vector2(100, 40), 24, FriendUi.Dim, TextAnchor.MiddleLeft);
        r.nicknameText = FriendUi.Text(s, "Nickname", "", new Vector2(90, 70), new Vector2(300, 40), 28, FriendUi.Ink, TextAnchor.MiddleLeft);
        r.messageText = FriendUi.Text(s, "Message", "", new Vector2(60, 10), new Vector2(460, 60), 24, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.detailButton = FriendUi.Btn(s, "Detail", "프로필", new Vector2(-100, -70), new Vector2(170, 64), 'b', p.OBB_OnClickDetail);
        r.addButton = FriendUi.Btn(s, "Add", "친구 추가", new Vector2(100, -70), new Vector2(170, 64), 'a', p.OBB_OnClickAddFriend);
        return root;
    }

    private static Toggle Toggle(Transform parent, string name, string caption, Vector2 position, ToggleGroup group)
    {
        var o = UiBuild.Centered(name, parent, position, new Vector2(200, 56));
        UiBuild.Img(o, PopupSprites.ButtonFace('b', true), sliced: true, raycast: true);
        // Drawn over the base face and used as the toggle's graphic, so the chosen condition
        // changes its look. The label is made after it and so stays on top.
        var check = UiBuild.Stretched("Checkmark", o.Transform);
        var checkImage = UiBuild.Img(check, PopupSprites.ButtonFace('a', false), sliced: true);
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = checkImage;
        toggle.Group = group;
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, 26, Color.White), Color.Black);
        return toggle;
    }
}
