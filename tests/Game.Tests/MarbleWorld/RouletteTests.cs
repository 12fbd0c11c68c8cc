/*
 * Plays the roulette without a screen. Scene builds it, seeds its random source and feeds it the
 * prize list; a play answer then starts the spin with the slot already drawn, and a tap, a direct
 * click or the countdown stops the wheel, taking the state from START through RESULT to RESET. The
 * tests step frames and compare the wheel's angle with SlotAt, their own reckoning of the slot,
 * then check lights, texts and settings. The turning sums and the answer readers are also called
 * without a scene.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MiniGame;
using Matgo.Game.Art.Ui;
using Xunit;

namespace Matgo.Tests.Game.MarbleWorld;

/// <summary>
/// The roulette headless: the wheel always rests inside the drawn slot after its bounded turn, from any angle and any
/// stop instant, by a tap or by the countdown; only the drawn pan lights; the top effect only for the last prize; a
/// release during the result does nothing; the rule's dia test and the answer codes.
/// </summary>
[Collection(MarbleWorldCollection.Name)]
public sealed class RouletteTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly EngineHost _host;

    public RouletteTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    private static VushiVushiBangBangShared Shared => VushiVushiBangBangShared.Instance;

    /// <summary>
    /// Lists two games: 7 pays 100,000 times the slot number, and 11, the dia chance, three times
    /// that, so the top prizes are 600,000 and 1,800,000. The description is a parameter so that a
    /// refused one can be tried.
    /// </summary>
    private static string Info(string descr = "2,3")
    {
        static string Rows(int m) => string.Join(",", Enumerable.Range(1, 6).Select(r => "{\"mini_game_d_srl\":" + r + ",\"money\":" + r * 100000 * m + "}"));
        return "{\"result\":1,\"value\":{\"mini_game_info\":[{\"mini_game_srl\":7,\"marble_cnt\":1,\"minigame_descr\":\"\",\"mini_game_d_info\":[" + Rows(1)
            + "]},{\"mini_game_srl\":11,\"marble_cnt\":1,\"minigame_descr\":\"" + descr + "\",\"mini_game_d_info\":[" + Rows(3) + "]}]}}";
    }

    /// <summary>
    /// Names the game and the drawn slot, where the wheel then has to land. It leaves one dia,
    /// which the dia-chance test relies on to lose the chance.
    /// </summary>
    private static string Play(int serial, int slot) =>
        "{\"result\":1,\"value\":{\"mini_game_use\":{\"result_code\":1,\"mini_game_srl\":" + serial + ",\"mini_game_d_srl\":" + slot
        + "},\"asset_info\":{\"cur_money\":5000000,\"own_money_limit\":100000000,\"marble_cnt\":9,\"dia_cnt\":1}}}";

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _host.Frame(Dt, default);
    }

    /// <summary>
    /// The seeded random source goes in before the first answer, so a case lands the same way on
    /// each run.
    /// </summary>
    private VushiVushiBangBangUI Scene(int seed)
    {
        MiniGamePopupList.RegisterTemplates();
        VushiVushiBangBangLayout.Build(special: false);
        Frames(1);
        var ui = VushiVushiBangBangScene.Instance!.vushivushiUIManager!;
        ui.roulette!.random = new Random(seed);
        VushiVushiBangBangScene.Instance.ResponseVushiVushiBangBangInfo("", Info());
        return ui;
    }

    /// <summary>The slot under the pointer at a wheel angle: slot d spans 60 degrees round 30 - 60·d.</summary>
    private static int SlotAt(float angle)
    {
        // In C# the remainder of a negative number is not positive, so 360 is added and the
        // remainder taken again to reach 0 to 360.
        var a = ((30 - angle) % 360 + 360) % 360;
        // Half a slot is added so that a slot's middle falls inside its step: at 270 degrees a is
        // 120, (120 + 30) / 60 is 2.5, and the slot is 2. A 0 stands for slot 6.
        return (int)MathF.Floor((a + 30) / 60) % 6 is var s && s == 0 ? 6 : s;
    }

    [Theory]
    [InlineData(false, VushiVushiBangBangVushiController.MOBILE_VUSHI_Y)]
    [InlineData(true, VushiVushiBangBangVushiController.PC_VUSHI_Y)]
    public void The_normal_mascot_stands_at_its_editions_height_and_the_buttons_take_each_states_look(bool pc, float y)
    {
        QTL_Environment_0.Instance.storeType = pc ? eSTORE_TYPE.QUILN_STORE : eSTORE_TYPE.GOOGLE_PLAY;
        var ui = Scene(1);
        Frames(2);
        var mascots = ui.vushiController!;
        Assert.False(mascots.isSmallVushi);
        Assert.Same(mascots.normalVushi, ui.vushi);
        Assert.True(mascots.normalVushi!.SceneObject.ActiveSelf && !mascots.smallVushi!.SceneObject.ActiveSelf);
        // The PC height needs both the store type and a standalone Windows build; elsewhere the PC
        // case expects the mobile height too.
        Assert.Equal(pc && BuildEnv.isSTANDALONE_WIN ? y : VushiVushiBangBangVushiController.MOBILE_VUSHI_Y, mascots.normalVushi.SceneObject.RectTransform!.AnchoredPosition.Y);
        // Switching to the small mascot must also move ui.vushi to it and hide the normal one.
        mascots.InitVushi(true);
        Assert.Same(mascots.smallVushi, ui.vushi);
        Assert.False(mascots.normalVushi.SceneObject.ActiveSelf);

        var b = ui.button!;
        Assert.Same(b.normalButtonStyle!.sprite, b.imgStartButton!.Sprite);
        Assert.Equal(b.normalButtonStyle.position, b.txtStartButton!.Transform.LocalPosition);
        // A play answer changes the button's text, picture, colour and text position together.
        VushiVushiBangBangScene.Instance!.ResponseVushiVushiBangBangResult("", Play(7, 2));
        Assert.Equal(("스톱하기", b.startButtonStyle!.sprite, b.startButtonStyle.textColor, b.startButtonStyle.position),
            (b.txtStartButton.Value, b.imgStartButton.Sprite, b.txtStartButton.Color, b.txtStartButton.Transform.LocalPosition));
    }

    [Fact]
    public void From_any_angle_the_stop_turns_385_to_1059_degrees_and_rests_inside_the_slot_never_on_a_border()
    {
        var random = new Random(54);
        for (var i = 0; i < 5000; i++)
        {
            var z = (float)(random.NextDouble() * 360);
            // The upper bound is exclusive, so d runs from 1 to 6.
            var d = random.Next(1, 7);
            var a = VushiVushiBangBangRoulette.DrawLanding(d, random);
            var (by, seconds) = VushiVushiBangBangRoulette.StopTurn(z, a);
            // The turn is negative, so its sign is changed for the check: more than one full turn
            // and less than three.
            Assert.InRange(-by, 385, 1059.999f);
            Assert.InRange(seconds, 3, 8);
            var rest = ((z + by) % 360 + 360) % 360;
            // The signed distance from the slot's middle, between -180 and 180. Slot 2 has its
            // middle at -90: a rest at 272 is 362 away, which comes down to 2.
            var fromMiddle = ((rest - (30 - 60 * d)) % 360 + 540) % 360 - 180;
            // A border lies 30 degrees from the middle, so a rest between -9 and 5 stays at least
            // 21 clear of it. The thousandths allow for float rounding.
            Assert.InRange(fromMiddle, -9.001f, 5.001f);
            Assert.Equal(d, SlotAt(rest));
        }
    }

    /// <summary>
    /// The stops range from the first instant to 14 s, when the countdown is already showing.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0f, 1)]
    [InlineData(6, 0.7f, 2)]
    [InlineData(3, 2.3f, 3)]
    [InlineData(4, 9.6f, 4)]
    [InlineData(2, 14.0f, 5)]
    public void A_tap_at_any_instant_of_the_spin_lands_in_the_drawn_slot_and_lights_only_its_pan(int slot, float stopAfter, int seed)
    {
        var ui = Scene(seed);
        VushiVushiBangBangScene.Instance!.ResponseVushiVushiBangBangResult("", Play(7, slot));
        Assert.Equal(eMG_VUSHIVUSHI_STATE.START, Shared.vushivushiState);
        Assert.Equal(5_000_000, GameData.assetInfo.currMoney);
        Frames((int)(stopAfter / Dt));
        // Angle is not brought back to 0 to 360, so the difference taken below counts full turns;
        // NormalizedAngle serves where only the slot matters.
        var before = ui.roulette!.Angle;
        ui.startBtn!.StartButton("Down");
        ui.startBtn.StartButton("Up");
        Assert.Equal(eMG_VUSHIVUSHI_STATE.RESULT, Shared.vushivushiState);
        // A release while the wheel slows does nothing more.
        ui.startBtn.StartButton("Up");
        // The stop takes 3 to 8 s: the frames go on while the wheel turns.
        for (var i = 0; i < 8.2f / Dt && ui.roulette.IsTurning; i++) Frames(1);
        Assert.False(ui.roulette.IsTurning);
        Assert.InRange(before - ui.roulette.Angle, 385, 1060);
        Assert.Equal(slot, SlotAt(ui.roulette.NormalizedAngle));
        // Slots count from 1 and pans from 0, so slot 6 lights pan 5 and no other.
        Assert.Equal([slot - 1], ui.reward!.panList.Select((p, i) => (p, i)).Where(x => x.p.IsLit).Select(x => x.i));
        Assert.True(ui.result!.objResult!.ActiveSelf);
        Assert.Equal(slot == 6, ui.result.aniBigReward!.ActiveSelf);
        // Looked for among the texts drawn in the frame, so a text that was set but not shown
        // would fail.
        Assert.Contains(Choice3KwangMoneyTable.MoneyText(slot * 100_000) + " 당첨!!", _host.DrawList.Texts());
        // The prize's picture, on the frame's draw list.
        Assert.Same(PopupSprites.PrizeCoins(slot), ui.result.imgResultIcon!.Sprite);
        Assert.Contains(_host.DrawList.Commands, c => c.Texture?.Name == "ui/prize_coins_" + slot);
        Assert.Same(ui.button!.resultButtonStyle!.sprite, ui.button.imgStartButton!.Sprite);
        Frames((int)(3.2f / Dt));
        Assert.Equal(eMG_VUSHIVUSHI_STATE.RESET, Shared.vushivushiState);
        Assert.DoesNotContain(ui.reward.panList, p => p.IsLit);
        Assert.True(VushiVushiBangBangScene.Instance.keyBackClick);
    }

    [Fact]
    public void Untouched_the_countdown_shows_5_to_0_and_stops_the_wheel_as_a_tap_would()
    {
        var ui = Scene(9);
        VushiVushiBangBangScene.Instance!.ResponseVushiVushiBangBangResult("", Play(7, 5));
        // Just short of 10 s the timer is still hidden; three frames later it shows 5.
        Frames((int)(9.9f / Dt));
        Assert.False(ui.txtTimer!.SceneObject.ActiveSelf);
        var counts = new List<string>();
        Frames(3);
        for (var i = 0; i < 6; i++)
        {
            counts.Add(ui.txtTimer.Value);
            // No second passes after the last reading, so the 0 is seen before the wheel stops;
            // two more frames then bring RESULT.
            if (i < 5) Frames((int)(1f / Dt));
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], counts);
        Frames(2);
        Assert.Equal(eMG_VUSHIVUSHI_STATE.RESULT, Shared.vushivushiState);
        for (var i = 0; i < 8.2f / Dt && ui.roulette!.IsTurning; i++) Frames(1);
        Assert.Equal(5, SlotAt(ui.roulette!.NormalizedAngle));
        Assert.True(ui.reward!.panList[4].IsLit);
    }

    [Fact]
    public void The_dia_chance_tests_its_own_top_prize_and_too_few_dia_turn_it_off()
    {
        // The switch and the 2 dia must be in place before Scene, since the chance is expected to
        // be on as soon as it returns.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_VUSHIVUSHIBANGBANG_DIACHANCE, true);
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 2 });
        var ui = Scene(1);
        Assert.True(Shared.IsDiaChance);
        Assert.Equal("다이아2개+구슬1개 차감", ui.button!.txtExpense!.Value);
        // A separate asset object leaves the game's own untouched. Room for 600,000 would hold
        // game 7's top prize but not the dia chance's 1,800,000, hence OverMoney; a limit equal to
        // the prize is enough to play.
        var a = new Definition.AssetInfo();
        a.Apply(new AssetFields { marbleCnt = 1, currMoney = 0, limitMoney = 600_000 });
        Assert.Equal(Choice3KwangScene.StartStep.OverMoney, VushiVushiBangBangUI.StepOf(Shared, a));
        a.Apply(new AssetFields { limitMoney = 1_800_000 });
        Assert.Equal(Choice3KwangScene.StartStep.Play, VushiVushiBangBangUI.StepOf(Shared, a));
        a.Apply(new AssetFields { marbleCnt = 0 });
        Assert.Equal(Choice3KwangScene.StartStep.LackMarble, VushiVushiBangBangUI.StepOf(Shared, a));
        // A dia-chance play leaves one dia: the reset takes the chance away and clears the switch.
        VushiVushiBangBangScene.Instance!.ResponseVushiVushiBangBangResult("", Play(11, 2));
        ui.OnGameStartClick();
        // Covers the longest stop of 8 s and the three seconds or so of the result.
        Frames((int)(11.5f / Dt));
        Assert.Equal(eMG_VUSHIVUSHI_STATE.RESET, Shared.vushivushiState);
        Assert.False(Shared.IsDiaChance);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_VUSHIVUSHIBANGBANG_DIACHANCE));
        Assert.Equal("구슬1개 차감", ui.button.txtExpense.Value);
    }

    /// <summary>
    /// Games 13 and 6 are not in Info, which lists 7 and 11; slots 0 and 7 lie just outside 1 to 6.
    /// </summary>
    [Theory]
    [InlineData(13, "BB013")]
    [InlineData(6, "BB013")]
    [InlineData(0, "BB017")]
    [InlineData(7, "BB017")]
    public void A_play_answer_of_another_game_or_slot_leads_to_the_lobby(int serialOrSlot, string code)
    {
        VushiVushiBangBangAnswers.ReadInfo(Info(), Shared);
        // The expected code decides whether the number is used as a game or as a slot of game 7.
        var json = code == "BB013" ? Play(serialOrSlot, 1) : Play(7, serialOrSlot);
        // 77 differs from the answer's 5,000,000, so money stored before the checks would show.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => VushiVushiBangBangAnswers.ReadPlay(json, Shared)).ErrorCode);
        Assert.Equal(77, GameData.assetInfo.currMoney);
        // A description with one number instead of two is refused when the list is read, before a
        // play.
        Assert.Equal("BB016", Assert.Throws<QTLAssertException>(() => VushiVushiBangBangAnswers.ReadInfo(Info("3"), Shared)).ErrorCode);
    }
}
