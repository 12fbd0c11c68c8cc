/*
 * Opens the chain's popups through the lobby's popup list and checks their labels, cells and
 * sizes, and that closing them moves the chain on. A test fills the shared game state first, since
 * the popup shows what it finds there, then calls Open with a step and its arguments. No real
 * chain runs: a recorder takes its place and notes each advance as the text "chain next", which
 * Advances counts. Opening and closing both take time, so half a second is run after each before
 * anything is checked.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel.AutoPopup;

/// <summary>The chain's own popups as the lobby's popup list opens them: the attendance grid, level-up, beginner event and review.</summary>
[Collection(UiCollection.Name)]
public sealed class ChainPopupTests : UiTestBase
{
    /// <summary>
    /// Stands in for the chain and keeps the calls made to it as strings.
    /// </summary>
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;

    public ChainPopupTests()
    {
        ChannelPopupTemplates.Register();
        (_chain, _, _list) = HeldChainLobby.Install(Manager);
        Frame();
        // Forgets calls made while the lobby was set up, so that Advances counts only what a test
        // causes.
        _chain.Calls.Clear();
    }

    /// <summary>
    /// Reads the draw commands, so a match proves that the text was drawn and not merely set on a
    /// label.
    /// </summary>
    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    private T Open<T>(Step step, params string[] args) where T : Popup
    {
        Assert.True(_list.OnOpenAutoPopup((int)step, true, args));
        Run(0.5f);
        // The newest popup is last in the manager's list. A wrong type argument shows up in the
        // caller as a null popup.
        return Manager.popupList.Last().popupObj!.GetComponent<T>()!;
    }

    private int Advances => _chain.Calls.Count(c => c == "chain next");

    private static void Grid(int today, int days = 7, string? name = null)
    {
        var shared = ChannelShared.Instance;
        shared.today = today;
        for (var d = 1; d <= days; d++)
            shared.attendInfo[d] = new AttendInfo { rewardType = (eQTL_UI_REWARDTYPE)(d % 11), rewardName = name ?? $"보상 {d}" };
    }

    [Fact]
    public void Today_3_of_7_marks_two_days_attended_highlights_the_third_and_stamps_it_after_opening()
    {
        Grid(3);
        var popup = Open<ChannelAttend>(Step.IsAttendance);
        var cells = popup.dayList;
        Assert.Equal(7, cells.Count);
        // Day 3 is index 2, so indexes 0 and 1 count as attended and the rest as still to come.
        Assert.Equal([true, true, false, false, false, false, false], cells.Select(c => c.yesterdayObj!.ActiveSelf));
        Assert.Equal([false, false, true, false, false, false, false], cells.Select(c => c.todayObj!.ActiveSelf));
        Assert.Same(cells[2], popup.todayAttendDay);
        Assert.Equal(1, cells[2].todayAnimation!.plays);
        Assert.All(cells.Where((_, i) => i != 2), c => Assert.Equal(0, c.todayAnimation!.plays));
        var texts = Texts;
        // Only the two earlier days carry the attended text; today's cell is marked by its
        // animation, which has played exactly once.
        Assert.Equal(2, texts.Count(t => t == "출석 완료"));
        Assert.Contains("3", texts);
        Assert.Contains("보상 7", texts);
    }

    [Fact]
    public void Today_0_highlights_no_cell_and_plays_no_stamp()
    {
        // Days start at 1, so 0 matches no cell and todayAttendDay stays null.
        Grid(0);
        var popup = Open<ChannelAttend>(Step.IsAttendance);
        Assert.Null(popup.todayAttendDay);
        Assert.All(popup.dayList, c => Assert.False(c.todayObj!.ActiveSelf));
        Assert.All(popup.dayList, c => Assert.Equal(0, c.todayAnimation!.plays));
    }

    [Theory]
    [InlineData("구슬<br>10개", "구슬\n10개", 20f)]
    [InlineData("1만 머니", "1만 머니", 28f)]
    public void A_reward_text_with_a_break_is_two_lines_at_size_20(string sent, string shown, float size)
    {
        // A <br> in the sent text becomes a line break and brings the size down from 28 to 20.
        Grid(1, name: sent);
        var cell = Open<ChannelAttend>(Step.IsAttendance).dayList[0];
        Assert.Equal(shown, cell.rewardName);
        Assert.Equal(size, cell.labelReward!.FontSize);
    }

    [Fact]
    public void Each_reward_kind_shows_its_icon_and_the_others_the_gift_box()
    {
        Grid(1);
        var popup = Open<ChannelAttend>(Step.IsAttendance);
        var icons = ChannelAttendUIData.Instance!;
        var cell = popup.dayList[0];
        foreach (var kind in Enum.GetValues<eQTL_UI_REWARDTYPE>())
        {
            // The icon must change as soon as the kind is assigned, with no frame in between. One
            // cell is used for all kinds, so each assignment also has to replace the icon of the
            // kind before.
            cell.rewardType = kind;
            var expected = kind switch
            {
                eQTL_UI_REWARDTYPE.MARBLE => icons.marble, eQTL_UI_REWARDTYPE.GOLDMONEY => icons.money, eQTL_UI_REWARDTYPE.DIA => icons.dia,
                eQTL_UI_REWARDTYPE.BASIC_LOTTERY => icons.lottery_basic, eQTL_UI_REWARDTYPE.SILVER_LOTTERY => icons.lottery_silver,
                eQTL_UI_REWARDTYPE.GOLD_LOTTERY => icons.lottery_gold, _ => icons.giftbox,
            };
            Assert.Same(expected, cell.rewardImage!.Sprite);
        }
    }

    [Fact]
    public void Closing_the_grid_lets_the_chain_go_on()
    {
        Grid(2);
        var popup = Open<ChannelAttend>(Step.IsAttendance);
        // Single also checks that the grid has exactly one button to close it with.
        popup.OBB_OnClickButton(popup.ButtonList.Single().button!.SceneObject);
        Run(0.5f);
        Assert.Equal(1, Advances);
    }

    [Theory]
    [InlineData("1만 머니|구슬 10개", "<color=#E74201>1만 머니</color>\n<color=#803112>구슬 10개</color>")]
    [InlineData("1만 머니|구슬 10개|다이아 1개", "<color=#E74201>1만 머니</color>\n<color=#803112>구슬 10개</color>")]
    [InlineData("|구슬<br>10개", "<color=#803112>구슬\n10개</color>")]
    [InlineData("", "")]
    public void The_level_up_shows_the_first_two_reward_parts_in_their_colours(string reward, string contents)
    {
        GameData.userInfo.strLevel = "Lv.05";
        // Parts are split at the bar and coloured by position: E74201 for the first, 803112 for
        // the second, and a third is dropped. An empty first part leaves no blank line, and the
        // second keeps its own colour.
        GameData.userInfo.levelReward = reward;
        var popup = Open<LevelUp>(Step.IsLevelUp);
        Assert.Equal("Lv.05 레벨업! 축하합니다.", popup.titleLabel!.Value);
        Assert.Equal(contents, popup.contentsLabel!.Value);
        Assert.Contains("Lv.05 레벨업! 축하합니다.", Texts);
        popup.OBB_OnConfirm();
        Run(0.5f);
        Assert.Equal(1, Advances);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(6, 7)]
    [InlineData(8, 10)]
    public void The_information_form_names_the_next_gift_level_on_a_286_wide_button(int level, int next)
    {
        // The next gift level is not always one higher: 2 leads to 3 and 6 to 7, but 8 leads to
        // 10.
        GameData.gameInfoFromInGame.LevelForBeginnerLevelEvnet = level;
        var popup = Open<BeginnerLevelEventPopup>(Step.IsBeginnerLevelEvent, "BeginnerLevelEventInfo");
        Assert.Equal($"{next}레벨 달성선물이 기다리고 있어요!\n조금만 더 힘내세요~", popup.m_mentLabel2!.Value);
        Assert.Equal(286f, popup.m_recttransformOfBtnBg!.SizeDelta.X);
        Assert.Contains("선물 확인하러 GO", Texts);
    }

    [Fact]
    public void The_reward_form_sends_the_player_to_the_event_page_on_a_276_wide_button()
    {
        GameData.gameInfoFromInGame.LevelForBeginnerLevelEvnet = 5;
        // The form name travels as a popup argument, the same way the chain hands parameters to
        // openPopup.
        var popup = Open<BeginnerLevelEventPopup>(Step.IsBeginnerLevelEvent, "BeginnerLevelEventReward");
        Assert.Equal("미션 성공!!", popup.m_mentLabel1!.Value);
        Assert.Equal(276f, popup.m_recttransformOfBtnBg!.SizeDelta.X);
        Assert.Contains("지금 받으러 가기", Texts);
    }

    [Fact]
    public void The_back_key_on_the_review_request_closes_it_without_a_follow_up_and_the_chain_goes_on()
    {
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        var popup = Open<ReviewImprovePopup>(Step.IsReviewImprove);
        popup.OnClickBackKey();
        Run(0.5f);
        Assert.Equal(1, Advances);
        // Looks for live popups only, so an entry whose popup is already destroyed does not count
        // as a follow-up.
        Assert.DoesNotContain(Manager.popupList, p => p.popupObj is { IsAlive: true });
    }
}
