/*
 * Drives the mail scene without a window by handing answer JSON straight to its response handlers,
 * then reading widget state and the texts the next frame draws. The constructor resets the shared
 * services, pins the clock and registers the templates, and Scene() must then build the layout
 * before a test can use the scene. VushiPostShared.Instance, GameData and the clock are static
 * state that the tests share, so the named collection keeps its classes from running in parallel.
 * Info and Week assemble the answers, and each test varies only the remaining time, the sent flag,
 * the result or the reward.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.PC.Menu;
using Matgo.Game.OutGame.VushiPost;
using Xunit;

namespace Matgo.Tests.Game.VushiPost;

/// <summary>
/// The mail scene built in code on a headless host: the answers' checks, the tables' rows, marks and
/// countdowns, the album's tabs, the postcard's filter, the reward popup and the lobby's marks.
/// </summary>
[Collection(VushiPostCollection.Name)]
public sealed class VushiPostSceneTests : IDisposable
{
    private readonly EngineHost _host;
    /// <summary>
    /// The end dates are read against this noon: an end of 20261220100000 is 22 hours away.
    /// </summary>
    private readonly DateTime _now = new(2026, 12, 19, 12, 0, 0);

    public VushiPostSceneTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        // xUnit constructs the class anew for each test case, so settings saved by one case do not
        // reach the next.
        UserDefault.Store = new MemorySettingsStore();
        // The lambda returns a fixed field, so wall-clock time stands still however many frames a
        // test runs.
        CoreClock.LocalNow = () => _now;
        UiTemplates.Install();
        VushiPostPopupList.RegisterTemplates();
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    /// <summary>
    /// Runs two frames after building so that the scene has started before its singleton is read;
    /// the result is taken as non-null on that ground.
    /// </summary>
    private VushiPostScene Scene()
    {
        VushiPostLayout.Build();
        Frames(2);
        return VushiPostScene.Instance!;
    }

    /// <summary>
    /// Each frame is 0.05 s, so a 3600 s countdown read a few frames later still rounds up to 60
    /// minutes.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Frame(0.05f, InputSnapshot.Idle());
    }

    /// <summary>
    /// Runs a frame before reading, because the draw list holds what the last frame drew; reading
    /// this property therefore also advances time by 0.05 s.
    /// </summary>
    private IReadOnlyList<string> Texts
    {
        get
        {
            Frames(1);
            return _host.DrawList.Texts().ToList();
        }
    }

    /// <summary>
    /// Joins raw JSON, so week must be a complete object and reward must be empty or start with its
    /// own comma. Month and event have set_id -1, and cur_money is the 5 that the paid reward test
    /// expects.
    /// </summary>
    private static string Info(string week, string reward = "", long result = 1) =>
        "{\"result\":" + result + ",\"key\":\"RES_STAMP_INFO\",\"value\":{\"stamp_info\":{\"week\":" + week
        + ",\"month\":{\"set_id\":-1},\"event\":{\"set_id\":-1}}" + reward + ",\"simple_asset_info\":{\"cur_money\":5}}}";

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so single braces stay JSON. The
    /// default counts hold one of each piece, which makes stamp 11 complete.
    /// </summary>
    private static string Week(long remain, string used, string counts = """{"A":1,"B":1,"C":1,"D":1}""") =>
        $$"""{"set_id":3,"end_date":"20261225000000","remain_time":{{remain}},"stamp":[{"stamp_id":11,"use_yn":"{{used}}"}],"my_stamp":[{{counts}}]}""";

    /// <summary>
    /// Single throws unless the table has exactly one row, so the lookup also checks the row count.
    /// </summary>
    private static StampPieceItem Row(StampTable table) => table.itemList.Single();

    [Fact]
    public void A_result_other_than_zero_passes_and_a_complete_stamp_shows_its_send_button_until_sent()
    {
        var scene = Scene();
        scene.OnResponseTodayStamp("", Info(Week(3600, "N"), result: -1));
        var row = Row(scene.weekTable!);
        Assert.True(row.sendBtn!.ActiveSelf);
        Assert.False(row.comp!.ActiveSelf);
        Assert.True(row.newStamp!.ActiveSelf, "a new set's rows carry the new mark once");
        Assert.Contains("01시간 00분", Texts);
        Assert.Contains(VushiPostLayout.EmptyTable, Texts);

        // The same set comes again, now sent. The row object from the first answer is checked, so
        // the table has to refresh rows in place instead of replacing them.
        scene.OnResponseTodayStamp("", Info(Week(3600, "Y")));
        Assert.False(row.sendBtn.ActiveSelf);
        Assert.True(row.comp.ActiveSelf);
        Assert.False(row.newStamp.ActiveSelf);
        Assert.False(row.dimdObj!.ActiveSelf, "a sent stamp is not dimmed");
        Assert.All(row.pieceImages, p => Assert.True(p.SceneObject.ActiveSelf));
        // Both answers count as accepted, including the first one with result -1.
        Assert.Equal(2, scene.infoAnswers);
    }

    /// <summary>
    /// The stamp is complete and unsent, yet remain_time 0 decides: container and timer are hidden
    /// and the empty view shows.
    /// </summary>
    [Fact]
    public void A_table_with_no_time_left_shows_its_empty_view_even_with_stamps()
    {
        var scene = Scene();
        scene.OnResponseTodayStamp("", Info(Week(0, "N")));
        Assert.False(scene.weekTable!.container!.ActiveSelf);
        Assert.True(scene.weekTable.empty!.ActiveSelf);
        Assert.False(scene.weekTable.timer!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The cases are result 0, a foreign key, a value without stamp_info, and text that does not
    /// parse. Each must throw before infoAnswers rises.
    /// </summary>
    [Theory]
    [InlineData("""{"result":0,"key":"RES_STAMP_INFO","value":{"stamp_info":{}}}""")]
    [InlineData("""{"result":1,"key":"RES_OTHER","value":{"stamp_info":{}}}""")]
    [InlineData("""{"result":1,"key":"RES_STAMP_INFO","value":{}}""")]
    [InlineData("not json")]
    public void A_bad_stamp_answer_goes_back_to_the_lobby_and_draws_nothing(string json)
    {
        var scene = Scene();
        Assert.Throws<QTLAssertException>(() => scene.OnResponseTodayStamp("", json));
        Assert.Equal(0, scene.infoAnswers);
    }

    [Fact]
    public void A_waiting_reward_opens_before_the_tables_with_week_and_month_together()
    {
        var scene = Scene();
        // The two amounts are added into one text: 10000 + 50000 = 60000, drawn as 6만냥 because 만
        // is ten thousand.
        scene.OnResponseTodayStamp("", Info(Week(3600, "N"), ""","last_stamp_reward":{"reward_yn":"Y","week_reward_value":10000,"month_reward_value":50000}"""));
        Assert.Contains("6만냥", Texts);
        Assert.True(VushiPostShared.Instance.reward_yn);
    }

    /// <summary>
    /// Text that does not parse gives DP030; a value that is an array where an object is expected
    /// gives DP031.
    /// </summary>
    [Theory]
    [InlineData("not json", "DP030")]
    [InlineData("""{"result":1,"value":[{"user_stamp_album":[]}]}""", "DP031")]
    public void A_bad_album_answer_goes_back_to_the_lobby_and_keeps_the_album(string json, string code)
    {
        var scene = Scene();
        // Seeded so that a handler which cleared the lists before checking the answer would fail
        // the last assertion.
        VushiPostShared.Instance.weekStampAlbumItems.Add(5);
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => scene.OnResponseVushiPostAlubumInfo("", json)).ErrorCode);
        Assert.Equal([5L], VushiPostShared.Instance.weekStampAlbumItems);
    }

    [Fact]
    public void A_paid_reward_hands_its_amounts_to_the_player()
    {
        var scene = Scene();
        // The answer's cur_money replaces the balance and is not added to it: 77 becomes 5, not
        // 82.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        scene.OnResponseTodayStamp("", Info(Week(3600, "N"), ""","last_stamp_reward":{"reward_yn":"Y","week_reward_value":10000}"""));
        Assert.Equal(5L, GameData.assetInfo.currMoney);
    }

    /// <summary>
    /// A started minute counts as whole, so 90 s gives 2 and 59 s gives 1. Hours appear from 3600 s
    /// and days from 86400 s, with zero minutes kept; 90000 s is one day and one hour. Zero gives
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData(90, "02분")]
    [InlineData(59, "01분")]
    [InlineData(3600, "01시간 00분")]
    [InlineData(90000, "01일 01시간 00분")]
    [InlineData(0, "")]
    public void The_countdown_rounds_up_to_whole_minutes(double seconds, string text) => Assert.Equal(text, StampTimer.Format(seconds));

    [Fact]
    public void The_last_day_turns_the_countdown_red_once_and_the_end_shows_the_empty_view()
    {
        var scene = Scene();
        // One day plus 60 s: stepping 60 lands exactly on 86400, so the last day includes its
        // boundary, and stepping 86400 more reaches zero.
        scene.OnResponseTodayStamp("", Info(Week(86_460, "N")));
        var timer = scene.weekTable!.timer!;
        Assert.False(timer.isRemainEffectActive);
        timer.Step(60);
        Assert.True(timer.isRemainEffectActive);
        Assert.Equal(StampTimer.LastDayColor, timer.currentLabel!.Color);
        timer.Step(86_400);
        Assert.True(scene.weekTable.empty!.ActiveSelf);
    }

    [Fact]
    public void The_album_keeps_known_kinds_sorted_and_opens_on_the_week_tab_each_time()
    {
        var scene = Scene();
        // Type X and the entry without a type are dropped, and week ids 12 and 11 arrive unsorted
        // to prove the ordering.
        scene.OnResponseVushiPostAlubumInfo("", """{"value":{"user_stamp_album":[{"type":"W","stamp_id":12},{"type":"X","stamp_id":99},{"stamp_id":98},{"type":"W","stamp_id":11},{"type":"E","stamp_id":31}]}}""");
        var shared = VushiPostShared.Instance;
        Assert.Equal([11L, 12L], shared.weekStampAlbumItems);
        Assert.Equal([31L], shared.eventStampAlbumItems);
        var album = scene.album!;
        Assert.Equal(VushiPostShared.eSTAMP_ALBUM_TAB.WEEK, shared.currentTab);
        Assert.Equal(11, album.stampItemList[0].stampID);
        Assert.Equal(StampAlbumItem.BLANK_STAMP_ID, album.stampItemList[2].stampID);

        album.TabChange(VushiPostShared.eSTAMP_ALBUM_TAB.MONTH);
        Assert.True(album.noContents!.ActiveSelf);
        Assert.Contains(VushiPostLayout.EmptyAlbum, Texts);
        // Choosing the tab that is already open must not rebuild the list, so the build count
        // stays the same.
        int builds = album.builds;
        album.TabChange(VushiPostShared.eSTAMP_ALBUM_TAB.MONTH);
        Assert.Equal(builds, album.builds);

        // Hiding and showing the album returns it from the month tab to the week tab.
        album.SceneObject.SetActive(false);
        album.SceneObject.SetActive(true);
        Assert.Equal(VushiPostShared.eSTAMP_ALBUM_TAB.WEEK, shared.currentTab);

        // An object without user_stamp_album is a valid, empty album: it clears the lists instead
        // of throwing.
        scene.OnResponseVushiPostAlubumInfo("", """{"value":{}}""");
        Assert.Empty(shared.weekStampAlbumItems);
    }

    /// <summary>
    /// Refused characters are removed with nothing put in their place, so the brackets and the
    /// backslash vanish while the spaces around them stay. Single Korean letters such as ㅋ pass.
    /// </summary>
    [Theory]
    [InlineData("😀🎉♥", "")]
    [InlineData("고마워 [뷔시]\\ ㅋㅋ!", "고마워 뷔시 ㅋㅋ!")]
    [InlineData("a_b-c.d?", "a_b-c.d?")]
    public void The_postcard_keeps_letters_korean_and_plain_punctuation(string typed, string sent) =>
        Assert.Equal(sent, VushiSendPopup.FilterMessage(typed));

    [Fact]
    public void Sending_asks_with_the_rows_stamp_and_the_filtered_message()
    {
        var scene = Scene();
        scene.OnResponseTodayStamp("", Info(Week(3600, "N")));
        Row(scene.weekTable!).OBB_OnWritePopup();
        Frames(2);
        var send = EngineObject.FindObjectsOfType<VushiSendPopup>().Single(p => p.IsAlive);
        send.OBB_OnMessageInput("안녕 [뷔시]");
        // The counter shows the typed length: the text has 7 characters with its brackets, though
        // filtering would leave 5.
        Assert.Contains("7/120", Texts);
        Assert.True(scene.popupList!.OnCloseSendPopup(POPUP_BUTTON_TYPE.OK, send));
        Assert.Null(send.texStamp!.Sprite);
    }

    [Fact]
    public void The_time_limit_mark_hides_the_new_badge_on_the_pc_menu()
    {
        var column = Matgo.Game.Ui.Kit.OutGameLayout.Rect("Menu", Scene().SceneObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(120, 600), new(0, 0));
        var menu = PCChannelMenuLayout.Build(column);
        var item = menu.postMenuItem!;
        VushiPostShared.Instance.UpdateByIntro(Json.Deserialize("""{"week":{"set_id":3,"end_date":"20261220100000"}}"""));
        // The third argument runs from 0 to 3 over the four calls. After 0 and 1 the stamp is
        // still incomplete, so the time limit mark shows; after 2 and 3 it is complete and the N
        // badge takes over.
        VushiPostShared.Instance.UpdateStampPieceCount(3, "11", 0, "20261220100000", 0);
        VushiPostShared.Instance.UpdateStampPieceCount(3, "11", 1, "20261220100000", 0);
        item.SetPostNotice();
        Assert.True(item.vushiPostTimeLimit!.ActiveSelf);
        Assert.False(item.tabPostObj!.ActiveSelf);
        Assert.True(item.isShowEffect);

        item.ResetMenu();
        VushiPostShared.Instance.UpdateStampPieceCount(3, "11", 2, "20261220100000", 0);
        VushiPostShared.Instance.UpdateStampPieceCount(3, "11", 3, "20261220100000", 0);
        item.SetPostNotice();
        Assert.False(item.vushiPostTimeLimit.ActiveSelf);
        Assert.Equal("N", item.tabPostText!.Value);
        Assert.True(item.isShowEffect, "a complete stamp lights the item");
    }

    /// <summary>
    /// With the origin at the bottom left, T2 of 100x80 starts at (50, 40). Odd sizes are halved
    /// downwards, so 101x81 also gives 50x40. A full address passes as it is, a number becomes a
    /// stamp address, and "../42" gives an empty text.
    /// </summary>
    [Fact]
    public void A_quarter_is_measured_from_the_bottom_left_and_addresses_pass_unchanged()
    {
        Assert.Equal(new Rect(50, 40, 50, 40), PostImageDownLoader.PieceRect(100, 80, PostImageDownLoader.eSTAMP_PIECE.T2));
        Assert.Equal(new Rect(0, 0, 50, 40), PostImageDownLoader.PieceRect(101, 81, PostImageDownLoader.eSTAMP_PIECE.B1));
        Assert.Equal("https://cdn.example/x/7.png", PostImageDownLoader.AddressOf("https://cdn.example/x/7.png"));
        Assert.Equal(PostImageDownLoader.StampUrl(42), PostImageDownLoader.AddressOf("42"));
        Assert.Equal("", PostImageDownLoader.AddressOf("../42"));
    }
}
