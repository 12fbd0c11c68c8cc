using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The bottom menu bar: badges of the bag and missions, menu labels, the event and store marks.</summary>
public sealed class ChannelBottomUiGropup : Behaviour
{
    public MobChannelScene? scene;
    public TabPostTxt? bottomMissionTabPostTxt, myBagNotice, eventNotice;
    public SceneObject? bottomStoreNotice, bottomMissionNotice, storeButtonSpecialOfferMarkObj;
    public TabPostTxt? vushiPostNotice;
    public SceneObject? vushiPostTimeLimit, vushiPostEffect;
    /// <summary>The mission button's glow while rewards wait, and its plain face otherwise.</summary>
    public SceneObject? missionMenuEffectOn, missionMenuEffectOff;
    /// <summary>The marble-world button's mascot, its new face once the marble tree is complete, and the marble beside it.</summary>
    public SceneObject? miniGameVushiNormal, miniGameVushiNew, miniGameVushiBeju;
    public readonly Dictionary<string, Image> menuLabels = new();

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
            UpdateStampNotice();
        }
        else if (status == eCHANNEL_LOAD_STATUS.kUiFinish)
        {
            storeButtonSpecialOfferMarkObj?.SetActive(ChannelShared.Instance.hasSpecialOffer);
        }
    }

    /// <summary>The mail button: the time-limit mark before the new badge, the ring for either a time limit or a complete stamp.</summary>
    public void UpdateStampNotice()
    {
        var mail = VushiPostShared.Instance;
        var limit = mail.NeedAlarmToCollectStamp();
        vushiPostTimeLimit?.SetActive(limit);
        vushiPostNotice?.setPost(!limit && mail.IsVushiNewStamp() ? "N" : "", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
        vushiPostEffect?.SetActive(limit || GameData.userInfo.isStampComplete);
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

    public void UpdateMenuInfo()
    {
        var now = ChannelFloatingItems.Now();
        foreach (var entry in ChannelShared.Instance.menuInfo)
        {
            var active = long.TryParse(entry.GetString("start_date"), out var s) && long.TryParse(entry.GetString("end_date"), out var e) && s <= now && now <= e;
            var name = entry.GetString("menu_name");
            if (!menuLabels.TryGetValue(name, out var label)) continue;
            label.SceneObject.SetActive(active);
            var isEvent = entry.GetString("label_type") == "EVENT";
            label.Sprite = ChannelSprites.Badge(isEvent ? "notice_base_event" : "notice_base_new");
            if (label.SceneObject.GetComponentInChildren<Text>() is { } word) word.Value = isEvent ? "EVENT" : "NEW";
        }
    }

    public void UpdateEventNotice() =>
        eventNotice?.setPost(ChannelShared.Instance.promotionBannerInfo.hasNewBanner ? "N" : "", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);

    /// <summary>A complete marble tree turns the marble-world button to its new face with the marble.</summary>
    public void UpdateMarbleTree()
    {
        var complete = scene?.counters.marbleTreeComplete ?? false;
        ChannelShared.Instance.isMarbleTreeComplete = complete;
        miniGameVushiNormal?.SetActive(!complete);
        miniGameVushiNew?.SetActive(complete);
        miniGameVushiBeju?.SetActive(complete);
    }

    public void UpdateLotteryNotice() => bottomStoreNotice?.SetActive(GameData.gameInfo.unlimitLotteryRemainingTime == 0);
}
