/*
 * Walks one logged-in account through the lobby's money popups in a single long test and saves a
 * picture at each. The steps depend on each other: popups left by the login are handled first, and
 * CloseAll empties the popup list between screens so that a text awaited next cannot come from an
 * old popup. Some popups are reached by tapping labels and others are opened directly through the
 * popup lists. The seeded amounts decide most of the texts waited for.
 */
using Matgo.Core;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Visual.Money;

/// <summary>
/// The lobby's money screens drawn in a real window on the PC edition against an embedded
/// LocalServer, under artifacts/visual: the safe box with an amount and its toast, the automatic
/// notice, the lack-safe and refill popups, the bankbook's history and the class bank.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MoneyScreenshotTests(SharedWindow shared) : IDisposable
{
    private const string Device = "visual-money";
    private BootedProgram? _program;
    /// <summary>
    /// Assigned at the start of the test, before the first Shot.
    /// </summary>
    private RaylibWindow? _window;

    public void Dispose() => _program?.Dispose();

    private BootedProgram Program => _program!;

    private void Until(Func<bool> condition, string what, int settle = 12) => Program.FramesSettled(condition, what, settle);

    private void Shot(string name) => _window!.SaveScreenshot(Pictures.ArtifactPath("money-" + name + ".png"));

    private void CloseAll()
    {
        // Iterates over a copy, because closing a popup may take it out of popupList, and changing
        // a list during foreach throws.
        foreach (var p in PopupManager_0.Instance!.popupList.ToList()) p.popupObj?.GetComponent<Popup>()?.ClosePopup();
        Until(() => PopupManager_0.Instance!.popupList.Count == 0, "the popups closed", 4);
    }

    [VisualFact]
    public void The_safe_box_its_toast_the_notices_the_offers_the_bankbook_history_and_the_class_bank_are_drawn()
    {
        _window = shared.Window;
        _program = WindowScreen.Program(_window, "visual-money");
        var gsn = Program.GsnOf(Device);
        // The amounts return as texts, where 만 is 10,000 and 억 is 100,000,000: the paybook's
        // 50,000,000 is awaited as "5000만냥" and the class bank's 3,000,000 as "300만냥".
        Program.Server.Seed($$"""
            {"accounts":[{"gsn":{{gsn}},"money":350000000,"safe_money":120000000,"safe_money_limit":1000000000,"own_money_limit":2000000000,
              "safebox_end_date":"20270118000000","effects":[{"eff_code":"paybook_b","eff_value":50000000,"end_date":"20991231000000"},
              {"eff_code":"goldclass","eff_value":1},{"eff_code":"classbank","eff_value":3000000}],
              "grade_change":{"status":"up","change_safemoney":30000000} }
            ]}
            """);
        Program.Boot(new ProgramStart { Device = Device, ChainPopupsLeftOpen = true });
        // The lobby chain's own popups, in its order: the gold class ending today, then the grade change's notice.
        Until(() => Program.Shows("클래스 만료"), "the class extension");
        Program.Tap("닫기");
        Until(() => Program.Shows("금고 자동 입금 완료!"), "the automatic notice");
        Shot("safe-auto");
        Program.Tap("확인");
        Until(() => BootedProgram.LobbyReady(null), "the lobby", 20);
        CloseAll();

        Program.Tap("금고");
        Until(() => Program.Shows("입금하기"), "the safe box");
        // One key enters 2억, or 200,000,000. That is within the 350,000,000 held, and with the
        // 120,000,000 already in the box makes 320,000,000, under its limit of 1,000,000,000.
        Program.Tap("2");
        Until(() => Program.Shows("2억냥"), "the amount typed", 4);
        Shot("safe-box-amount");
        Program.Tap("입금하기");
        // Also waits for the please-wait text to go, which would otherwise cover the toast in the
        // picture.
        Until(() => Program.Shows("이 입금되었습니다.") && !Program.Shows("잠시만 기다려 주세요"), "the deposit's toast", 2);
        Shot("safe-box-toast");
        Until(() => !Program.Shows("이 입금되었습니다."), "the toast gone", 2);
        var safe = PopupManager_0.Instance!.popupList.Select(p => p.popupObj?.GetComponent<OutGameSafe>()).Last(s => s is not null)!;
        // Taken before closing, because closing the safe reloads the lobby and LobbyReady needs
        // the old instance to tell the new one from it.
        var lobby = MobChannelScene.Instance;
        safe.OBB_OnClose();
        Until(() => BootedProgram.LobbyReady(lobby), "the lobby reloaded", 20);
        CloseAll();

        ChannelMoneyPopupList.Instance!.OpenChannelMoneyLackSafe([QTLDivMoney.getDivMoneyString(100_000_000, 2, true, QTLDivMoney.MONEY_TYPE.GOLD)]);
        Until(() => Program.Shows("금고 열기"), "the lack-safe offer");
        Shot("lack-safe");
        CloseAll();

        // The refill is set straight in the client's user data, so the offer can be opened without
        // the account having run out of money.
        GameData.userInfo.freeRefillCount = 2;
        GameData.userInfo.freeRefillMoney = 1_000_000;
        ChannelPopupList_0.Instance!.OnOpenAutoPopup(Step.IsFreeRefillNew, false);
        Until(() => Program.Shows("리필 받기"), "the refill offer");
        Shot("refill");
        CloseAll();

        Program.Tap("통장");
        Until(() => Program.Shows("출금내역") && Program.Shows("5000만냥"), "the bankbook");
        // The key 3 stands for 3만, or 30,000, which the history must later list as "-3만냥".
        Program.Tap("3");
        Program.Tap("출금하기");
        Until(() => Program.Shows("출금 확인"), "the confirmation", 3);
        Program.Tap("출금하기");
        Until(() => Program.Shows("출금 완료"), "the result");
        // Read again here, since the lobby was reloaded after the safe box and the earlier
        // reference is out of date.
        lobby = MobChannelScene.Instance;
        Program.Tap("확인");
        Until(() => BootedProgram.LobbyReady(lobby), "the lobby reloaded", 20);
        CloseAll();
        Program.Tap("통장");
        Until(() => Program.Shows("출금내역") && !Loading_0.IsLoading(), "the bankbook again");
        Program.Tap("출금내역");
        Until(() => Program.Shows("-3만냥"), "the history");
        Shot("paybook-history");
        CloseAll();

        Program.Tap("클래스머니");
        Until(() => Program.Shows("받기") && Program.Shows("300만냥"), "the class bank");
        Shot("class-bank");
    }
}
