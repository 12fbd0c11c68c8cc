/*
 * Builds and fills the popup that asks for contact consent and shows what it earns. Build lays out
 * the frame, three reward rows and two buttons, and attaches FriendConsentPopupUIData, whose
 * pictures become reachable through its static Instance. Show then writes the reward texts through
 * the Get...Text hooks; in FriendConsentPopup the invitation and play hooks also pick an icon from
 * the wording. Build has to come before Show, which skips text fields that are not set.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Art;
using Matgo.Game.Friends;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The consent popup with its rewards: the consent reward, the invitation reward and the reward for an
/// invited friend's play, as the invitation event tells them; the invitation-only row shows where a
/// partner platform's friends can be invited, an empty row otherwise.
/// </summary>
public abstract class FriendConsentPopup_0 : SimpleBasePopup
{
    public Text? consentReward, inviteReward, playReward;
    public Image? consentRewardImage, inviteRewardImage, playRewardImage;
    public SceneObject? inviteOnlyRewardObj, inviteOnlyRewardEmptyObj, inviteAndPlayRewardObj;
    /// <summary>
    /// Held as an interface in a public field, so another source can be put in before Show reads
    /// it.
    /// </summary>
    public IExternInviteSource externFriends = ExternFriendManager.Instance;

    /// <summary>
    /// The hooks return the text to display, and an override may also act on it, as
    /// FriendConsentPopup does to set an icon. They run only when both a reward and its text field
    /// exist.
    /// </summary>
    public virtual string GetConsentText(string text) => text;
    public virtual string GetInviteText(string text) => text;
    public virtual string GetPlayText(string text) => text;

    public virtual void Show(FriendShared shared)
    {
        if (shared.rewardInfoPop.Length > 0 && consentReward != null) consentReward.Value = GetConsentText(shared.rewardInfoPop);
        // Without an entry for this reward type the row keeps what Build gave it: an empty text
        // and the gift picture.
        if (shared.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.INV_ONLY, out var invite) && inviteReward != null)
            inviteReward.Value = GetInviteText(invite.rewardDisp);
        if (shared.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.INV_AND_PLAY, out var play) && playReward != null)
            playReward.Value = GetPlayText(play.rewardDisp);
        SetRewardObject();
    }

    public virtual void SetRewardObject()
    {
        // The two objects get opposite states because Build puts both at the same place, where
        // they would overlap if shown together.
        var extern_ = externFriends.UseExternFriendManager();
        inviteOnlyRewardObj?.SetActive(extern_);
        inviteOnlyRewardEmptyObj?.SetActive(!extern_);
    }
}

/// <summary>The consent popup of every edition: an invitation or play reward names its picture.</summary>
public sealed class FriendConsentPopup : FriendConsentPopup_0
{
    public const string Title = "연락처 친구 찾기";
    public const string Message = "연락처에 등록된 친구를 찾아 함께 게임을 즐기시겠습니까?";

    public override string GetInviteText(string text)
    {
        SetIcon(inviteRewardImage, text);
        return text;
    }

    public override string GetPlayText(string text)
    {
        SetIcon(playRewardImage, text);
        return text;
    }

    /// <summary>The sprite a reward text names: marbles, a lottery, or three or five diamonds; none for any other.</summary>
    public static Sprite? IconFor(string text)
    {
        var data = FriendConsentPopupUIData.Instance;
        // No popup holds the pictures at the moment, so the caller leaves its image as it is.
        if (data == null) return null;
        // The first match wins, so a text naming both marbles and diamonds gets the marble.
        if (text.Contains("구슬", StringComparison.Ordinal)) return data.find_friend_icon_marble;
        if (text.Contains("복권", StringComparison.Ordinal)) return data.find_friend_icon_lottery;
        // A diamond text containing the digit 3, such as "다이아 3개", gets three diamonds; one
        // without it, such as "다이아 5개", gets five.
        if (text.Contains("다이아", StringComparison.Ordinal)) return text.Contains('3', StringComparison.Ordinal) ? data.find_friend_icon_dia3 : data.find_friend_icon_dia5;
        return null;
    }

    private static void SetIcon(Image? image, string text)
    {
        // With no matching sprite both the picture and its size stay, so an unknown reward still
        // shows the gift from Row.
        if (image == null || IconFor(text) is not { } sprite) return;
        image.Sprite = sprite;
        // The icons differ in shape, 56 by 32 for three diamonds and 40 by 40 for the marble, so
        // the 48 by 48 box from Row would distort them.
        image.SetNativeSize();
    }

    public static SceneObject Build()
    {
        var root = FriendConsentUi.Frame<FriendConsentPopup>("FriendConsentPopup", new Vector2(760, 520), Title, out var p);
        // IconFor finds its sprites only through this component, so without it the invitation and
        // play rows would keep the gift picture.
        root.AddComponent<FriendConsentPopupUIData>();
        var t = root.Transform;
        FriendUi.Text(t, "Message", Message, new Vector2(0, 150), new Vector2(700, 50), 26, FriendUi.Ink);
        // The row object is dropped because nothing switches the consent row on or off.
        p.consentReward = Row(t, "Consent", new Vector2(0, 80), "동의 보상", out p.consentRewardImage, out _);
        p.inviteReward = Row(t, "InviteOnly", new Vector2(0, 10), "초대 보상", out p.inviteRewardImage, out var inviteOnly);
        p.inviteOnlyRewardObj = inviteOnly;
        // Same position and size as the InviteOnly row it replaces, so the rows around it need not
        // move.
        p.inviteOnlyRewardEmptyObj = UiBuild.Centered("InviteOnlyEmpty", t, new Vector2(0, 10), new Vector2(660, 60));
        FriendUi.Text(p.inviteOnlyRewardEmptyObj.Transform, "Text", "연락처 친구에게 게임을 알려 보세요.", Vector2.Zero, new Vector2(640, 50), 22, FriendUi.Dim);
        p.playReward = Row(t, "InviteAndPlay", new Vector2(0, -60), "초대 후 게임 보상", out p.playRewardImage, out var play);
        p.inviteAndPlayRewardObj = play;
        // Choice also adds the button to the popup's list. At 200 wide and centred on -130 and
        // 130, the two leave a gap of 60 between them.
        FriendConsentUi.Choice(p, t, POPUP_BUTTON_TYPE.CANCEL, "다음에", new Vector2(-130, -170));
        FriendConsentUi.Choice(p, t, POPUP_BUTTON_TYPE.OK, "동의", new Vector2(130, -170));
        return root;
    }

    /// <summary>
    /// Returns the reward text, left empty for Show to fill, and hands out the icon and the row so
    /// that Build can store those it needs later.
    /// </summary>
    private static Text Row(Transform parent, string name, Vector2 at, string caption, out Image icon, out SceneObject row)
    {
        row = UiBuild.Centered(name, parent, at, new Vector2(660, 60));
        UiBuild.Img(row, PopupSprites.White(), Color.FromBytes(244, 230, 204, 255));
        icon = UiBuild.Img(UiBuild.Centered("Icon", row.Transform, new Vector2(-295, 0), new Vector2(48, 48)), FriendConsentPopupUIData.Gift());
        FriendUi.Text(row.Transform, "Caption", caption, new Vector2(-160, 0), new Vector2(200, 50), 22, FriendUi.Dim, TextAnchor.MiddleLeft);
        return FriendUi.Text(row.Transform, "Reward", "", new Vector2(110, 0), new Vector2(360, 50), 24, FriendUi.Ink, TextAnchor.MiddleLeft);
    }
}

/// <summary>The consent popup's reward pictures, painted once and published while the popup exists.</summary>
public sealed class FriendConsentPopupUIData : Behaviour
{
    /// <summary>
    /// Keyed by name alone: the first picture painted under a name is returned for later calls,
    /// whatever they would draw, so each drawing needs its own name.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static readonly ProcessSlot<FriendConsentPopupUIData> s_slot = new();

    public static FriendConsentPopupUIData? Instance => s_slot.Value;

    /// <summary>
    /// Initialisers run when the component is constructed, so the four sprites exist before Awake
    /// publishes the instance.
    /// </summary>
    public Sprite find_friend_icon_dia3 = Diamonds(3), find_friend_icon_dia5 = Diamonds(5);
    public Sprite find_friend_icon_lottery = Ticket(), find_friend_icon_marble = Marble();

    protected override void Awake()
    {
        base.Awake();
        s_slot.Hold(this);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
        base.OnDestroy();
    }

    /// <summary>
    /// GetOrAdd may run the painting twice if two threads ask at once, but it keeps one sprite and
    /// returns that one to both.
    /// </summary>
    private static Sprite Paint(string name, int w, int h, Action<Painter> draw) => s_cache.GetOrAdd(name, n =>
    {
        var img = new ImageData(w, h);
        draw(new Painter(img));
        return new Sprite("ui/friend/" + n, new Texture("ui/friend/" + n, img), null, default(Vector4));
    });

    /// <summary>
    /// Static, so Row can use it without a published instance. The ribbon is painted last to lie
    /// over both box and lid.
    /// </summary>
    public static Sprite Gift() => Paint("consent_gift", 48, 48, p =>
    {
        p.FillRect(6, 18, 36, 26, ChannelSprites.Hex("E0503C"));
        p.FillRect(4, 12, 40, 8, ChannelSprites.Hex("F06A50"));
        p.FillRect(21, 12, 6, 32, ChannelSprites.Hex("F4C430"));
    });

    /// <summary>
    /// The count is part of the name to keep the two sizes apart in the cache. Diamonds are 16 wide
    /// and touch: with three, the last spans 32 to 48 in a picture 16 * 3 + 8 = 56 wide.
    /// </summary>
    private static Sprite Diamonds(int count) => Paint("consent_dia" + count, 16 * count + 8, 32, p =>
    {
        for (int i = 0; i < count; i++)
            p.FillPolygon([new(8 + 16 * i, 4), new(16 + 16 * i, 14), new(8 + 16 * i, 28), new(0 + 16 * i, 14)], ChannelSprites.Hex(i % 2 == 0 ? "4FC3F7" : "29B6F6"));
    });

    private static Sprite Ticket() => Paint("consent_lottery", 56, 36, p =>
    {
        p.FillRect(2, 4, 52, 28, ChannelSprites.Hex("F4C430"));
        p.FillStar(28, 18, 5, 9, 4f, ChannelSprites.Hex("C43A3A"));
    });

    /// <summary>
    /// The highlight comes second and is partly transparent, so the blue shows through it. Radius
    /// 18 around 20 leaves a margin of 2 on each side.
    /// </summary>
    private static Sprite Marble() => Paint("consent_marble", 40, 40, p =>
    {
        p.FillCircle(20, 20, 18, ChannelSprites.Hex("2F6FC4"));
        p.FillCircle(14, 13, 6, Color.White.WithAlpha(0.7f));
    });
}
