/*
 * Boots the program in a shared real window, walks it to a screen by taps and saves what is drawn
 * as PNG files. A test creates its program on the window, seeds the server where it needs partner
 * data, boots, waits for a state or a text, lets the screen settle and takes the picture. The seed
 * comes before the boot so that the login already meets it. Tests with a width and height call
 * UseShape first, which sets both the window's virtual size and the suffix Shot puts in the file
 * name. Dispose ends the program and clears the virtual size.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Setting;
using Matgo.Game.OutGame.Friend;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Editions;

/// <summary>
/// Each store edition's lobby after a real start in a real window, and the partner editions' login
/// button for a device whose partner app is signed out, under artifacts/visual. The partner login, the
/// sync, the post popups and the room's partner invitation are drawn in the window's shape and in a
/// phone's (2400x1080, names ending "-phone").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EditionScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;
    private RaylibWindow? _window;
    /// <summary>
    /// Stays empty in tests that never call UseShape, so their pictures carry no suffix.
    /// </summary>
    private string _shape = "";

    // Taken once: the shared window's getter puts its shape back.
    private RaylibWindow Window => _window ??= shared.Window;

    /// <summary>
    /// The first pair has to equal the one UseShape compares with, or both rows would count as
    /// phone shapes.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 2400, 1080 } };

    /// <summary>
    /// Any pair other than 1280x720 counts as a phone. (1280, 720) leaves VirtualSize null and the
    /// suffix empty; (2400, 1080) sets the virtual size, and Shot("wirl-friend-sync") then writes
    /// wirl-friend-sync-phone.png. Call it before the program is created, so that the program
    /// starts in the shape it is drawn in.
    /// </summary>
    private void UseShape(int w, int h)
    {
        var phone = (w, h) != (1280, 720);
        Window.VirtualSize = phone ? (w, h) : null;
        _shape = phone ? "-phone" : "";
    }

    /// <summary>
    /// The suffix keeps the two shapes of one test from overwriting each other's file.
    /// </summary>
    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + _shape + ".png"));

    /// <summary>
    /// These go unchanged into ProgramStart.Store, and in lower case into the file name, so T_STORE
    /// ends in edition-t_store.png.
    /// </summary>
    public static TheoryData<string> Editions => new()
    {
        "GOOGLE_PLAY", "T_STORE", "N_STORE", "OLLEH_MARKET", "APPLE_STORE", "WINDOWS_STORE", "GOOGLE_WIRL", "QUILN_STORE", "GOOGLE_PINDU", "UNKNOWN",
    };

    [VisualTheory]
    [MemberData(nameof(Editions))]
    public void The_editions_lobby_is_drawn(string store)
    {
        // No UseShape here: the editions are drawn in the window's own shape, one picture per
        // store.
        _program = WindowScreen.Program(Window, "visual-edition");
        _program.Boot(new ProgramStart { Store = store, Device = "visual-edition" });
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        _program.Settle(40);
        // Reaching the lobby state does not prove that its texts are drawn, so the shop's label is
        // looked for before the picture is taken.
        Assert.Contains("상점", _program.Texts);
        Window.SaveScreenshot(Pictures.ArtifactPath("edition-" + store.ToLowerInvariant() + ".png"));
    }

    /// <summary>
    /// Store and platform must belong together: the store decides which login caption is awaited,
    /// while the platform goes into the seed, the sign-in dialog's title and the file names.
    /// </summary>
    public static TheoryData<string, string, int, int> PartnerLogins => new()
    {
        { "GOOGLE_WIRL", "wirl", 1280, 720 }, { "GOOGLE_PINDU", "pindu", 1280, 720 }, { "GOOGLE_WIRL", "wirl", 2400, 1080 }, { "GOOGLE_PINDU", "pindu", 2400, 1080 },
    };

    [VisualTheory]
    [MemberData(nameof(PartnerLogins))]
    public void The_partner_login_is_drawn(string store, string platform, int w, int h)
    {
        UseShape(w, h);
        _program = WindowScreen.Program(Window, "visual-partner-login");
        // The partner record is tied to the booted device by "visual-partner", which must equal
        // ProgramStart.Device below; the name given to WindowScreen.Program differs and plays no
        // part in the match. With signed_in false the program stops at its login button. In this
        // raw string double braces insert a value and single braces are JSON.
        _program.Server.Seed($$"""{"partners":[{"platform":"{{platform}}","key":"{{platform}}-visual","device":"visual-partner","signed_in":false}]}""");
        _program.Boot(new ProgramStart { Store = store, Device = "visual-partner" });
        var caption = store == "GOOGLE_WIRL" ? Matgo.Game.OutGame.Intro.Intro.WirlLoginCaption : Matgo.Game.OutGame.Intro.Intro.PinduLoginCaption;
        _program.UntilShown(caption);
        _program.Settle(20);
        Shot("partner-login-" + platform);
        _program.Tap(caption);
        _program.UntilShown(Matgo.Game.Portal.PartnerSignInDialog.TitleOf(platform));
        _program.Settle(10);
        Shot("partner-sign-in-" + platform);
        _program.Tap(Matgo.Game.Portal.PartnerSignInDialog.AcceptLabel);
        // No picture follows; the wait makes the test fail if accepting the sign-in does not lead
        // on to the lobby.
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
    }

    [VisualTheory]
    [MemberData(nameof(Shapes))]
    public void The_partner_friend_sync_is_drawn(int w, int h)
    {
        UseShape(w, h);
        _program = WindowScreen.Program(Window, "visual-wirl-sync");
        // The same number goes into the profile and into the partner record "w-friend", which
        // joins the nickname to the partner friend that "w-me" lists.
        var friend = _program.GsnOf("visual-wirl-friend");
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{friend}},"nickname":"뷔르친구"}],
             "partners":[{"platform":"wirl","key":"w-me","device":"visual-wirl","friends":["w-friend"]},{"platform":"wirl","key":"w-friend","gsn":{{friend}}}]}
            """);
        _program.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_WIRL", Device = "visual-wirl" });
        // Marks the consent popup as shown before the friend scene opens, so that the flag is
        // already set when the scene starts.
        Matgo.Core.UserDefault.SetBool(Matgo.Core.UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW, true);
        _program.AsProgram(() => QRVHandle.ChangeScene(Matgo.Core.pConst.Move.FriendRank));
        // A living scene is not enough: the loading overlay must be gone and no server answer
        // outstanding, or the picture could show a ranking without its rows.
        _program.FramesUntil(() => Matgo.Game.OutGame.Friend.FriendScene.Instance is { IsAlive: true } && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the ranking");
        _program.Settle(40);
        Shot("wirl-friend-ranking");
        _program.Tap(Matgo.Game.OutGame.Friend.FriendLayout.WirlSyncCaption);
        _program.UntilShown(Matgo.Game.OutGame.Friend.FriendPopupList.MemberSyncTitle);
        _program.Settle(20);
        Shot("wirl-friend-sync");
    }

    [VisualTheory]
    [MemberData(nameof(Shapes))]
    public void The_partner_group_post_and_its_confirmation_are_drawn(int w, int h)
    {
        UseShape(w, h);
        _program = WindowScreen.Program(Window, "visual-wirl-post");
        // Two groups make the popup a real choice: "w-me" is in both, "w-other" in the first
        // alone. The device in the first partner record must match the one booted below.
        _program.Server.Seed("""
            {"partners":[{"platform":"wirl","key":"w-me","device":"visual-wirl-post"},{"platform":"wirl","key":"w-other"}],
             "partner_groups":[{"platform":"wirl","key":"g-1","name":"동창회","members":["w-me","w-other"]},{"platform":"wirl","key":"g-2","name":"고스톱 모임","members":["w-me"]}]}
            """);
        _program.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_WIRL", Device = "visual-wirl-post" });
        Matgo.Core.UserDefault.SetBool(Matgo.Core.UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW, true);
        _program.AsProgram(() => QRVHandle.ChangeScene(Matgo.Core.pConst.Move.FriendInvite));
        _program.FramesUntil(() => Matgo.Game.OutGame.Friend.FriendScene.Instance is { IsAlive: true } && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the invitation tab");
        _program.Settle(40);
        Shot("wirl-invite-tab");
        _program.Tap(Matgo.Game.OutGame.Friend.FriendInviteLayout.WirlPostText);
        // The group's name comes from the seed, so seeing it shows that the server's groups have
        // reached the popup.
        _program.UntilShown("동창회");
        _program.Settle(20);
        Shot("wirl-post-groups");
        // No group is tapped before the upload, so the post goes out with whatever choice the
        // popup opened with.
        _program.Tap(Matgo.Game.OutGame.Friend.FriendWirlPostPopup.UploadText);
        // The confirmation is recognised by a text that opens with a bracket, so no other text on
        // the screen may start that way before it appears, or the wait ends early.
        _program.FramesUntil(() => _program.Texts.Any(t => t.StartsWith("[", StringComparison.Ordinal)), "the confirmation");
        _program.Settle(20);
        Shot("wirl-post-confirm");
        _program.Tap(Matgo.Game.OutGame.Friend.FriendPopupList.PostConfirmOk);
        _program.UntilShown(Matgo.Game.OutGame.Friend.FriendScene.PostedNotice);
        _program.Settle(4);
        Shot("wirl-post-done");
    }

    [VisualTheory]
    [MemberData(nameof(Shapes))]
    public void The_rooms_partner_invitation_is_drawn(int w, int h)
    {
        UseShape(w, h);
        _program = WindowScreen.Program(Window, "visual-pindu-room");
        var me = _program.GsnOf("visual-pindu-room");
        var offline = _program.GsnOf("visual-pindu-offline");
        // The friend is named in three places by one number: the profile gives the nickname, the
        // member record makes the two friends in the game, and the partner record "p-off" makes
        // them friends on the platform. It has no device and nothing logs in as it, so the invite
        // panel lists it as not connected.
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-visual"}],
             "profiles":[{"gsn":{{offline}},"nickname":"잠든친구"}],
             "members":[{"gsn":{{offline}},"friends":[{{me}}]}],
             "partners":[{"platform":"pindu","key":"p-me","device":"visual-pindu-room","friends":["p-off"]},{"platform":"pindu","key":"p-off","gsn":{{offline}}}]}
            """);
        _program.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU", Device = "visual-pindu-room" });
        var list = MobChannelScene.Instance!.channelList!;
        // Walks the channel items until ItemAt returns null and clicks the one with channelSrl
        // 306. If no item has that number nothing is clicked, and the wait for the chooser below
        // fails instead.
        for (var i = 0; list.ItemAt(i) is { } item; i++)
            if (item.channelInfo?.channelSrl == 306) { _program.AsProgram(item.OnClick); break; }
        // The phone lobby's friend channel opens the chooser of its stakes first.
        Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight? chooser = null;
        // The condition stores what it finds, so once the wait ends the variable holds the living
        // chooser that satisfied it.
        _program.FramesUntil(() => (chooser = Matgo.Engine.EngineObject.FindObjectsOfType<Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight>().FirstOrDefault(p => p.IsAlive)) != null,
            "the friend channels' chooser");
        _program.Settle(12);
        Assert.True(_program.TapOn(chooser!.lstFriendFightButton[0].objEnable!));
        // The open panel can precede its rows, so the wait also asks for the "not connected" text
        // that the seeded friend's row shows.
        _program.FramesUntil(() => InviteLayer.Instance is { invitePopup.isOpen: true } && _program.Shows("미접속"), "the invite panel");
        _program.Settle(20);
        // The row is found by the friend's number and its position then picks the cell: a row at
        // index 0 needs the cell whose itemIndex is 0. Both Single calls throw unless exactly one
        // matches, so a missing or doubled friend stops the test here.
        var row = InviteList_0.friendLocalList.Single(r => r.gsn == offline);
        var cell = InviteLayer.Instance!.inviteList!.cells.Single(c => c.itemIndex == InviteList_0.friendLocalList.IndexOf(row));
        Assert.True(_program.TapOn(cell.button!.SceneObject));
        _program.UntilShown(Matgo.Game.Platform.Pindu.PinduPopupList.SendFightLine);
        _program.Settle(20);
        Shot("pindu-room-invite-confirm");
        // Accepting the confirmation sends the invitation, so the picture of the question has to
        // be taken before this tap.
        _program.Tap(Matgo.Game.Platform.Pindu.PinduPopupList.SendFightOk);
        _program.Settle(30);
        Shot("pindu-room-invite-sent");
    }

    [VisualFact]
    public void The_partner_free_refill_invitation_is_drawn()
    {
        _program = WindowScreen.Program(Window, "visual-pindu-refill");
        var me = _program.GsnOf("visual-pindu-refill");
        // The account starts with 1000 money and a refill count of 0. The three partner friends
        // carry names in their partner records, and those are what the invitation list is searched
        // for below.
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-visual","money":1000,"refill_count":0}],
             "partners":[{"platform":"pindu","key":"p-me","device":"visual-pindu-refill","friends":["p-a","p-b","p-c"]},
                         {"platform":"pindu","key":"p-a","name":"새친구"},{"platform":"pindu","key":"p-b","name":"옆집친구"},{"platform":"pindu","key":"p-c","name":"동창"}]}
            """);
        // ChainPopupsLeftOpen keeps the popups of the entry chain on screen, as the refill popup
        // is the subject here. For the same reason the test waits for its invite label and not for
        // a ready lobby.
        _program.Boot(new ProgramStart { Store = "GOOGLE_PINDU", Device = "visual-pindu-refill", ChainPopupsLeftOpen = true });
        _program.UntilShown(Matgo.Game.OutGame.Channel.Money.RefillLayout.FriendInviteLabel);
        _program.Settle(30);
        Window.SaveScreenshot(Pictures.ArtifactPath("pindu-refill-zero.png"));
        _program.Tap(Matgo.Game.OutGame.Channel.Money.RefillLayout.FriendInviteLabel);
        _program.UntilShown("옆집친구");
        _program.Settle(20);
        _program.Tap("옆집친구");
        _program.Settle(20);
        Window.SaveScreenshot(Pictures.ArtifactPath("pindu-refill-invite.png"));
    }

    [VisualFact]
    public void The_partner_group_choice_and_its_members_are_drawn()
    {
        _program = WindowScreen.Program(Window, "visual-wirl-invite");
        // "w-me" belongs to both groups; the first has two other members, the second one.
        _program.Server.Seed("""
            {"partners":[{"platform":"wirl","key":"w-me","device":"visual-wirl-invite"},{"platform":"wirl","key":"w-a","name":"옛친구"},{"platform":"wirl","key":"w-b","name":"짝꿍"}],
             "partner_groups":[{"platform":"wirl","key":"g-1","name":"동창회","members":["w-me","w-a","w-b"]},{"platform":"wirl","key":"g-2","name":"등산 모임","members":["w-me","w-b"]}]}
            """);
        _program.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_WIRL", Device = "visual-wirl-invite" });
        _program.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.FriendInvite));
        // The friend scene has several tabs, so being alive does not prove that the invitation tab
        // is the current one.
        _program.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.INVITE && !Loading_0.IsLoading(), "the invitation tab");
        _program.Settle(20);
        _program.Tap(FriendSceneTexts.WirlInvite);
        _program.UntilShown("등산 모임");
        _program.Settle(20);
        Window.SaveScreenshot(Pictures.ArtifactPath("wirl-invite-groups.png"));
        // The choice is handed straight to the popup's handler with entry 0 of the helper's list,
        // in place of a tap on a row. The handler needs a living popup, hence the wait for a
        // group's name before it.
        _program.AsProgram(() => EngineObject.FindObjectsOfType<FriendWirlSelectPopup>().First(p => p.IsAlive).OBB_OnWirlSelected(QTLWirlHelper.getWirlInfoFromList(0)!));
        _program.UntilShown("짝꿍");
        _program.Settle(20);
        Window.SaveScreenshot(Pictures.ArtifactPath("wirl-invite-members.png"));
        _program.Tap(FriendInvItem_0.InviteText);
        _program.Settle(40);
        Window.SaveScreenshot(Pictures.ArtifactPath("wirl-invite-sent.png"));
    }

    /// <summary>
    /// The program goes first, while its window still has the shape it was drawn in. The field is
    /// read and not the property, so a test that never touched the window does not fetch it here.
    /// Clearing the virtual size keeps a phone shape from leaking into the next test on the shared
    /// window.
    /// </summary>
    public void Dispose()
    {
        _program?.Dispose();
        if (_window != null) _window.VirtualSize = null;
    }
}
