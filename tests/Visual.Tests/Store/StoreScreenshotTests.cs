/*
 * Seeds an account, its time bonus and two hot deals on the embedded server, logs in and goes
 * through the store's tabs, saving a picture of each page. The path is the same on both editions:
 * Boot, then Open for the store scene, then Select for a tab, then Pictured or Shot. Open has to
 * come before Select, because the tab strip exists only in the store. The editions differ in the
 * Store value given at start, and the expected bonus step follows from the seconds seeded.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;
using Status = Matgo.Game.OutGame.Store.TimeBonusUnlimitLottery_0.UNLIMIT_LOTTERY_STATUS;

namespace Matgo.Tests.Visual.Store;

/// <summary>
/// The store scene drawn in a real window after a real login, on both editions: the main page at
/// "1/3" with the time bonus in each step, hot deals at 90/100 and 100/100, a sub-menu with "전체",
/// the class page, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoreScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    /// <summary>
    /// A null Store starts the PC edition and GOOGLE_PLAY the phone one. The account is looked up
    /// by the same device name that logs in; with another name the seeded rows would belong to
    /// someone else.
    /// </summary>
    private void Boot(bool pc, int bonusSeconds)
    {
        _program = WindowScreen.Program(Window, "visual-store");
        var me = _program.GsnOf("visual-store");
        // Both deals began an hour ago and end later, in 48 and 20 hours, so both are running. The
        // first has 10 of 100 left, the second none.
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"money":123456789,"dia_cnt":800}],
             "time_bonus":[{"gsn":{{me}},"remaining_seconds":{{bonusSeconds}}}],
             "hotdeals":[{"hotdeal_id":1,"goods_id":104,"ready":100,"sold":90,"starts_seconds_ago":3600,"ends_in_seconds":172800},
                         {"hotdeal_id":2,"goods_id":105,"ready":100,"sold":100,"starts_seconds_ago":3600,"ends_in_seconds":72000}]}
            """);
        _program.Boot(new ProgramStart { Store = pc ? null : "GOOGLE_PLAY", Device = "visual-store" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        _program.Settle(5);
    }

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>The screen saved once every goods picture asked for has arrived, with each of them drawn.</summary>
    private void Pictured(string name)
    {
        // Goods pictures arrive while frames run, so the shot has to wait for them.
        _program!.PicturesArrived();
        Shot(name);
        // The check reads the saved file back, so it can only follow Shot.
        PictureBlocks.AssertNone(Pictures.ArtifactPath(name + ".png"));
    }

    /// <summary>
    /// A selected tab index of 0 or more shows that the store has picked its first tab; until then
    /// its contents are not ready to be read.
    /// </summary>
    private void Open(pConst.Move target)
    {
        QRVHandle.ChangeScene(target);
        Until(() => StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading());
        _program!.Settle(12);
    }

    private void Select(int tab)
    {
        StoreTab_0.Instance!.SelectTab(tab);
        _program!.Settle(12);
    }

    [VisualFact]
    public void The_main_page_hot_deals_sub_menu_and_class_page_are_drawn_on_the_phone_edition()
    {
        // 3661 seconds is one hour, one minute and one second, long enough for the first step.
        Boot(pc: false, bonusSeconds: 3661);
        Open(pConst.Move.Store);
        var widget = EngineObject.FindObjectsOfType<TimeBonusUnlimitLottery>().First(w => w.IsAlive);
        Assert.Equal(Status.Step1, widget.nowStatus);
        // The value holds the raw markup: the page number in the normal colour and the total of 3
        // in a fainter one.
        Assert.Equal("1<color=#ffffff55>/3</color>", EngineObject.FindObjectsOfType<StoreMainGoodsList>().First(l => l.IsAlive).indexText!.Value);
        Pictured("store-main-phone");

        // At 599 seconds, one below ten minutes, the widget moves to its second step. The new time
        // is set before StartTimer, which makes the widget take it up.
        GameData.gameInfo.unlimitLotteryRemainingTime = 599;
        widget.StartTimer();
        _program!.Settle(4);
        Assert.Equal(Status.Step2, widget.nowStatus);
        Shot("store-timebonus-almost");
        Select(StoreShared.Instance.hotDealTab);
        // 100 ready less 90 sold leaves the 10 shown; the deal with 100 sold shows SOLD OUT.
        Assert.Contains("10개", _program.Texts);
        Assert.Contains("SOLD OUT", _program.Texts);
        Pictured("store-hotdeal-phone");
        Select(StoreShared.Instance.cardTab);
        Assert.Contains("전체", _program.Texts);
        Pictured("store-submenu-phone");
        Select(StoreShared.Instance.classTab);
        Assert.Contains("골드 클래스", _program.Texts);
        Pictured("store-class-phone");
    }

    [VisualFact]
    public void The_main_page_with_a_ready_time_bonus_and_the_class_page_are_drawn_on_the_pc_edition()
    {
        // With no seconds remaining the bonus is ready at once, which is the third step.
        Boot(pc: true, bonusSeconds: 0);
        Open(pConst.Move.Store);
        Assert.Equal(Status.Step3, EngineObject.FindObjectsOfType<TimeBonusUnlimitLottery>().First(w => w.IsAlive).nowStatus);
        Pictured("store-main-pc");
        Select(StoreShared.Instance.hotDealTab);
        Pictured("store-hotdeal-pc");
        Select(StoreShared.Instance.classTab);
        Pictured("store-class-pc");
    }
}
