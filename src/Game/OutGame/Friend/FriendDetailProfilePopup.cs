/*
 * Shows one player's profile and lets the viewer mark a friend for blocking. Build lays out the
 * widgets and hands them to the popup's fields; setProfile then writes a FriendProfileInfo into
 * them and decides whether the block control appears. A click on that control only flips a pending
 * flag and restyles the button. The request goes out in OBB_OnClickClose, which the OK button and
 * the back key both reach. Its answer updates FriendManager or drops the pending change, and only
 * then does Close notify the popup's receiver.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;
using Matgo.Game.Table.Seats;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// Another player's profile (level, names, gender and region, introduction, money, marbles, the
/// record) with the control that blocks or unblocks a friend; the change is sent when it closes.
/// </summary>
public abstract class FriendDetailProfilePopup_0 : Popup
{
    /// <summary>
    /// Both limits count the characters kept, not the length shown: a cut nickname takes 10
    /// characters with its dots, a cut user name 9 with dots and parentheses.
    /// </summary>
    public const int MAX_NICKNAME_LENGTH = 7, MAX_NAME_LENGTH = 4;
    public const string BlockText = "차단하기", UnblockText = "차단 해제";

    public FriendProfileInfo? userInfo;
    /// <summary>
    /// The player's id as text. It is parsed only at closing, and a value that is empty, not all
    /// digits or zero makes the popup close without a request.
    /// </summary>
    public string targetGsn = "";
    public QNHandle qnHandle = new();
    /// <summary>
    /// Asis is the block state when the profile was filled, Tobe the state the player has chosen
    /// since; nothing is sent while they are equal.
    /// </summary>
    public bool m_canBlockFriend, m_friendBlockedAsis, m_friendBlockedTobe;
    /// <summary>
    /// Two clicks bring Tobe back to Asis, so this is false again and closing sends nothing. After
    /// a successful request it stays true, so the receiver notified by Close can still read the
    /// change; after a failed one it is already false.
    /// </summary>
    public bool friendBlockedChanged => m_canBlockFriend && m_friendBlockedAsis != m_friendBlockedTobe;
    public bool friendBlockedTobe => m_friendBlockedTobe;

    /// <summary>The block button's look for one state, with the notice that tells what the close will do.</summary>
    public sealed class BlockButtonStyle
    {
        public string buttonText = "";
        /// <summary>
        /// A null sprite leaves the picture on the button as it is.
        /// </summary>
        public Sprite? buttonBgSprite, buttonIconSprite;
        public string noticeText = "";
    }

    public Text? titleText, typeText, levelText, nicknameText, usernameText, genderText, regionText, introText, moneyText, marbleText, todayText, totalText, blockNotice;
    public SceneObject? blockArea, infoBlock, emptyInfoBlock, regionDivider;
    public Engine.Image? genderIcon, levelBadge, blockButtonIcon;
    public Button? blockButton;
    /// <summary>A friend left unblocked, and a friend to be blocked when the popup closes.</summary>
    public BlockButtonStyle enableBlockedStyle = new() { buttonText = BlockText, noticeText = "차단이 취소됩니다." };
    /// <summary>
    /// Applies while a block is pending, so the caption offers the way back and the notice warns
    /// what closing will do.
    /// </summary>
    public BlockButtonStyle disableBlockedStyle = new() { buttonText = UnblockText, noticeText = "친구를 닫으면 차단됩니다." };
    public ProfileUI? profileUI;
    public FrameBuilder? frameBuilder;
    /// <summary>
    /// True from sending the request until Close runs; it keeps a second close click from sending
    /// the request again.
    /// </summary>
    private bool closing;

    public FriendProfileInfo? GetUserInfo() => userInfo;

    /// <summary>
    /// Any type outside 0 to 5 falls back to the plain member labels. The type also matters in
    /// setProfile, where 0, 5 and 6 rule out blocking.
    /// </summary>
    public static (string Title, string Label) LabelsOf(int friendType) => friendType switch
    {
        0 => ("내 프로필", "나"),
        1 => ("친구 프로필", "연락처 친구"),
        2 => ("친구 프로필", "뷔르 친구"),
        3 => ("친구 프로필", "게임 친구"),
        4 => ("친구 프로필", "핀두톡 친구"),
        5 => ("회원 프로필", "차단 친구"),
        _ => ("회원 프로필", "회원"),
    };

    /// <summary>A nickname over 7 characters is cut to 7 and "...".</summary>
    public static string NicknameOf(string nickname) =>
        nickname.Length > MAX_NICKNAME_LENGTH ? nickname[..MAX_NICKNAME_LENGTH] + "..." : nickname;

    /// <summary>The user name in parentheses, over 4 characters cut to 4 and "..."; nothing for an empty one.</summary>
    public static string UsernameOf(string username)
    {
        // The replacement comes first, so the emptiness and length checks below see the text that
        // is really shown. "ABCDE" gives "(ABCD...)" and "ABCD" gives "(ABCD)".
        var name = QtlUtil.FunctionUtil.ReplaceEmojiString(username);
        if (name.Length == 0) return "";
        return name.Length > MAX_NAME_LENGTH ? "(" + name[..MAX_NAME_LENGTH] + "...)" : "(" + name + ")";
    }

    public static string RecordOf(long games, long wins, long losses)
    {
        // Without the zero check, 0 wins in 0 games would divide to NaN. 3 wins in 8 games give
        // 0.375, shown as "37.50 %".
        var ratio = games == 0 ? 0 : (double)wins / games;
        return string.Format(CultureInfo.InvariantCulture, "{0}전 {1}승 {2}패", games, wins, losses) + " (" + ratio.ToString("P", CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>
    /// Filling without a canBlock argument hides the block control.
    /// </summary>
    public void setProfile(FriendProfileInfo profile) => setProfile(profile, false);

    /// <summary>
    /// Refills every widget from the profile and can be called again on the same popup; a block
    /// choice still pending from an earlier fill is dropped.
    /// </summary>
    public void setProfile(FriendProfileInfo profile, bool canBlock)
    {
        userInfo = profile;
        targetGsn = profile.gsn;
        var (title, label) = LabelsOf(profile.friendType);
        Set(titleText, title);
        Set(typeText, label);
        Set(levelText, "Lv." + profile.level.ToString("D2", CultureInfo.InvariantCulture));
        // The clamp keeps the cast within int and turns a negative level into 0. The text above
        // shows the level unclamped, padded to two digits, as in "Lv.07".
        Util.setLevelSprite((int)Math.Clamp(profile.level, 0, int.MaxValue), levelBadge, null);
        profileUI?.Show("", profile.imageUrl);
        frameBuilder?.Show(profile.frameInfo);
        Set(nicknameText, NicknameOf(profile.nickname));
        Set(usernameText, UsernameOf(profile.username));
        // Gender 2 counts as not given. The info block shows when either gender or region is
        // known; otherwise the "nothing registered" block takes its place.
        var hasInfo = profile.gender != 2 || profile.region.Length > 0;
        infoBlock?.SetActive(hasInfo);
        emptyInfoBlock?.SetActive(!hasInfo);
        Set(genderText, hasInfo ? profile.gender switch { 0 => "남자", 1 => "여자", _ => "" } : "");
        Set(regionText, hasInfo ? profile.region : "");
        // The pattern reads as "0 or 1", so any other gender value hides the gender text and icon
        // even when a region keeps the block visible.
        var gendered = hasInfo && profile.gender is 0 or 1;
        genderText?.SceneObject.SetActive(gendered);
        if (genderIcon != null)
        {
            genderIcon.SceneObject.SetActive(gendered);
            if (gendered) genderIcon.Sprite = ChannelSprites.Gender(profile.gender == 0);
        }
        // The divider needs something on both sides: a gender shown and a region that is not
        // empty.
        regionDivider?.SetActive(hasInfo && gendered && profile.region.Length > 0);
        Set(introText, profile.introduceText);
        // The amount shown is the sum of the carried and the safe money, not the carried money
        // alone.
        Set(moneyText, QTLDivMoney.getDivMoneyString(profile.currentMoney + profile.safeMoney, 2, true, QTLDivMoney.MONEY_TYPE.NONE));
        Set(marbleText, QTLDivMoney.getDivMoneyString(profile.currentMarble, 2, true, QTLDivMoney.MONEY_TYPE.COUNT));
        Set(todayText, RecordOf(profile.todayPlayCnt, profile.todayWin, profile.todayLose));
        Set(totalText, RecordOf(profile.totalPlayCnt, profile.totalWin, profile.totalLose));
        // The caller's permission is not enough: FriendManager must allow blocking, and neither
        // the player's own profile (type 0 or the same gsn) nor types 5 and 6 can be blocked.
        m_canBlockFriend = canBlock && FriendManager.Instance.canBlockFriend() && profile.friendType != 0
            && profile.gsn != GameData.userInfo.gsn.ToString(CultureInfo.InvariantCulture) && profile.friendType is not (5 or 6);
        // Each fill starts from "not blocked"; this has to precede ApplyStyle, which picks the
        // style from Tobe.
        m_friendBlockedAsis = m_friendBlockedTobe = false;
        blockArea?.SetActive(m_canBlockFriend);
        ApplyStyle(false);
    }

    private static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    public BlockButtonStyle StyleOf(bool blocked) => blocked ? disableBlockedStyle : enableBlockedStyle;

    /// <summary>
    /// Filling: the notice hidden and the state's style at once. A toggle: the notice of the new state
    /// plays, the button waits a second, then takes the new state's style and answers again.
    /// </summary>
    private void ApplyStyle(bool animate)
    {
        var style = StyleOf(m_friendBlockedTobe);
        if (blockNotice != null)
        {
            blockNotice.Value = style.noticeText;
            // Switching off before on activates the notice afresh when it is still showing from
            // the previous toggle. While filling, animate is false and it stays hidden.
            blockNotice.SceneObject.SetActive(false);
            blockNotice.SceneObject.SetActive(animate);
        }
        if (!animate)
        {
            SetButtonStyle(style);
            FriendUi.Enable(blockButton, true);
            return;
        }
        // The button is off until StyleLater ends, so a second toggle cannot start while the first
        // one's style is still waiting. Closing stays possible meanwhile, because Tobe has already
        // changed.
        FriendUi.Enable(blockButton, false);
        StartRoutine(StyleLater(style));
    }

    private void SetButtonStyle(BlockButtonStyle style)
    {
        if (blockButton == null) return;
        if (FriendUi.Caption(blockButton) is { } caption) caption.Value = style.buttonText;
        if (style.buttonBgSprite != null && blockButton.SceneObject.GetComponent<Engine.Image>() is { } bg) bg.Sprite = style.buttonBgSprite;
        if (blockButtonIcon != null && style.buttonIconSprite != null) blockButtonIcon.Sprite = style.buttonIconSprite;
    }

    private IEnumerator StyleLater(BlockButtonStyle style)
    {
        yield return new WaitForSeconds(1);
        SetButtonStyle(style);
        FriendUi.Enable(blockButton, true);
    }

    public void OBB_OnClickBlock()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // A click has no effect beyond its sound unless the last fill allowed blocking.
        if (!m_canBlockFriend) return;
        m_friendBlockedTobe = !m_friendBlockedTobe;
        ApplyStyle(true);
    }

    /// <summary>
    /// The back key takes the same path as OK, so a pending block is sent from there too.
    /// </summary>
    public override void OnClickBackKey() => OBB_OnClickClose();

    /// <summary>Closes; a changed block state is sent first, and taken back when it fails.</summary>
    public void OBB_OnClickClose()
    {
        if (closing) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // NumberStyles.None accepts digits only, so a sign or a space fails the parse just as an
        // empty text does.
        if (!friendBlockedChanged || !long.TryParse(targetGsn, NumberStyles.None, CultureInfo.InvariantCulture, out var gsn) || gsn == 0)
        {
            Close();
            return;
        }
        closing = true;
        // The callback must act on the value that was sent, and Tobe can still change while the
        // answer is awaited.
        var block = m_friendBlockedTobe;
        qnHandle.ReqSetFriendBlock(gsn, block, (json, success) =>
        {
            // The popup may be destroyed before the answer arrives, and its state must not be
            // touched then.
            if (!IsAlive) return;
            // A successful call is not enough: the answer must also hold the boolean true under
            // "value". A missing key or a null result counts as a refusal.
            if (success && Json.Deserialize(json)?["value"] is true)
            {
                if (block) FriendManager.Instance.RemoveFriend(gsn);
                else FriendManager.Instance.AddFriend(gsn, userInfo?.nickname, userInfo?.imageUrl);
            }
            else
            {
                // Undone before Close, so that the receiver sees no change in
                // friendBlockedChanged.
                m_friendBlockedTobe = m_friendBlockedAsis;
            }
            Close();
        });
    }

    private void Close()
    {
        // Cleared first, because a receiver that answers false keeps the popup open, and the next
        // close click must work again.
        closing = false;
        if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this as Popup)) ClosePopup();
    }

    /// <summary>Asks for a friendship from the profile: the close handler sends it.</summary>
    public void OBB_OnClickRequest()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (SendButtonClick(POPUP_BUTTON_TYPE.CANCEL, this as Popup)) ClosePopup();
    }
}

/// <summary>The detail profile of every edition.</summary>
public sealed class FriendDetailProfilePopup : FriendDetailProfilePopup_0
{
    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendDetailProfilePopup>("FriendDetailProfilePopup", new Vector2(760, 620), "", out var p);
        var t = root.Transform;
        // The frame gets an empty title; setProfile writes the real one through this text, so the
        // frame must contain a child named "Title".
        p.titleText = root.Transform.Find("Title")!.SceneObject.GetComponent<Text>();
        var portrait = UiBuild.Centered("Image", t, new Vector2(-250, 130), new Vector2(130, 130));
        UiBuild.Img(portrait, OutGameSprites.Portrait(false));
        p.profileUI = ProfileUI.Attach(portrait);
        p.frameBuilder = portrait.AddComponent<FrameBuilder>();
        p.typeText = FriendUi.Text(t, "Type", "", new Vector2(-250, 40), new Vector2(200, 36), 22, FriendUi.Dim);
        p.levelBadge = UiBuild.Img(UiBuild.Centered("LevelBadge", t, new Vector2(-112, 170), new Vector2(34, 34)), null);
        p.levelText = FriendUi.Text(t, "Level", "", new Vector2(-40, 170), new Vector2(100, 40), 24, FriendUi.Dim, TextAnchor.MiddleLeft);
        p.nicknameText = FriendUi.Text(t, "Nickname", "", new Vector2(110, 170), new Vector2(240, 40), 30, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.usernameText = FriendUi.Text(t, "Username", "", new Vector2(260, 170), new Vector2(160, 40), 22, FriendUi.Dim, TextAnchor.MiddleLeft);
        p.infoBlock = UiBuild.Centered("Info", t, new Vector2(60, 120), new Vector2(380, 40));
        p.genderIcon = UiBuild.Img(UiBuild.Centered("GenderIcon", p.infoBlock.Transform, new Vector2(-176, 0), new Vector2(28, 28)), null);
        p.genderText = FriendUi.Text(p.infoBlock.Transform, "Gender", "", new Vector2(-96, 0), new Vector2(120, 40), 22, FriendUi.Ink, TextAnchor.MiddleLeft);
        p.regionDivider = UiBuild.Centered("Divider", p.infoBlock.Transform, new Vector2(-60, 0), new Vector2(2, 22));
        UiBuild.Img(p.regionDivider, PopupSprites.White(), FriendUi.Dim);
        p.regionText = FriendUi.Text(p.infoBlock.Transform, "Region", "", new Vector2(60, 0), new Vector2(220, 40), 22, FriendUi.Ink, TextAnchor.MiddleLeft);
        // Has the same position and size as the info block; setProfile activates just one of the
        // two.
        p.emptyInfoBlock = UiBuild.Centered("EmptyInfo", t, new Vector2(60, 120), new Vector2(380, 40));
        FriendUi.Text(p.emptyInfoBlock.Transform, "Text", "등록된 정보가 없습니다.", Vector2.Zero, new Vector2(380, 40), 22, FriendUi.Dim, TextAnchor.MiddleLeft);
        p.introText = FriendUi.Text(t, "Intro", "", new Vector2(60, 70), new Vector2(380, 40), 22, FriendUi.Ink, TextAnchor.MiddleLeft);
        Row(t, "보유 머니", -10, out p.moneyText);
        Row(t, "보유 구슬", -55, out p.marbleText);
        Row(t, "오늘 전적", -100, out p.todayText);
        Row(t, "전체 전적", -145, out p.totalText);
        p.blockArea = UiBuild.Centered("Block", t, new Vector2(-160, -230), new Vector2(300, 80));
        p.blockButton = FriendUi.Btn(p.blockArea.Transform, "BlockButton", FriendDetailProfilePopup_0.BlockText, Vector2.Zero, new Vector2(200, 64), 'b', p.OBB_OnClickBlock);
        p.blockNotice = FriendUi.Text(p.blockArea.Transform, "Notice", "", new Vector2(0, 50), new Vector2(300, 30), 18, FriendUi.Dim);
        p.blockButtonIcon = UiBuild.Img(UiBuild.Centered("Icon", p.blockButton.Transform, new Vector2(-72, 0), new Vector2(30, 30)), null);
        // The sprites are set on this popup's own style objects, before any setProfile call needs
        // them. The pending-block style gets the other face and a check mark instead of the lock.
        p.enableBlockedStyle.buttonBgSprite = PopupSprites.ButtonFace('b', false);
        p.enableBlockedStyle.buttonIconSprite = ChannelSprites.Lock();
        p.disableBlockedStyle.buttonBgSprite = PopupSprites.ButtonFace('a', false);
        p.disableBlockedStyle.buttonIconSprite = PopupSprites.Check();
        FriendUi.Btn(t, "Ok", "확인", new Vector2(160, -230), new Vector2(200, 64), 'a', p.OBB_OnClickClose);
        return root;
    }

    /// <summary>
    /// The caption also serves as the object's name, and the value text is handed back empty for
    /// setProfile to fill.
    /// </summary>
    private static void Row(Transform t, string caption, float y, out Text? value)
    {
        FriendUi.Text(t, caption, caption, new Vector2(-220, y), new Vector2(200, 40), 22, FriendUi.Dim, TextAnchor.MiddleLeft);
        value = FriendUi.Text(t, caption + "Value", "", new Vector2(100, y), new Vector2(420, 40), 22, FriendUi.Ink, TextAnchor.MiddleLeft);
    }
}
