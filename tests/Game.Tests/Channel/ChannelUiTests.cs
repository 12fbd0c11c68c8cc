/*
 * Builds the lobby screen with its real layout, feeds it a lobby answer and looks at the drawn
 * texts, the objects switched on or off and the calls to its neighbours. A test first sets stored
 * values, menus or the store edition, then calls Show, which builds the scene, puts in the web and
 * category answers and runs three frames. Popups, room entry and verification end in _neighbours,
 * and scene changes in TestServices.Moves, so a press is checked by what was recorded. Settings
 * that shape the screen have to be in place before Show.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel;

/// <summary>The lobby's screen built as the program builds it, fed a lobby answer, checked on the frame's draw list.</summary>
[Collection(StartupCollection.Name)]
public sealed class ChannelUiTests : StartupTest
{
    private readonly ChannelRecorder _neighbours;
    private MobChannelScene? _scene;

    public ChannelUiTests()
    {
        // Installed before the scene is built, so that the recorder already stands in for the
        // neighbours when the lobby runs its first frames.
        _neighbours = ChannelRecorder.Install();
    }

    /// <summary>
    /// Reads the last frame's draw list, so frames must run after a change before its text can be
    /// found. The draw order is kept and a missing text becomes an empty string.
    /// </summary>
    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>The lobby on screen after a lobby answer of <paramref name="value"/> and the given user counts.</summary>
    private MobChannelScene Show(string value, params (int Id, int Count)[] counts)
    {
        Host.BeginBuild();
        ChannelLayout.Build("Channel");
        Host.EndBuild();
        var scene = MobChannelScene.Instance!;
        // These are the two paths that can be asked for; any other would throw at the dictionary
        // lookup below. The value given by the test becomes the lobby answer, and the channel info
        // is a plain success.
        var answers = new Dictionary<string, string> { ["lobby"] = Answer(value), ["channel/info"] = "{\"result\":1,\"value\":{}}" };
        scene.webRequest = (path, _) => Task.FromResult(new QRVBuisinessContentsResult(path, answers[path]));
        scene.categoryRequest = receiver => receiver(new AnsCategoryList { Categories = counts.Select(c => new CategoryInfo(c.Id, "", 100, c.Count)).ToList() });
        // The answers are put in after the build and before the first frames, because the scene
        // asks for them while those frames run. Three frames also leave the screen drawn for
        // Texts.
        Frames(3);
        _scene = scene;
        return scene;
    }

    private ChannelList Strip => _scene!.channelList!;

    /// <summary>
    /// The second argument is the channel type: 1 is the free channel and 6 the hogu channel. The
    /// free channel comes first here but not on the strip, where index 0 is 302 and index 1 is 303;
    /// tests that pick a card by index rely on this.
    /// </summary>
    private static readonly string MatgoChannels = string.Join(",",
        Entry(301, 1, name: "자유", joinMax: 3_000_000, activeMax: 3_000_000),
        Entry(302, 3, name: "초보", joinMax: 10_000_000, activeMax: 10_000_000),
        Entry(303, 4, name: "프로", joinMin: 1_000_000, activeMin: 10_000_000),
        Entry(304, 5, name: "마스터", joinMin: 100_000_000, activeMin: 1_000_000_000),
        Entry(305, 6, name: "호구로봇"));

    [Fact]
    public void The_matgo_tab_draws_counts_the_level_and_the_master_hogu_and_locked_looks()
    {
        var scene = Show(Value(MatgoChannels, more: ",\"level_info\":{\"lev\":7,\"lv_exp\":650,\"lv_start_exp\":600,\"next_lv_start_exp\":700}"), (302, 2), (303, 4));
        var texts = Texts;
        Assert.Equal(1, scene.channelTab!.currentTab);
        Assert.Contains("2명", texts);
        Assert.Contains("4명", texts);
        Assert.Contains("Lv.07", texts);
        Assert.Contains("마스터", texts);
        Assert.Contains("호구로봇", texts);
        Assert.Contains("100만", texts);
        // Filtering the drawn texts to the three game names keeps their order, so this checks the
        // order of the tabs and that each name is drawn once.
        Assert.Equal(["던로", "맞고", "고스톱"], texts.Where(t => t is "던로" or "맞고" or "고스톱"));
        // The bar is the share of the level already covered: 650 less 600 is 50, out of 700 less
        // 600, which is 100, so 0.5.
        Assert.Equal(0.5f, ChannelUIManager.Instance!.LevelBar, 3);
        var pro = Strip.ItemAt(1)!;
        Assert.True(pro.objLock!.ActiveSelf);
        Assert.False(Strip.ItemAt(0)!.objLock!.ActiveSelf);
        // The scene reports parsing before the end of its set-up, each once. Listeners such as the
        // mail button's ring depend on this order.
        Assert.Equal([eCHANNEL_LOAD_STATUS.kParsing, eCHANNEL_LOAD_STATUS.kUiFinish], scene.statuses);
    }

    /// <summary>
    /// The experience numbers are the same in both rows, so the level alone can account for the
    /// change of colour. Text and bar are compared separately because each carries its own colour.
    /// </summary>
    [Theory]
    [InlineData(7, 212, 189, 152)]
    [InlineData(25, 150, 191, 37)]
    public void The_level_text_and_bar_take_the_experience_colour_of_the_level(int level, byte r, byte g, byte b)
    {
        Show(Value(MatgoChannels, more: ",\"level_info\":{\"lev\":" + level + ",\"lv_exp\":650,\"lv_start_exp\":600,\"next_lv_start_exp\":700}"));
        var ui = ChannelUIManager.Instance!;
        Assert.Equal(Color.FromBytes(r, g, b), ui.Level!.Color);
        Assert.Equal(Color.FromBytes(r, g, b), ui.LevelBar_Image!.Color);
    }

    [Fact]
    public void The_last_level_shows_a_full_bar()
    {
        // Start, current and next experience are all 9900, so the usual share would be 0 divided
        // by 0. The last level has to be treated apart and give exactly 1.
        Show(Value(MatgoChannels, more: ",\"level_info\":{\"lev\":99,\"lv_exp\":9900,\"lv_start_exp\":9900,\"next_lv_start_exp\":9900}"));
        Assert.Equal(1f, ChannelUIManager.Instance!.LevelBar);
    }

    /// <summary>
    /// The boundary is inclusive: 950 is marked and 949 is not. A marked button opens the popup and
    /// makes no move, and an unmarked one goes to the marble world and opens no popup, so a null
    /// means that the other way was taken.
    /// </summary>
    [Theory]
    [InlineData(950, true, "popup IsMarbleOver", null)]
    [InlineData(949, false, null, pConst.Move.MarbleWorld)]
    public void Marbles_from_95_percent_of_the_limit_mark_the_button_and_open_the_marble_popup(long marbles, bool marked, string? popup, pConst.Move? move)
    {
        Show(Value(MatgoChannels, marbles: marbles));
        Assert.Equal(marked, ChannelUIManager.Instance!.extMarble!.IsShown);
        ChannelUIManager.Instance.OBB_OnShowExtMarble();
        Assert.Equal(popup, _neighbours.Calls.FirstOrDefault(c => c.StartsWith("popup", StringComparison.Ordinal)));
        Assert.Equal(move, TestServices.Moves.LastTarget);
    }

    [Theory]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    [InlineData(0, null)]
    public void The_bag_badge_shows_the_count_to_99_and_99_plus_from_100(int messages, string? shown)
    {
        Show(Value(MatgoChannels, more: ",\"msg_count\":" + messages));
        var bag = _scene!.GetComponentInChildren<ChannelBottomUiGropup>()!.myBagNotice!;
        Assert.Equal(shown != null, bag.IsShown);
        // Contains compares whole texts, so a badge reading 99+ would not pass for 99.
        if (shown != null) Assert.Contains(shown, Texts);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_complete_marble_tree_turns_the_marble_world_button_and_waiting_rewards_light_the_mission_button(bool complete, int rewards)
    {
        Show(Value(MatgoChannels, more: ",\"marble_tree_complete\":" + (complete ? "true" : "false") + ",\"complete_mission_count\":" + rewards));
        var bar = _scene!.GetComponentInChildren<ChannelBottomUiGropup>()!;
        // The normal picture gives way to the other two together, so they are checked as one
        // tuple: either the first alone is active, or the second and third are.
        Assert.Equal((!complete, complete, complete), (bar.miniGameVushiNormal!.ActiveSelf, bar.miniGameVushiNew!.ActiveSelf, bar.miniGameVushiBeju!.ActiveSelf));
        var playing = complete ? bar.miniGameVushiNew : bar.miniGameVushiNormal;
        Assert.Equal(complete ? "MainBejuWorldNewOpen" : "MainBejuWorldOpen", playing.GetComponent<Animator>()!.CurrentState.Name);
        if (complete) Assert.Equal("MainChannelBejuNew", bar.miniGameVushiBeju.GetComponent<Animator>()!.CurrentState.Name);
        Assert.Equal(complete, ChannelShared.Instance.isMarbleTreeComplete);
        Assert.Equal((rewards > 0, rewards == 0), (bar.missionMenuEffectOn!.ActiveSelf, bar.missionMenuEffectOff!.ActiveSelf));
    }

    [Fact]
    public void The_mail_button_marks_a_stamp_about_to_end_before_a_new_set_and_opens_the_mail()
    {
        var now = DateTime.Now;
        // Dates are made relative to the present, as the time-limit mark depends on the hours
        // left. The invariant culture keeps the digits plain whatever the machine's settings.
        string Soon(double hours) => now.AddHours(hours).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var mail = Matgo.Game.OutGame.VushiPost.VushiPostShared.Instance;
        // The intro names set 3 as the current one, ending in five hours, and the two pieces added
        // next belong to it without completing it. This comes before Show, so the bar finds the
        // state when it is first drawn.
        mail.UpdateByIntro(Matgo.Core.Json.Deserialize("{\"week\":{\"set_id\":3,\"end_date\":\"" + Soon(5) + "\"}}"));
        mail.UpdateStampPieceCount(3, "11", 0, Soon(5), 0);
        mail.UpdateStampPieceCount(3, "11", 1, Soon(5), 0);
        Show(Value(MatgoChannels));
        var bar = _scene!.GetComponentInChildren<ChannelBottomUiGropup>()!;
        Assert.True(bar.vushiPostTimeLimit!.ActiveSelf);
        Assert.False(bar.vushiPostNew!.IsShown, "the new badge waits while the time-limit mark shows");
        Assert.False(bar.vushiPostEffectObject!.ActiveSelf, "the ring is for a complete set only");

        // The mark sits on the mail button, so the button is reached through the mark's parent.
        bar.vushiPostTimeLimit.Transform.Parent!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(pConst.Move.VushiPost, TestServices.Moves.LastTarget);
    }

    /// <summary>
    /// The default dates run from 2020 to 2099, which keeps a label in force, so a case has to
    /// change just the one date it is about.
    /// </summary>
    private static JsonDictionary Menu(string name, string label, string start = "20200101000000", string end = "20991231235959") =>
        Parse($"{{\"menu_name\":\"{name}\",\"start_date\":\"{start}\",\"end_date\":\"{end}\",\"label_type\":\"{label}\"}}");

    [Fact]
    public void The_menu_labels_show_their_picture_within_their_dates_and_the_mini_game_lounge_labels_the_marble_world()
    {
        // Two entries are valid, one ended in 2020, one has a start that cannot be read as a
        // number, and one has a name that is not checked below. The bad ones must hide their own
        // label without disturbing the others.
        ChannelShared.Instance.menuInfo.AddRange([
            Menu("미니게임", "EVENT"), Menu("상점", "NEW"), Menu("친구", "NEW", end: "20200102000000"), Menu("미션", "NEW", start: "soon"), Menu("알수없음", "NEW")]);
        Show(Value(MatgoChannels));
        var bar = _scene!.GetComponentInChildren<ChannelBottomUiGropup>()!;
        Assert.True(bar.bottomMinigameSprite!.SceneObject.ActiveSelf);
        Assert.Equal("ui/notice_main_event", bar.bottomMinigameSprite.Sprite!.Name);
        Assert.True(bar.bottomStoreSprite!.SceneObject.ActiveSelf);
        Assert.Equal("ui/notice_main_new", bar.bottomStoreSprite.Sprite!.Name);
        Assert.False(bar.bottomFriendSprite!.SceneObject.ActiveSelf, "a menu whose end date passed");
        Assert.False(bar.bottomMissionSprite!.SceneObject.ActiveSelf, "a menu whose date is not a number");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_event_menu_marked_effect_glows_until_the_event_button_is_pressed_that_day(bool seenToday, bool glows)
    {
        // Today's date under this key means that the button was already pressed today. Without it
        // the effect glows.
        if (seenToday) UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT, UserDefault.GetToday());
        ChannelShared.Instance.menuInfo.Add(Menu("이벤트", "EFFECT"));
        Show(Value(MatgoChannels));
        var bar = _scene!.GetComponentInChildren<ChannelBottomUiGropup>()!;
        Assert.Equal((glows, !glows), (bar.eventMenuEffectOn!.ActiveSelf, bar.eventMenuEffectOff!.ActiveSelf));
        Assert.False(bar.bottomEventSprite!.SceneObject.ActiveSelf, "an effect is not a label");

        ChannelUIManager.Instance!.OBB_GoEvent();
        Assert.Equal(pConst.Move.EventPopup, TestServices.Moves.LastTarget);
        // The press stores today's date, after which CheckToday gives 0. This holds in both rows,
        // so pressing again on the same day changes nothing.
        Assert.Equal(0, UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT));
    }

    [Fact]
    public void A_complete_stamp_set_rings_the_mail_button_once_the_popup_chain_has_run()
    {
        Show(Value(MatgoChannels));
        var bar = _scene!.GetComponentInChildren<ChannelBottomUiGropup>()!;
        Assert.False(bar.vushiPostEffectObject!.ActiveSelf);
        // The chain may complete a set (the intro's answer or a stamp popup): the next chain's end shows it.
        GameData.userInfo.isStampComplete = true;
        // The first chain has already ended inside Show, so the statuses are sent again by hand in
        // their usual order. Parsing must leave the ring off although the set is complete, and the
        // finish status turns it on.
        _scene.channelNotify.NotifyToList(eCHANNEL_LOAD_STATUS.kParsing);
        Assert.False(bar.vushiPostEffectObject.ActiveSelf, "the ring waits for the end of the popup chain");
        _scene.channelNotify.NotifyToList(eCHANNEL_LOAD_STATUS.kUiFinish);
        Assert.True(bar.vushiPostEffectObject.ActiveSelf);
    }

    [Theory]
    [InlineData("ChannelPiggyBank", eSTORE_TYPE.GOOGLE_PLAY, pConst.Move.PiggyBank)]
    [InlineData("Dia", eSTORE_TYPE.GOOGLE_PLAY, pConst.Move.StoreRubyDia)]
    [InlineData("Dia", eSTORE_TYPE.QUILN_STORE, null)]
    [InlineData("Setting", eSTORE_TYPE.GOOGLE_PLAY, pConst.Move.Setting)]
    public void The_top_bars_buttons_lead_to_their_scenes(string button, eSTORE_TYPE store, pConst.Move? target)
    {
        // The edition is chosen before the screen is built, since the same button then leads
        // elsewhere: a press on the dia opens the store on Google Play but makes no move on the
        // portal store, where the null target goes with a recorded cash charge.
        Edition(store);
        var outGame = OutGameRecorder.Install();
        Show(Value(MatgoChannels));
        var o = _scene!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == button);
        o.OnClick.Invoke();
        Assert.Equal(target, TestServices.Moves.LastTarget);
        // The PC portal-store edition's dia is portal cash: its box tops the cash up.
        Assert.Equal(store == eSTORE_TYPE.QUILN_STORE && button == "Dia", outGame.Calls.Contains("ProcessQuilnCashCharge"));
    }

    [Theory]
    [InlineData("GOOGLE_PLAY", false, true)]
    [InlineData("WINDOWS_STORE", false, false)]
    [InlineData("GOOGLE_PLAY", true, false)]
    public void The_free_charge_button_shows_on_the_phones_unless_navigation_hides_its_scene(string store, bool hidden, bool shown)
    {
        // Hiding the scene takes away the free charge button alone. The family game button checked
        // at the end depends on the store, so it stays visible in the third row.
        if (hidden) ((SceneGatewayStandIn)CoreServices.SceneGateway).Hidden.Add(pConst.Move.FreeCharge);
        Edition(Enum.Parse<eSTORE_TYPE>(store));
        Show(Value(MatgoChannels));
        var ui = ChannelUIManager.Instance!;
        Assert.Equal(shown, ui.freeChargeBtn!.ActiveSelf);
        Assert.Equal(store != "WINDOWS_STORE", ui.familyGameBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("7", true)]
    public void A_badge_hides_for_an_empty_or_zero_text(string text, bool shown)
    {
        Show(Value(MatgoChannels));
        var badge = ChannelUIManager.Instance!.extMoney!;
        // Zero is compared as text here: "0" hides the badge just as an empty string does, and "7"
        // shows it.
        badge.setPost(text, TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
        Assert.Equal(shown, badge.IsShown);
    }

    [Theory]
    [InlineData(2, 0, RGame.DUNRO)]
    [InlineData(4, 2, RGame.GOSTOP)]
    [InlineData(null, 1, RGame.MATGO)]
    public void The_stored_game_opens_its_tab_and_the_desktop_starts_on_matgo(int? stored, int tab, RGame game)
    {
        // The stored number is a game and not a tab index: 2 opens tab 0 and 4 opens tab 2. With
        // null nothing is stored, which shows the default of tab 1.
        if (stored is { } s) UserDefault.SetInt(UserDefault.eKEY_INT.SELECTED_GAME, s);
        var scene = Show(Value(MatgoChannels));
        Assert.Equal(tab, scene.channelTab!.currentTab);
        Assert.Equal(game, ChannelShared.Instance.selectedGame);
    }

    [Fact]
    public void A_chosen_tab_raises_and_shows_its_top_and_the_others_lower_and_fade_theirs()
    {
        var scene = Show(Value(MatgoChannels));
        // Thirty frames let the opening movement settle before the press, and thirty more let the
        // change finish. Read earlier, the position and the alpha could lie between -100 and 0 and
        // between 0 and 1.
        Frames(30);
        scene.channelTab!.tabList[2].OnChannelTabClick();
        Frames(30);
        var raised = scene.channelTab.tabList.Select(b => (b.tabOn!.AnchoredPosition.Y, b.tabOnCanvas!.Alpha)).ToArray();
        Assert.Equal([(-100f, 0f), (-100f, 0f), (0f, 1f)], raised);
        Assert.Equal("ui/tab_bg_gostop", scene.channelTab.spBg!.Sprite!.Name);
    }

    [Fact]
    public void The_room_toggle_opens_the_make_and_join_drawer_and_closes_it_again()
    {
        var scene = Show(Value(MatgoChannels));
        var toggle = scene.GetComponentInChildren<ChannelRoomEnter>()!;
        var panel = toggle.animator!.SceneObject.Transform.Find("Drawer")!.SceneObject;
        Frames(2);
        Assert.False(panel.ActiveSelf);
        toggle.OnClickChannelRoomEnterToggle();
        Frames(3);
        Assert.True(toggle.onOff);
        Assert.True(panel.ActiveSelf);
        // Pressing Make passes the request on but leaves the drawer as it is, which is why the
        // next toggle closes it and does not open it again.
        panel.Transform.Find("Make")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Contains("room make", _neighbours.Calls);
        toggle.OnClickChannelRoomEnterToggle();
        Frames(3);
        Assert.False(toggle.onOff);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// One step along the strip is the card width plus the gap, 264 plus 18, or 282. Index 2 gives
    /// 564 of 2000, which is 0.282; index 9 gives 2538 of 2000 and is cut to 1. A width of 0 gives
    /// 0 instead of a division by zero.
    /// </summary>
    public static TheoryData<int, int, float> Positions => new()
    {
        { 0, 1000, 0f },
        { 2, 2000, 0.282f },
        { 9, 2000, 1f },
        { 3, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_scroll_position_is_capped_at_one_and_an_empty_strip_stays_at_zero(int index, int width, float expected)
    {
        Assert.Equal(expected, ChannelList.NormalizedPosition(264, 18, index, width), 3);
    }

    [Fact]
    public void The_strip_scrolls_to_the_first_active_channel_that_is_not_free()
    {
        // Channel 302 is first on the strip but needs 50,000,000 to be active, so 303 at index 1
        // is the target. Four cards and three gaps make a width of 1110, and 282 of that is about
        // 0.254.
        var channels = string.Join(",", Entry(301, 1), Entry(302, 3, activeMin: 50_000_000), Entry(303, 4), Entry(304, 5));
        Show(Value(channels));
        Assert.Equal(ChannelList.NormalizedPosition(264, 18, 1, 4 * 264 + 3 * 18), Strip.LastPosition, 3);
    }

    [Fact]
    public void A_pooled_hogu_card_refilled_with_a_normal_channel_shows_the_normal_look()
    {
        Show(Value(string.Join(",", Entry(305, 6, name: "호구로봇"))));
        var card = Strip.ItemAt(0)!;
        Assert.True(card.specialChannelItem!.ActiveSelf);
        Assert.Equal("HOGU", card.specialTrigger);

        // The channel is swapped directly in the game data and evaluated before the strip is
        // refilled, without another lobby answer. The refill must then undo the hogu look on a
        // card that has already been used.
        GameData.gameInfo.categoryInfo!["3"] = new List<ChannelInfo> { ChannelAnswerReader.ReadChannel(3, Parse(Entry(302, 3, name: "초보"))) };
        ChannelAnswerReader.Evaluate(ChannelLists.ListOf(GameData.gameInfo.categoryInfo, "3")![0], 1_000_000, 1_000_000, 0);
        Strip.SetList(1);

        // Proves that the card was reused. With a new card the checks below would pass without
        // showing that the old look had been cleared.
        Assert.Same(card, Strip.ItemAt(0));
        Assert.False(card.specialChannelItem.ActiveSelf);
        Assert.True(card.objNormalChannel!.ActiveSelf);
        Assert.True(card.labelCount!.SceneObject.ActiveSelf);
        Frames(1);
        Assert.Contains("일반", Texts);
    }

    /// <summary>
    /// The allowed range includes its lower end and leaves out its upper one: 1,000,000 may join,
    /// while 999,999 and exactly 5,000,000 are marked.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, true)]
    [InlineData(1_000_000, false)]
    [InlineData(999_999, true)]
    public void The_out_of_range_mark_shows_at_join_max_and_not_at_join_min(long money, bool marked)
    {
        Show(Value(Entry(302, 3, joinMin: 1_000_000, joinMax: 5_000_000), money));
        Assert.Equal(marked, Strip.ItemAt(0)!.objLockLimitMoney!.ActiveSelf);
    }

    [Fact]
    public void A_money_block_locks_money_channels_but_not_the_hogu_channel()
    {
        // The block is a different state from being out of range, so the card shows the lock icon
        // while the money mark stays off. The hogu channel is in the same answer and remains open.
        Show(Value(string.Join(",", Entry(302, 3), Entry(305, 6)), more: ",\"block_by_delta_money_pop_info\":{\"is_show_pop\":true}"));
        Assert.True(Strip.ItemAt(0)!.spLockIcon!.SceneObject.ActiveSelf);
        Assert.False(Strip.ItemAt(0)!.objLockLimitMoney!.ActiveSelf);
        Assert.False(Strip.ItemAt(1)!.spLockIcon!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are the number of friend channels, the verification value, the expected calls
    /// and the number of room entries. With one variant the tap enters directly, with three it asks
    /// which one, and an empty verification value stops the tap before entry.
    /// </summary>
    public static TheoryData<int, string, string[], int> FriendTaps => new()
    {
        { 1, "hci", [], 1 },
        { 3, "hci", ["friend fight"], 0 },
        { 1, "", ["cert"], 0 },
    };

    [Theory]
    [MemberData(nameof(FriendTaps))]
    public void A_tapped_friend_channel_enters_with_one_variant_chooses_with_three_and_asks_verification_first(int variants, string hci, string[] calls, int entries)
    {
        var friends = string.Join(",", Enumerable.Range(0, variants).Select(i => Entry(310 + i, 2, name: "친구")));
        Show(Value(Entry(302, 3) + "," + friends, more: ",\"hci\":\"" + hci + "\""));
        // The friend card's place on the strip is not fixed here, so it is searched for by type
        // among the first three; the null check covers a strip with fewer cards.
        var friend = Enumerable.Range(0, 3).Select(Strip.ItemAt).First(i => i?.channelInfo?.channelType == 2)!;
        Frames(1);
        Assert.Contains("친구대전", Texts);
        // Calls made while the lobby was loading are dropped, so the exact comparison below sees
        // those of the tap alone.
        _neighbours.Calls.Clear();
        friend.OnClick();
        Assert.Equal(calls, _neighbours.Calls);
        Assert.Equal(entries, _neighbours.RoomEnters.Count);
    }

    [Fact]
    public void A_tap_on_a_channel_reaches_room_entry()
    {
        Show(Value(MatgoChannels));
        Strip.ItemAt(0)!.OnClick();
        // The first card is 302, although 301 is the first entry in the answer. The target None
        // means that the entry is not bound for a further scene.
        var (channel, target) = Assert.Single(_neighbours.RoomEnters);
        Assert.Equal((302, pConst.Move.None), (channel.channelSrl, target));
    }
}
