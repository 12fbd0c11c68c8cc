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
        public const int nickNameLimit = 18, keywordLimit = 18;
    }

    /// <summary>One record reused for every search; 0 is none found.</summary>
    public sealed class BriefMemberInfo
    {
        public long gsn, level;
        public string nickname = "", profileImgUrl = "";
        public int friendType = 6;
    }

    public const string successMessage = "{0}가 <color=#5b290b>{1}</color>인 {2}입니다.";
    public const string successButMeMessage = "나를 친구로 추가할 수 없습니다.";
    public const string FailMessage = "검색 결과가 없습니다.\n다시 확인해 주세요.";
    public const string GuideMessage = "회원코드 또는 아이디로 친구를 찾아보세요.";
    public const string AddedMessage = "친구가 되었습니다";

    public SearchCondition searchCondition = SearchCondition.BY_CODE;
    public SearchCondition lastSearchCondition = SearchCondition.BY_CODE;
    public string lastSearchKeyword = "";
    public readonly BriefMemberInfo memberInfo = new();
    public bool muteEvent;

    public Toggle? codeToggle, idToggle;
    public InputField? keyword;
    public Button? searchButton, addButton, detailButton, copyButton;
    public SceneObject? guide, myIdArea, failure, success;
    public Text? myIdText, nicknameText, levelText, messageText;
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();

    /// <summary>The own id may be copied: a member (not a guest) off the partner social edition.</summary>
    public static bool CanCopyMyId() => !GameData.userInfo.isAnonymous && QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_WIRL;

    protected override void Start()
    {
        base.Start();
        searchCondition = QTL_Environment_0.Instance.isQuilnStorePC ? SearchCondition.BY_ID : SearchCondition.BY_CODE;
        if (codeToggle != null && idToggle != null)
        {
            // The member code comes second when the search starts by id.
            var (first, second) = searchCondition == SearchCondition.BY_ID ? (idToggle, codeToggle) : (codeToggle, idToggle);
            first.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-110, 170);
            second.SceneObject.RectTransform!.AnchoredPosition = new Vector2(110, 170);
            codeToggle.SetIsOnWithoutNotify(searchCondition == SearchCondition.BY_CODE);
            idToggle.SetIsOnWithoutNotify(searchCondition == SearchCondition.BY_ID);
        }
        RefreshUi();
        keyword?.OnValueChanged.AddListener(_ => RefreshUi());
        keyword?.OnEndEdit.AddListener(_ => OnSubmit());
        codeToggle?.OnValueChanged.AddListener(OnConditionChanged);
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void RefreshUi()
    {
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
            var showGuide = lastSearchKeyword.Length == 0;
            guide?.SetActive(showGuide);
            myIdArea?.SetActive(showGuide && CanCopyMyId());
            if (myIdText != null) myIdText.Value = "<color=#8b7a6f>내 아이디</color> : " + GameData.userInfo.eMail;
            failure?.SetActive(!showGuide && memberInfo.gsn == 0);
            success?.SetActive(!showGuide && memberInfo.gsn != 0);
            if (!showGuide && memberInfo.gsn != 0) DrawSuccess();
            FriendUi.Enable(searchButton, (keyword?.Value ?? "").Length > 0);
        }
        finally
        {
            muteEvent = false;
        }
    }

    private void DrawSuccess()
    {
        var nick = memberInfo.nickname.Length == 0 ? "이름없음" : QtlUtil.FunctionUtil.UnicodeSafeCut(memberInfo.nickname, Const.nickNameLimit, "...");
        if (nicknameText != null) nicknameText.Value = nick;
        if (levelText != null) levelText.Value = "Lv." + memberInfo.level.ToString("D2", CultureInfo.InvariantCulture);
        if (memberInfo.friendType == 0)
        {
            if (messageText != null) messageText.Value = successButMeMessage;
            FriendUi.Enable(addButton, false);
            addButton?.SceneObject.SetActive(false);
            return;
        }
        var by = lastSearchCondition == SearchCondition.BY_CODE ? "회원코드" : "아이디";
        var word = QtlUtil.FunctionUtil.UnicodeSafeCut(lastSearchKeyword, Const.keywordLimit, "...");
        var kind = memberInfo.friendType is >= 1 and <= 5 ? "친구" : "회원";
        if (messageText != null) messageText.Value = successMessage.Replace("{0}", by).Replace("{1}", word).Replace("{2}", kind);
        addButton?.SceneObject.SetActive(memberInfo.friendType == 6);
        FriendUi.Enable(addButton, memberInfo.friendType == 6);
    }

    public void OnConditionChanged(bool codeOn)
    {
        if (muteEvent) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        searchCondition = codeOn ? SearchCondition.BY_CODE : SearchCondition.BY_ID;
        keyword?.SetTextWithoutNotify("");
        RefreshUi();
    }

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
        var word = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        if (word != text) keyword?.SetTextWithoutNotify(word);
        memberInfo.gsn = 0;
        var condition = searchCondition;
        void End()
        {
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
            if (!long.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            {
                End();
                return;
            }
            qrvHandle.ReqBusinessContentsJson("user/get_gsn", new JsonDictionary { ["recommend_code"] = code }, (_, json) =>
            {
                var doc = Json.Deserialize(json);
                if (doc != null && doc.GetLong("result") != 0 && doc.GetDictionary("value")?.GetDictionary("gsn_info") is { } info)
                {
                    memberInfo.gsn = info.GetLong("gsn");
                    memberInfo.level = info.GetLong("lev");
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
            var value = doc != null && doc.GetLong("response_code") == 0 ? doc.GetDictionary("value") : null;
            if (value == null)
            {
                memberInfo.gsn = 0;
                end();
                return;
            }
            memberInfo.gsn = value.GetLong("member_id");
            memberInfo.nickname = value.GetString("nickname");
            memberInfo.profileImgUrl = value.GetString("profile_img_url");
            memberInfo.friendType = FriendProfileInfo.FriendTypeOf(value, memberInfo.gsn);
            end();
        });
    }

    public void OBB_OnClickAddFriend()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var contents = FriendScene.Instance?.contents;
        if (contents == null || memberInfo.gsn == 0) return;
        contents.AddFriendRecommend(memberInfo.gsn, memberInfo.nickname, memberInfo.profileImgUrl, ok =>
        {
            if (!ok || !IsAlive) return;
            memberInfo.friendType = 3;
            RefreshUi();
            GlobalPopup_0.MessageBox(AddedMessage, (_, _) =>
            {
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

    public void OBB_OnClickCopyMyId()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        NativeUtil.CopyTextToClipBoard(GameData.userInfo.eMail);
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
        var group = root.AddComponent<ToggleGroup>();
        p.codeToggle = Toggle(t, "CodeToggle", "회원코드", new Vector2(-110, 170), group);
        p.idToggle = Toggle(t, "IdToggle", "아이디", new Vector2(110, 170), group);
        var field = UiBuild.Centered("Keyword", t, new Vector2(-80, 95), new Vector2(460, 64));
        UiBuild.Img(field, null, Color.White, raycast: true);
        var text = UiBuild.Label(UiBuild.Centered("Text", field.Transform, Vector2.Zero, new Vector2(430, 60)), "", 28, Color.FromBytes(30, 30, 30), TextAnchor.MiddleLeft);
        var hint = UiBuild.Label(UiBuild.Centered("Hint", field.Transform, Vector2.Zero, new Vector2(430, 60)), "입력해 주세요", 24, Color.FromBytes(160, 160, 160), TextAnchor.MiddleLeft);
        p.keyword = field.AddComponent<InputField>();
        p.keyword.TextComponent = text;
        p.keyword.Placeholder = hint;
        p.searchButton = FriendUi.Btn(t, "Search", "검색", new Vector2(240, 95), new Vector2(150, 64), 'a', p.OBB_OnClickSearch);

        p.guide = UiBuild.Centered("Guide", t, new Vector2(0, -60), new Vector2(680, 200));
        FriendUi.Text(p.guide.Transform, "Text", GuideMessage, new Vector2(0, 40), new Vector2(660, 60), 26, FriendUi.Ink);
        p.myIdArea = UiBuild.Centered("MyId", p.guide.Transform, new Vector2(0, -40), new Vector2(660, 70));
        p.myIdText = FriendUi.Text(p.myIdArea.Transform, "Text", "", new Vector2(-80, 0), new Vector2(480, 60), 24, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.copyButton = FriendUi.Btn(p.myIdArea.Transform, "Copy", "복사", new Vector2(250, 0), new Vector2(130, 56), 'd', p.OBB_OnClickCopyMyId, 24);

        p.failure = UiBuild.Centered("Failure", t, new Vector2(0, -60), new Vector2(680, 200));
        FriendUi.Text(p.failure.Transform, "Text", FailMessage, Vector2.Zero, new Vector2(660, 120), 28, FriendUi.Ink);

        p.success = UiBuild.Centered("Success", t, new Vector2(0, -60), new Vector2(680, 220));
        var s = p.success.Transform;
        UiBuild.Img(UiBuild.Centered("Image", s, new Vector2(-260, 40), new Vector2(100, 100)), null, Color.FromBytes(200, 180, 150));
        p.levelText = FriendUi.Text(s, "Level", "", new Vector2(-100, 70), new Vector2(160, 40), 24, FriendUi.Dim, TextAnchor.MiddleLeft);
        p.nicknameText = FriendUi.Text(s, "Nickname", "", new Vector2(60, 70), new Vector2(320, 40), 28, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.messageText = FriendUi.Text(s, "Message", "", new Vector2(60, 10), new Vector2(460, 60), 24, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.detailButton = FriendUi.Btn(s, "Detail", "프로필", new Vector2(-100, -70), new Vector2(170, 64), 'b', p.OBB_OnClickDetail);
        p.addButton = FriendUi.Btn(s, "Add", "친구 추가", new Vector2(100, -70), new Vector2(170, 64), 'a', p.OBB_OnClickAddFriend);
        return root;
    }

    private static Toggle Toggle(Transform parent, string name, string caption, Vector2 position, ToggleGroup group)
    {
        var o = UiBuild.Centered(name, parent, position, new Vector2(200, 56));
        UiBuild.Img(o, PopupSprites.ButtonFace('b', true), sliced: true, raycast: true);
        var check = UiBuild.Stretched("Checkmark", o.Transform);
        var checkImage = UiBuild.Img(check, PopupSprites.ButtonFace('a', false), sliced: true);
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = checkImage;
        toggle.Group = group;
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, 26, Color.White), Color.Black);
        return toggle;
    }
}
