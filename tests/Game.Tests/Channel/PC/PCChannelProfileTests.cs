/*
 * Checks the profile panel by writing levels, amounts and limits into the lobby answer and reading
 * the controls after Show. With and Level put the JSON together, and the panel is reached through
 * the controller of the current scene. Button handlers are called directly, even while their
 * button is hidden, which shows that the handlers check the condition themselves. What they open
 * is read from three places: the Neighbours recorder of the base class for popups, _money for the
 * pay book and class money, and TestServices for moves.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Support;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC lobby's profile panel: level colours and gauge, the four amounts and the buttons' conditions.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCChannelProfileTests : PCLobbyTest
{
    /// <summary>
    /// Stands in for the features behind the panel and writes each call down as a short text, so a
    /// test can compare the whole list.
    /// </summary>
    private sealed class Neighbours2 : IPCProfileNeighbours
    {
        public readonly List<string> Calls = new();
        public void StartPaybook(ePAYBOOK_CALL_TYPE callType) => Calls.Add("paybook " + callType);
        public void OpenChannelReceiveClassMoneyNonClass() => Calls.Add("non-class");
        public void OpenClassMoneyPopup() => Calls.Add("class bank");
    }

    private readonly Neighbours2 _money = new();

    /// <summary>
    /// Runs after the base constructor and before any Show, so the panel finds this recorder when a
    /// button is clicked.
    /// </summary>
    public PCChannelProfileTests() => PCProfileServices.Neighbours = _money;

    private PCChannelProfileController Profile => UI.channelProfileController!;

    /// <summary>
    /// The asset text goes in right behind the marble limit of 1000, so it must begin with a comma
    /// of its own, as must the text given as more.
    /// </summary>
    private static string With(string asset = "", string more = "", long marbles = 0) =>
        Lists(marbles: marbles, more: more, games: (3, Entry(302, 3))).Replace("\"own_marble_limit\":1000", "\"own_marble_limit\":1000" + asset, StringComparison.Ordinal);

    private static string Level(int lev, int start, int exp, int next) =>
        $",\"level_info\":{{\"lev\":{lev},\"lv_start_exp\":{start},\"lv_exp\":{exp},\"next_lv_start_exp\":{next}}}";

    /// <summary>
    /// Levels 1 to 9 share a colour, and from 10 on each ten has its own. Level 0 falls back to the
    /// first group, and 120 stays with that of 90.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 10)]
    [InlineData(99, 90)]
    [InlineData(120, 90)]
    [InlineData(0, 1)]
    public void A_level_takes_the_colour_of_its_ten_levels(int level, int sameAs)
    {
        Show(With(more: Level(level, 0, 0, 100)));
        var ui = Profile.levelUI!;
        Assert.Equal(ui.GetXPColor(sameAs), ui.levelText!.Color);
        Assert.Equal(ui.GetXPColor(sameAs), ui.expGaugeBar!.Color);
        // Compares with a level of another group, since the checks above would also pass if every
        // level had one colour.
        Assert.NotEqual(ui.GetXPColor(level < 10 ? 10 : 9), ui.levelText.Color);
        // Two digits at least: 9 becomes "Lv.09", while 120 keeps its three.
        Assert.Equal("Lv." + level.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), ui.levelText.Value);
    }

    /// <summary>
    /// The fill is (exp - start) / (next - start): 500 / 2000 = 0.25. In the last case 3000 / 2000
    /// = 1.5 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 1500, 3000, 0.25f)]
    // The last level: no span to divide by, so the gauge shows full.
    [InlineData(5000, 5000, 5000, 1f)]
    [InlineData(1000, 4000, 3000, 1f)]
    public void The_gauge_fills_by_the_experience_within_the_level(int start, int exp, int next, float fill)
    {
        Show(With(more: Level(30, start, exp, next)));
        var bar = Profile.levelUI!.expGaugeBar!;
        Assert.Equal(fill, bar.FillAmount, 3);
        // On screen: the drawn part of the gauge, not just its setting.
        Frames(1);
        var r = bar.RectTransform.ScreenRect;
        // The gauge's command is picked out by its colour and by a size within one unit of its
        // rectangle; Single fails if another command looks the same.
        var drawn = Host.DrawList.Commands.Single(c => c.Color == bar.Color && Math.Abs(c.Size.X - r.Width) < 1 && Math.Abs(c.Size.Y - r.Height) < 1);
        // A command that is not filled horizontally draws its whole area, so it counts as 1.
        Assert.Equal(fill, drawn.Fill == FillMethod.Horizontal ? drawn.FillAmount : 1f, 3);
    }

    /// <summary>
    /// The limit in the answer is 1000, so 95 percent is 950, and that value already shows the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(949, false)]
    [InlineData(950, true)]
    public void Marbles_at_ninety_five_percent_of_the_limit_show_the_extension_button_and_only_then_open_it(long marbles, bool shown)
    {
        Show(With(marbles: marbles));
        Assert.Equal(shown, Profile.extMarbleButton!.SceneObject.ActiveSelf);
        Assert.Equal(marbles + "개", Profile.marble!.Value);
        // Called in both cases: at 949 the handler itself has to refuse, as the button's being
        // hidden does not stop this call.
        Profile.OBB_OnShowExtMarble();
        Assert.Equal(shown, Neighbours.Calls.Contains("popup " + pConst.Channel.ePOPUP_STEP.IsMarbleOver));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void Extension_money_shows_its_button_and_only_then_opens_the_money_over_step(long ext, bool shown)
    {
        Show(With(asset: ",\"extmoney\":" + ext));
        Assert.Equal(shown, Profile.extMoneyButton!.SceneObject.ActiveSelf);
        // With 0 the handler must do nothing, even when called past its hidden button.
        Profile.OBB_OnShowExtMoney();
        Assert.Equal(shown, Neighbours.Calls.Contains("popup " + pConst.Channel.ePOPUP_STEP.IsMoneyOver));
    }

    [Fact]
    public void The_panel_draws_the_nickname_level_and_the_four_amounts()
    {
        GameData.userInfo.SetNickName("맞고왕");
        // The amounts are cut to units of ten thousand: 25,000,000 in the safe reads 2500만냥, and
        // the default money of 1,000,000 reads 100만냥.
        Show(With(asset: ",\"extmoney\":0", more: Level(7, 0, 10, 100) + ",\"quiln_cash_info\":{\"amt_total\":12500}", marbles: 1234)
            .Replace("\"safe_money\":0", "\"safe_money\":25000000", StringComparison.Ordinal));
        Frames(1);
        foreach (var text in new[] { "맞고왕", "Lv.07", "100만냥", "1,234개", "2500만냥", "금고", "캐시 충전", "통장", "클래스머니" })
            Assert.Contains(text, Texts);
        Assert.Contains("12,500원", Texts);
    }

    [Theory]
    [InlineData(0, "non-class")]
    [InlineData(1, "class bank")]
    [InlineData(3, "class bank")]
    [InlineData(5, null)]
    public void The_class_money_button_opens_by_class(int classType, string? call)
    {
        Show(With());
        // Set after the lobby is built, so the click has to read the class at that moment and not
        // one kept from the build.
        GameData.userInfo.classType = (Definition.UserInfo.eCLASS_TYPE)classType;
        Profile.OnClickClassMoney();
        Assert.Equal(call is null ? [] : [call], _money.Calls);
    }

    [Fact]
    public void The_buttons_lead_to_their_features()
    {
        Show(With());
        (Action Click, pConst.Move Target)[] moves =
        [
            (Profile.OnClickMyInfo, pConst.Move.MyInfo), (Profile.OnSafeBox, pConst.Move.SafeBoxIn),
            (Profile.OnClickMoney, pConst.Move.StoreCard), (Profile.OnClickMarble, pConst.Move.MarbleWorld),
        ];
        // LastTarget holds just the latest move, so each click is checked before the next one.
        foreach (var (click, target) in moves)
        {
            click();
            Assert.Equal(target, TestServices.Moves.LastTarget);
        }
        Profile.OnClickPayBook();
        // Compares the whole list, which also proves that the four clicks before made no call
        // here.
        Assert.Equal(["paybook ALL"], _money.Calls);
    }
}
