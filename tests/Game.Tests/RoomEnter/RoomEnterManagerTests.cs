/*
 * Checks how RoomEnterManager.StartRoomEnter answers a request to enter a channel: with a popup, a
 * message box or a scene move. A test puts money, class and flags into the static GameData, builds
 * a ChannelInfo from them and starts the entry. It then reads the result from the popup manager,
 * the recorded moves and the static join records. Because that state is shared, the constructor
 * sets the flags the entry depends on, and money must be set before a channel is built. The last
 * test presses buttons on the opened popups and follows where they lead.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Tests.Game.RoomEnter;

/// <summary>The entry checks in their order, each case ending in the popup of its first failed check or a move.</summary>
[Collection(UiCollection.Name)]
public sealed class RoomEnterManagerTests : UiTestBase
{
    /// <summary>
    /// Folder prefixes of the expected popup paths; TopPopup returns the path with its folder, so
    /// the expected strings need them too.
    /// </summary>
    private const string Money = ChannelMoneyPopupList.Folder, Manual = ChannelManualPopupList.Folder;
    /// <summary>
    /// Filled by the Opener set in the constructor, with the prefab path of each self-care popup
    /// requested.
    /// </summary>
    private readonly List<string> _selfcare = new();

    public RoomEnterManagerTests()
    {
        ChannelManualPopupTemplates.Register();
        QRVManager.OnNoticeState555 = false;
        Connection.IsConnected = true;
        GameData.roomEnterInfo.categoryId = 0;
        // Replaces the opening of self-care popups with a recorder. Returning null means no popup
        // object is made, so these requests show up in _selfcare and not in the manager's list.
        var list = new SceneObject("Selfcare").AddComponent<SelfcareBlockPopupList>();
        list.Opener = entry =>
        {
            _selfcare.Add(entry.implPopupPrefab!.popupPrefab);
            return null;
        };
    }

    public override void Dispose()
    {
        // The flag is static and the maintenance test turns it on, so it is cleared here before
        // the base tears down.
        QRVManager.OnNoticeState555 = false;
        base.Dispose();
    }

    private StartupRecorder Popups => (StartupRecorder)StartupServices.Popups;

    /// <summary>A channel whose flags are computed the way the lobby computes them.</summary>
    private static ChannelInfo Channel(Label label, long joinMin = 1000, long joinMax = 100_000, long activeMin = 0, long activeMax = 1_000_000,
        ChannelInfo.eMATGO_MONEY_TYPE moneyType = ChannelInfo.eMATGO_MONEY_TYPE.MONEY, bool? active = null, bool? canJoin = null)
    {
        // Reads the money at the moment of the call, so Assets must run first. Both ranges include
        // the minimum and exclude the maximum: 50,000 in hand plus 950,000 in the safe box is
        // 1,000,000, which is not below an activeMax of 1,000,000, so the channel is inactive.
        // Joining counts only the money in hand. Passing active or canJoin overrides the computed
        // flag.
        var a = GameData.assetInfo;
        var total = a.currMoney + a.safeBoxMoney;
        return new ChannelInfo
        {
            channelType = (int)label, channelSrl = 302, channelName = "초보", gameInfoSrl = 3, moneyType = moneyType,
            joinMinMoney = joinMin, joinMaxMoney = joinMax, activeMinMoney = activeMin, activeMaxMoney = activeMax,
            isChannelActive = active ?? (label == Label.kHogu || (total >= activeMin && total < activeMax)),
            isCanJoin = canJoin ?? (label == Label.kHogu ? a.hoguRobotMoney > 0 : a.currMoney >= joinMin && a.currMoney < joinMax),
        };
    }

    /// <summary>
    /// Writes all three amounts and the class on each call, so an omitted argument resets its value
    /// to 0 or NONE_CLASS instead of keeping the earlier one.
    /// </summary>
    private static void Assets(long money, long safe = 0, long robot = 0, Definition.UserInfo.eCLASS_TYPE cls = Definition.UserInfo.eCLASS_TYPE.NONE_CLASS)
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = money });
        GameData.assetInfo.Apply(new AssetFields { safeBoxMoney = safe });
        GameData.assetInfo.Apply(new AssetFields { hoguRobotMoney = robot });
        GameData.userInfo.classType = cls;
    }

    /// <summary>The popup on top as its entry's path and its parameters, or null.</summary>
    private string? TopPopup()
    {
        // An empty list gives null, which a case expecting a move compares against. Parameters are
        // joined in parentheses, and a popup without parameters yields the bare path, as with
        // HoguCantEnter.
        if (Manager.popupList.Count == 0) return null;
        var top = Manager.popupList[^1];
        var p = top.popupObj!.GetComponent<BasePopup>()!.paremeters;
        return top.originPopupPrefab + (p.Length == 0 ? "" : "(" + string.Join(",", p) + ")");
    }

    /// <summary>
    /// Columns: name, asset setup, channel, expected popup, expected move, and the amount left in
    /// ChannelShared.safeBoxMoney. The setup and channel are delegates, so they run inside the test
    /// and not while the data is listed. With 400 in hand and a minimum of 1,000 the shortfall is
    /// 600: a safe box of 600 covers it, 599 leads to the store popup. At the exclusive maximum of
    /// 100,000 the proposed deposit is 1, leaving 99,999. Rows that force a flag to false and still
    /// expect a move show that the flag alone does not refuse entry.
    /// </summary>
    public static TheoryData<string, Action, Func<ChannelInfo>, string?, pConst.Move?, long> Cases() => new()
    {
        { "money at the join minimum", () => Assets(1000), () => Channel(Label.kNormal), null, pConst.Move.Loading_InGame, 0 },
        { "money at the join maximum", () => Assets(100_000), () => Channel(Label.kNormal), Money + "ChannelMoneyOverSafe(10만냥)", null, 1 },
        { "the safe box covers the shortfall exactly", () => Assets(400, safe: 600), () => Channel(Label.kPro), Money + "ChannelMoneyLackSafe(1000냥)", null, 600 },
        { "the safe box falls short", () => Assets(400, safe: 599), () => Channel(Label.kPro), Money + "ChannelMoneyLackStore(1000냥)", null, 0 },
        { "inactive at the active minimum", () => Assets(1000, safe: 9000), () => Channel(Label.kMaster, activeMin: 10_000, active: false), null, pConst.Move.Loading_InGame, 0 },
        { "inactive below the active minimum", () => Assets(1000, safe: 8999), () => Channel(Label.kMaster, activeMin: 10_000), Money + "ChannelAllMoneyLackStore(1만냥)", null, 0 },
        { "inactive at the active maximum", () => Assets(50_000, safe: 950_000), () => Channel(Label.kNormal), Money + "ChannelAllMoneyOver(100만냥)", null, 0 },
        { "a friend channel far above its maximum and inactive", () => Assets(900_000_000), () => Channel(Label.kFriend, active: false, canJoin: false), null, pConst.Move.Loading_InGame_Alone, 0 },
        { "a friend channel below its minimum", () => Assets(0, safe: 5000), () => Channel(Label.kFriend), Money + "ChannelMoneyLackSafe(1000냥)", null, 1000 },
        { "hogu without a class, whatever the robot money", () => Assets(0), () => Channel(Label.kHogu, canJoin: false), Manual + "HoguCantEnter", null, 0 },
        { "hogu with a class and no robot money", () => Assets(0, cls: Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS), () => Channel(Label.kHogu), Manual + "HoguAllin", null, 0 },
        { "hogu with a class and robot money", () => Assets(0, robot: 1, cls: Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS), () => Channel(Label.kHogu, canJoin: false), null, pConst.Move.Loading_InGame_Hogu, 0 },
        { "a free channel", () => Assets(5000), () => Channel(Label.kFree), null, pConst.Move.Loading_InGame, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_failed_check_opens_its_popup_else_the_channel_type_picks_the_loading_target(
        string name, Action assets, Func<ChannelInfo> channel, string? popup, pConst.Move? move, long proposed)
    {
        // The order matters: channel() derives its flags from the assets set here.
        assets();
        var c = channel();
        RoomEnterManager.StartRoomEnter(ChannelShared.Instance, c);
        // Compared through Assert.True so that a failure prints the case name and the popup
        // actually found.
        Assert.True(popup == TopPopup(), name + ": " + TopPopup());
        Assert.Equal(move, TestServices.Moves.LastTarget);
        Assert.Equal(proposed, ChannelShared.Instance.safeBoxMoney);
        // Only a passed entry fills the join record.
        Assert.Equal(move == null ? 0 : 302, GameData.categoryInfo.channelID);
        // The constructor set categoryId to 0, so 0 here means a refused entry left it alone.
        Assert.Equal(move == null ? 0 : 302, GameData.roomEnterInfo.categoryId);
        if (move == null) return;
        Assert.Equal(RoomProtocol.eGAME_TYPE.MATGO, GameData.categoryInfo.gameType);
        Assert.Equal((c.channelName, c.joinMinMoney, c.joinMaxMoney, c.LabelType),
            (GameData.categoryInfo.channelName, GameData.categoryInfo.joinMinMoney, GameData.categoryInfo.joinMaxMoney, GameData.categoryInfo.channelType));
    }

    [Theory]
    [InlineData(Label.kNormal, 0, true)]
    [InlineData(Label.kHogu, 0, false)]
    [InlineData(Label.kNormal, 1, false)]
    public void Only_money_channels_other_than_hogu_show_the_self_care_block(Label label, int moneyType, bool blocked)
    {
        // 5,000 lies inside the default join range, and a class with robot money of 1 lets hogu
        // pass, so no money or class check can stop these rows before the self-care block.
        Assets(5000, robot: 1, cls: Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS);
        // Set for all three rows, so the differing results come from the label and the money type.
        GameData.dMoneyInfo.isShowPop = true;
        RoomEnterManager.StartRoomEnter(ChannelShared.Instance, Channel(label, moneyType: (ChannelInfo.eMATGO_MONEY_TYPE)moneyType));
        Assert.Equal(blocked ? ["Popup/SelfcareBlockPopup/SelfCareDmoneyBlockPopup"] : [], _selfcare);
        Assert.Equal(blocked ? null : label == Label.kHogu ? pConst.Move.Loading_InGame_Hogu : pConst.Move.Loading_InGame, TestServices.Moves.LastTarget);
    }

    [Fact]
    public void Maintenance_refuses_with_its_message_and_changes_no_record()
    {
        // 5,000 would pass the money checks, which leaves the maintenance flag as the reason for
        // the refusal.
        Assets(5000);
        QRVManager.OnNoticeState555 = true;
        RoomEnterManager.StartRoomEnter(ChannelShared.Instance, Channel(Label.kNormal));
        Assert.Contains($"MessageBox({RoomEnterManager.MaintenanceText},NONE)", Popups.Calls);
        Assert.Empty(TestServices.Moves.Targets);
        Assert.Equal(0, GameData.categoryInfo.channelID);
    }

    [Fact]
    public void A_lost_connection_opens_the_disconnect_popup_leading_to_the_intro_after_the_money_checks()
    {
        // Enough money for the channel, so the entry gets as far as the connection check.
        Assets(5000);
        Connection.IsConnected = false;
        RoomEnterManager.StartRoomEnter(ChannelShared.Instance, Channel(Label.kNormal));
        Assert.Equal((eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO), (Popups.LastQRVPopup!.Value.Kind, Popups.LastQRVPopup.Value.Proc));
        Assert.Empty(TestServices.Moves.Targets);

        // The money popup still comes first.
        Assets(0);
        // The connection is still down, but with nothing in hand or in the safe box the 1,000
        // minimum fails first and the store popup opens.
        RoomEnterManager.StartRoomEnter(ChannelShared.Instance, Channel(Label.kNormal));
        Assert.Equal(Money + "ChannelMoneyLackStore(1000냥)", TopPopup());
    }

    [Theory]
    [InlineData(Label.kFriend, pConst.Move.Loading_InGame_RoomMake)]
    [InlineData(Label.kHogu, pConst.Move.Loading_InGame_RoomJoin)]
    public void The_room_popups_target_is_passed_unchanged(Label label, pConst.Move target)
    {
        // Satisfies the checks of both labels. Without an explicit target, kFriend would go to
        // Loading_InGame_Alone and kHogu to Loading_InGame_Hogu, so the expected values can only
        // come from the argument.
        Assets(5000, robot: 1, cls: Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS);
        RoomEnterManager.StartRoomEnter(ChannelShared.Instance, Channel(label), target);
        Assert.Equal(target, TestServices.Moves.LastTarget);
    }

    [Theory]
    [InlineData("ChannelMoneyLackSafe", POPUP_BUTTON_TYPE.LINK, pConst.Move.SafeBoxOut, 600)]
    [InlineData("ChannelMoneyLackSafe", POPUP_BUTTON_TYPE.CLOSE, null, 0)]
    [InlineData("ChannelMoneyOverSafe", POPUP_BUTTON_TYPE.CANCEL, pConst.Move.SafeBoxIn, 600)]
    [InlineData("ChannelMoneyLackStore", POPUP_BUTTON_TYPE.BUY, pConst.Move.StoreCard, 600)]
    [InlineData("HoguCantEnter", POPUP_BUTTON_TYPE.BUY, pConst.Move.StoreClass, 600)]
    public void Money_popups_lead_to_the_safe_box_or_the_store_and_forget_the_amount_otherwise(string popup, POPUP_BUTTON_TYPE button, pConst.Move? move, long left)
    {
        // A nonzero start makes the two outcomes distinguishable: buttons that lead to a move keep
        // the 600, while CLOSE without a move sets it to 0.
        ChannelShared.Instance.safeBoxMoney = 600;
        // HoguCantEnter is not opened through ChannelMoneyPopupList here, so it falls to null and
        // is produced below by a real refused entry.
        BasePopup? opened = popup switch
        {
            "ChannelMoneyLackSafe" => ChannelMoneyPopupList.Instance!.OpenChannelMoneyLackSafe(["1"]),
            "ChannelMoneyOverSafe" => ChannelMoneyPopupList.Instance!.OpenChannelMoneyOverSafe(["1"]),
            "ChannelMoneyLackStore" => ChannelMoneyPopupList.Instance!.OpenChannelMoneyLackStore(["1"]),
            _ => null,
        };
        if (opened == null)
        {
            // Having no class is what makes the hogu entry end in HoguCantEnter, which is then
            // taken from the top of the popup list.
            GameData.userInfo.classType = Definition.UserInfo.eCLASS_TYPE.NONE_CLASS;
            RoomEnterManager.StartRoomEnter(ChannelShared.Instance, Channel(Label.kHogu, canJoin: false));
            opened = Manager.popupList[^1].popupObj!.GetComponent<BasePopup>();
        }
        // The click must be reported as handled before its move and the remaining amount are
        // checked.
        Assert.True(opened!.SendButtonClick(button, opened));
        Assert.Equal(move, TestServices.Moves.LastTarget);
        Assert.Equal(left, ChannelShared.Instance.safeBoxMoney);
    }
}
