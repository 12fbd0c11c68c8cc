using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The bottom menu bar: badges of the bag and missions, menu labels, the event and store marks.</summary>
public sealed class ChannelBottomUiGropup : Behaviour
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    public MobChannelScene? scene;
    public TabPostTxt? bottomMissionTabPostTxt, myBagNotice, eventNotice;
    public SceneObject? bottomStoreNotice, bottomMissionNotice, storeButtonSpecialOfferMarkObj;
    public TabPostTxt? vushiPostNew;
    public SceneObject? vushiPostTimeLimit, vushiPostEffectObject;
    /// <summary>The mission button's glow while rewards wait, and its plain face otherwise.</summary>
    public SceneObject? missionMenuEffectOn, missionMenuEffectOff;
    /// <summary>The event button's glow, shown once a day while the server marks the menu "EFFECT".</summary>
    public SceneObject? eventMenuEffectOn, eventMenuEffectOff;
    /// <summary>The marble-world button's mascot, its new face once the marble tree is complete, and the marble beside it.</summary>
    public SceneObject? miniGameVushiNormal, miniGameVushiNew, miniGameVushiBeju;
    /// <summary>The menus' "NEW" / "EVENT" label pictures.</summary>
    public Image? bottomStoreSprite, bottomFriendSprite, bottomMissionSprite, bottomEventSprite, bottomPostSprite, bottomMinigameSprite;

    public IEnumerable<Image> MenuLabels =>
        new[] { bottomStoreSprite, bottomFriendSprite, bottomMissionSprite, bottomEventSprite, bottomPostSprite, bottomMinigameSprite }.OfType<Image>();

    protected override void OnEnable()
    {
        if (scene?.channelNotify is { } n) n.OnEvent += OnNotify;
    }

    protected override void OnDisable()
    {
        if (scene?.channelNotify is { } n) n.OnEvent -= OnNotify;
    }

    private void OnNotify(eCHANNEL_LOAD_STATUS status)
    {
        if (status == eCHANNEL_LOAD_STATUS.kParsing)
        {
            UpdateNonPayment();
            UpdatePostCount();
            UpdateMenuInfo();
            UpdateEventNotice();
            UpdateLotteryNotice();
            UpdateMarbleTree();
        }
        else if (status == eCHANNEL_LOAD_STATUS.kUiFinish)
        {
            storeButtonSpecialOfferMarkObj?.SetActive(lobbyState.hasSpecialOffer);
            // After the popup chain, which may have completed a stamp set or collected one.
            UpdateStampNotice();
        }
    }

    /// <summary>The mail button: the ring for a complete stamp set, the time-limit mark before the new badge.</summary>
    public void UpdateStampNotice()
    {
        var mail = OutGameFeatures.VushiPost;
        var limit = mail.NeedsStampCollectAlarm;
        vushiPostEffectObject?.SetActive(GameData.userInfo.isStampComplete);
        vushiPostTimeLimit?.SetActive(limit);
        vushiPostNew?.setPost(!limit && mail.HasNewStamp ? "N" : "", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
    }

    public void UpdateNonPayment()
    {
        var n = scene?.counters.nonPayment ?? 0;
        if (n > 0)
        {
            missionMenuEffectOn?.SetActive(true);
            missionMenuEffectOff?.SetActive(false);
            bottomMissionNotice?.SetActive(true);
            bottomMissionTabPostTxt?.setPost(n.ToString(CultureInfo.InvariantCulture), TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
        }
        else if (UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_MISSION_MENU_NEW) > 0)
        {
            bottomMissionNotice?.SetActive(true);
            bottomMissionTabPostTxt?.setPost("N", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
        }
    }

    /// <summary>The bag's count; "99+" from 100 on; nothing at all for 0 or less.</summary>
    public static string? PostText(int n) => n <= 0 ? null : n >= 100 ? "99+" : n.ToString(CultureInfo.InvariantCulture);

    public void UpdatePostCount()
    {
        if (PostText(scene?.counters.postCount ?? 0) is { } text) myBagNotice?.setPost(text, TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
    }

    /// <summary>The menus' labels within their dates; an event menu marked "EFFECT" glows once a day instead.</summary>
    public void UpdateMenuInfo()
    {
        var now = ChannelFloatingItems.Now();
        foreach (var entry in lobbyState.menuInfo)
        {
            // A date that is not a number leaves the label off.
            var active = long.TryParse(entry.GetString("start_date"), out var s) && long.TryParse(entry.GetString("end_date"), out var e) && s <= now && now <= e;
            var type = entry.GetString("label_type");
            var name = entry.GetString("menu_name");
            if (name == "이벤트" && active && type == "EFFECT")
            {
                var today = UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT);
                lobbyState.eventLabelEffectToday = today;
                if (today <= 0) continue;
                eventMenuEffectOn?.SetActive(true);
                eventMenuEffectOff?.SetActive(false);
                continue;
            }
            if (LabelOf(name) is { } label) ShowLabel(label, active, type == "EVENT");
        }
    }

    private Image? LabelOf(string name) => name switch
    {
        "미션" => bottomMissionSprite,
        "친구" => bottomFriendSprite,
        "내가방" => bottomPostSprite,
        "상점" => bottomStoreSprite,
        "이벤트" => bottomEventSprite,
        "구슬월드" => bottomMinigameSprite,
        _ when name == PC.PCChannelMenuController.MiniGameMenuName => bottomMinigameSprite,
        _ => null,
    };

    private static void ShowLabel(Image label, bool active, bool isEvent)
    {
        label.SceneObject.SetActive(active);
        label.Sprite = ChannelSprites.MenuLabel(isEvent ? "notice_main_event" : "notice_main_new");
        if (label.SceneObject.GetComponentInChildren<Text>() is { } word) word.Value = isEvent ? "EVENT" : "NEW";
    }

    public void UpdateEventNotice() =>
        eventNotice?.setPost(lobbyState.promotionBannerInfo.hasNewBanner ? "N" : "", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);

    /// <summary>A complete marble tree turns the marble-world button to its new face with the marble.</summary>
    public void UpdateMarbleTree()
    {
        var complete = scene?.counters.marbleTreeComplete ?? false;
        lobbyState.isMarbleTreeComplete = complete;
        miniGameVushiNormal?.SetActive(!complete);
        miniGameVushiNew?.SetActive(complete);
        miniGameVushiBeju?.SetActive(complete);
        if (!complete) Play(miniGameVushiNormal, MarbleWorldOpen);
        else
        {
            Play(miniGameVushiNew, MarbleWorldNewOpen);
            Play(miniGameVushiBeju, MarbleNew);
        }
    }

    public const string MarbleWorldOpen = "MainBejuWorldOpen", MarbleWorldNewOpen = "MainBejuWorldNewOpen", MarbleNew = "MainChannelBejuNew";

    private static void Play(SceneObject? face, string clip) => face?.GetComponent<Animator>()?.Play(clip);

    /// <summary>The marble-world button's motions: the mascot bobs, its new face swells, the marble pulses.</summary>
    public static AnimatorController MarbleWorldMotions() => new AnimatorController()
        .AddState(MarbleWorldOpen, new AnimationClip(MarbleWorldOpen, WrapMode.Loop)
            .AddTween("", AnimatedProperty.AnchoredY, 0, 0.6f, -20, -16, Ease.InOutSine).AddTween("", AnimatedProperty.AnchoredY, 0.6f, 0.6f, -16, -20, Ease.InOutSine), loop: true)
        .AddState(MarbleWorldNewOpen, new AnimationClip(MarbleWorldNewOpen, WrapMode.Loop)
            .AddTween("", AnimatedProperty.Scale, 0, 0.4f, 1, 1.15f, Ease.OutQuad).AddTween("", AnimatedProperty.Scale, 0.4f, 0.4f, 1.15f, 1, Ease.InQuad), loop: true)
        .AddState(MarbleNew, new AnimationClip(MarbleNew, WrapMode.Loop)
            .AddTween("", AnimatedProperty.Alpha, 0, 0.5f, 1, 0.5f).AddTween("", AnimatedProperty.Alpha, 0.5f, 0.5f, 0.5f, 1), loop: true);

    public void UpdateLotteryNotice() => bottomStoreNotice?.SetActive(GameData.gameInfo.unlimitLotteryRemainingTime == 0);
}
