/*
 * Exercises the safe box popup and the notices around it by calling their handlers and reading the
 * resulting state. Open places a preset in the shared channel state, replaces the popup's send
 * delegate and runs a frame; Press then types, and a captured receiver is fed hand-written JSON to
 * play the server. GameData.assetInfo and ChannelShared.Instance are static, so balances and
 * presets must be set before a popup's start step reads them. Later tests cover the toast, the
 * offer to use safe money and the automatic deposit notice.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using UNIT = Matgo.Game.OutGame.Channel.Money.OutGameSafe_0.UNIT_TYPE;
using TAB = Matgo.Game.OutGame.Channel.Money.OutGameSafe_0.TAB;

namespace Matgo.Tests.Game.Money;

/// <summary>The safe box's keypad, its request and its toast, opened as the lobby opens it.</summary>
[Collection(UiCollection.Name)]
public sealed class SafeBoxTests : UiTestBase
{
    /// <summary>
    /// One 억. It fits in an int, which is why the expected units below can be cast without loss.
    /// </summary>
    private const long Uk = 100_000_000;
    /// <summary>
    /// Opening the safe sends nothing, so tests can count the whole list.
    /// </summary>
    private readonly List<(string Path, JsonDictionary? Param)> _sent = new();
    private QRVManager.delegateBusinessContents? _answer;

    /// <summary>
    /// The connection flag is static and one test switches it off, so it is set again for every
    /// test.
    /// </summary>
    public SafeBoxTests()
    {
        ChannelManualPopupTemplates.Register();
        Connection.IsConnected = true;
    }

    /// <summary>
    /// Limits default to long.MaxValue, which leaves the room unbounded unless a test is about it.
    /// </summary>
    private static void Assets(long carried, long safe, long carriedLimit = long.MaxValue, long safeLimit = long.MaxValue)
    {
        var a = GameData.assetInfo;
        a.Apply(new AssetFields { currMoney = carried, safeBoxMoney = safe, limitMoney = carriedLimit, limitSafeBoxMoney = safeLimit });
    }

    /// <summary>
    /// Opens the safe on the tab that the target asks for. The sender is installed before Frame,
    /// and the preset is stored before the popup exists because its start step takes it over.
    /// </summary>
    private OutGameSafe Open(pConst.Move target, UNIT unitType = UNIT.UK, long preset = 0)
    {
        ChannelShared.Instance.safeBoxMoney = preset;
        // The unit kind comes with the layout: set before the start step reads it.
        var popup = ChannelMoneyPopupList.Instance!.OpenChannelSafe(target, null)!;
        popup.unitType = unitType;
        popup.send = (path, param, receiver) =>
        {
            _sent.Add((path, param));
            _answer = receiver;
        };
        Frame();
        return popup;
    }

    /// <summary>
    /// Plays a space-separated key string: U, B, M and C call the unit, back, max and reset
    /// handlers, and anything else goes to Add as a digit.
    /// </summary>
    private static void Press(OutGameSafe safe, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            switch (k)
            {
                case "U": safe.OBB_UnitBtn(); break;
                case "B": safe.OBB_BackBtn(); break;
                case "M": safe.OBB_MaxBtn(); break;
                case "C": safe.OBB_InitBtn(); break;
                default: safe.Add(k); break;
            }
    }

    /// <summary>
    /// The one button, and its handler OBB_DepositBtn, serves withdrawals as well as deposits,
    /// depending on the tab.
    /// </summary>
    private static bool RequestEnabled(OutGameSafe safe) => safe.depositButton!.Clickable!.Enabled;

    /// <summary>
    /// An amount is bounded by the source balance and by the room in the target, and a cut always
    /// leaves the unit at 1. With 350,000,000 carried, "5" means 500,000,000 and is cut; a
    /// following 0 would make 3,500,000,000 and is cut back again. In "9 U" the cut has already
    /// switched to single 냥, so U goes to 억. Typing single 냥 stops at eighteen nines, since a
    /// nineteenth would pass the 64-bit maximum of about 9.22 * 10^18.
    /// </summary>
    public static TheoryData<string, long[], pConst.Move, UNIT, long, string, TAB, long, int> Keypad() => new()
    {
        // name; carried, safe, carried limit, safe limit; tab asked; unit kind; preset; keys; tab shown, amount, unit
        { "a deposit preset is cut to the room left in the safe", [500, 50, long.MaxValue, 100], pConst.Move.SafeBoxIn, UNIT.UK, 70, "", TAB.DEPOSITTAB, 50, 1 },
        { "a withdrawal preset is cut to the safe money", [500, 40, long.MaxValue, 100], pConst.Move.SafeBoxOut, UNIT.UK, 70, "", TAB.WITHDRAWTAB, 40, 1 },
        { "nothing carried opens the withdraw tab", [0, 40, long.MaxValue, 100], pConst.Move.SafeBoxIn, UNIT.UK, 0, "", TAB.WITHDRAWTAB, 0, 1 },
        { "a balance of a full unit counts in 억", [2 * Uk, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "1", TAB.DEPOSITTAB, Uk, (int)Uk },
        { "the 만 layout counts in 만", [50_000, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.MAN, 0, "3", TAB.DEPOSITTAB, 30_000, 10_000 },
        { "a balance below the unit counts in single 냥", [9_999, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.MAN, 0, "7", TAB.DEPOSITTAB, 7, 1 },
        { "a leading 0 stays 0", [Uk, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "0 0", TAB.DEPOSITTAB, 0, (int)Uk },
        { "5 units asked of three and a half are cut to the carried money", [350_000_000, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "5", TAB.DEPOSITTAB, 350_000_000, 1 },
        { "the 0 after the cut is cut back", [350_000_000, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "5 0", TAB.DEPOSITTAB, 350_000_000, 1 },
        { "backspace on one digit resets and recomputes the unit", [350_000_000, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "U 3 B", TAB.DEPOSITTAB, 0, (int)Uk },
        { "backspace drops the last digit", [Uk, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "U 4 2 B", TAB.DEPOSITTAB, 4, 1 },
        { "the unit button below the unit keeps single 냥", [9_999, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.MAN, 0, "U", TAB.DEPOSITTAB, 0, 1 },
        { "one press of the unit button chooses single 냥", [Uk, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "U", TAB.DEPOSITTAB, 0, 1 },
        { "a cut amount is in single 냥, so the unit button then chooses the unit", [Uk, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "9 U", TAB.DEPOSITTAB, 0, (int)Uk },
        { "two presses return to the unit", [Uk, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "U U", TAB.DEPOSITTAB, 0, (int)Uk },
        { "max takes the source and the room", [900, 0, long.MaxValue, 600], pConst.Move.SafeBoxIn, UNIT.UK, 0, "M", TAB.DEPOSITTAB, 600, 1 },
        { "twenty digits never leave 64 bits", [long.MaxValue, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "U 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9", TAB.DEPOSITTAB, 999_999_999_999_999_999, 1 },
        { "twenty digits in 억 are cut to the balance", [long.MaxValue, 0, long.MaxValue, long.MaxValue], pConst.Move.SafeBoxIn, UNIT.UK, 0, "9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9", TAB.DEPOSITTAB, long.MaxValue, 1 },
        { "a safe over its limit leaves no room to deposit", [Uk, 150, long.MaxValue, 100], pConst.Move.SafeBoxIn, UNIT.UK, 0, "5", TAB.DEPOSITTAB, 0, 1 },
        { "carried money over its limit leaves no room to withdraw", [150, 500, 100, long.MaxValue], pConst.Move.SafeBoxOut, UNIT.UK, 0, "M", TAB.WITHDRAWTAB, 0, 1 },
        { "a preset into a safe over its limit is dropped", [500, 150, long.MaxValue, 100], pConst.Move.SafeBoxIn, UNIT.UK, 70, "", TAB.DEPOSITTAB, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Keypad))]
    public void The_keypad_asks_only_for_what_the_balances_allow(string name, long[] balances, pConst.Move target, UNIT unitType, long preset, string keys,
        TAB tab, long amount, int unit)
    {
        // The array holds carried money, safe money, carried limit and safe limit, in that order.
        Assets(balances[0], balances[1], balances[2], balances[3]);
        var safe = Open(target, unitType, preset);
        Press(safe, keys);
        // Compares the three values in one go so that a failure names the row and shows what the
        // safe really held.
        Assert.True((tab, amount, unit) == (safe.tab, safe.Amount, safe.unit), $"{name}: {(safe.tab, safe.Amount, safe.unit)}");
        Assert.Equal(amount > 0, RequestEnabled(safe));
        // Opening uses the preset up, so a later visit to the safe does not start with an old
        // amount.
        Assert.Equal(0, ChannelShared.Instance.safeBoxMoney);
        // A request is sent for a positive amount only.
        safe.OBB_DepositBtn();
        Assert.Equal(amount > 0 ? 1 : 0, _sent.Count);
    }

    /// <summary>
    /// Builds a server answer for either direction; key and member have to name the same one. The
    /// limits 9000 and 8000 differ from those the tests start with, so an update that skips them is
    /// noticed.
    /// </summary>
    private static string Answer(string key, string member, int code, long cur, long safe) =>
        "{\"result\":1,\"key\":\"" + key + "\",\"value\":{\"" + member + "\":{\"result_code\":" + code + ",\"cur_money\":" + cur +
        ",\"own_money_limit\":9000,\"safe_money\":" + safe + ",\"safe_money_limit\":8000,\"safebox_remain_date\":\"3\"}}}";

    /// <summary>
    /// Both balances are under one 억, so "4 0 0" types 400 in single 냥. The answer's 600 and 700
    /// match 1000 - 400 and 300 + 400, and closing reloads the lobby only because this move changed
    /// the balances.
    /// </summary>
    [Fact]
    public void A_deposit_updates_the_balances_keeps_the_popup_open_with_its_toast_and_closing_reloads_the_lobby()
    {
        Assets(1000, 300, 5000, 2000);
        var safe = Open(pConst.Move.SafeBoxIn);
        Press(safe, "4 0 0");
        safe.OBB_DepositBtn();
        var (path, param) = Assert.Single(_sent);
        Assert.Equal(("user/safebox_deposit", 400L), (path, param!.GetLong("deposit_money")));

        _answer!("url", Answer("RES_SAFEBOX_DEPOSIT", "safebox_deposit", 1, 600, 700));
        Frame(count: 3);
        Assert.Equal((600L, 700L, 9000L, 8000L), (GameData.assetInfo.currMoney, GameData.assetInfo.safeBoxMoney, GameData.assetInfo.limitMoney, GameData.assetInfo.limitSafeBoxMoney));
        Assert.True(safe.IsAlive);
        // The keypad is back at 0 while the popup stays open, ready for another request against
        // the new balance.
        Assert.Equal(("0", "600냥"), (safe.assetString, safe.curAssetUI!.Value));
        // The safe popup is still in the list, so the toast is found by its component and not by
        // its position.
        var toast = Manager.popupList.Select(p => p.popupObj!.GetComponent<SafeNotify>()).Single(t => t is not null)!;
        Assert.Equal("<color=#eb6100>400냥</color>이 입금되었습니다.", toast.label!.Value);

        safe.OBB_OnClose();
        Assert.Equal(["ChangeScene(Channel, forced)"], TestServices.Moves.Calls);
    }

    [Fact]
    public void Closing_without_a_move_reloads_nothing_and_nothing_is_sent_while_the_connection_is_down()
    {
        Assets(1000, 300, 5000, 2000);
        var safe = Open(pConst.Move.SafeBoxIn);
        Press(safe, "U 5");
        // Dropped only after an amount is entered, so the missing request is due to the connection
        // and not to a zero amount.
        Connection.IsConnected = false;
        safe.OBB_DepositBtn();
        Assert.Empty(_sent);
        safe.OBB_OnClose();
        Assert.Empty(TestServices.Moves.Calls);
    }

    /// <summary>
    /// The checks run from the outside in: unparsable text, a result of 0, an unknown key, a value
    /// that is missing or no object, and last a withdrawal entry that is no object or carries code
    /// 0. Each stage has its own code, so the code tells how far the answer was read.
    /// </summary>
    [Theory]
    [InlineData("not json", "SG001")]
    [InlineData("""{"result":0}""", "SG002")]
    [InlineData("""{"result":1,"key":"RES_OTHER","value":{}}""", "SG003")]
    [InlineData("""{"result":1,"key":"RES_SAFEBOX_WITHDRAW"}""", "SG004")]
    [InlineData("""{"result":1,"key":"RES_SAFEBOX_WITHDRAW","value":[1]}""", "SG004")]
    [InlineData("""{"result":1,"key":"RES_SAFEBOX_WITHDRAW","value":{"safebox_withdraw":"moved"}}""", "SG006")]
    [InlineData("""{"result":1,"key":"RES_SAFEBOX_WITHDRAW","value":{"safebox_withdraw":{"result_code":0}}}""", "SG006")]
    public void A_bad_answer_asserts_to_the_lobby_and_changes_nothing(string answer, string code)
    {
        Assets(1000, 300, 5000, 2000);
        var safe = Open(pConst.Move.SafeBoxOut);
        Press(safe, "U 5");
        safe.OBB_DepositBtn();
        // The error is thrown out of the receiver itself, so the balance checks below see the
        // state exactly as the failed answer left it.
        var e = Assert.Throws<QTLAssertException>(() => _answer!("url", answer));
        Assert.Equal(code, e.ErrorCode);
        Assert.Equal((1000L, 300L), (GameData.assetInfo.currMoney, GameData.assetInfo.safeBoxMoney));
        Assert.False(safe.isAssetChanged);
    }

    /// <summary>
    /// The second request asks for another amount and type, so the unchanged label and the single
    /// WITHDRAW callback prove it was dropped, not queued.
    /// </summary>
    [Fact]
    public void The_toast_drops_a_second_request_while_open_and_closes_after_its_time()
    {
        var list = ChannelMoneyPopupList.Instance!;
        var closed = new List<SAFENOTIFY_TYPE>();
        var toast = list.OpenChannelSafeNoti(12_345, SAFENOTIFY_TYPE.WITHDRAW, closed.Add)!;
        toast.ShowNotify(99, SAFENOTIFY_TYPE.DEPOSIT, closed.Add);
        Assert.Equal("<color=#eb6100>1만 2345냥</color>이 출금되었습니다.", toast.label!.Value);
        // The toast is still open at 0.75 and closed by 1.15 in total, which brackets its display
        // time without fixing it exactly.
        Run(0.75f);
        Assert.True(toast.open);
        Run(0.4f);
        Assert.Equal([SAFENOTIFY_TYPE.WITHDRAW], closed);
        Assert.False(toast.open);
        // The callback fires when closing begins; the object itself goes away some frames later.
        Frame(count: 12);
        Assert.False(toast.IsAlive);
    }

    [Fact]
    public void Dismissing_the_lack_safe_offer_clears_the_preset_and_following_it_opens_the_withdraw_tab()
    {
        ChannelShared.Instance.safeBoxMoney = 600;
        var list = ChannelMoneyPopupList.Instance!;
        var offer = list.OpenChannelMoneyLackSafe(["1000냥"])!;
        // Goes through the button's own click event instead of a handler, so the wiring is tested
        // too.
        offer.closeBtn!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(0, ChannelShared.Instance.safeBoxMoney);

        // Set again because dismissing the first offer has cleared it. Following the offer must
        // keep the 600, which the safe then takes as its preset when it opens.
        ChannelShared.Instance.safeBoxMoney = 600;
        list.OpenChannelMoneyLackSafe(["1000냥"])!.btmBtnList[0].SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal([pConst.Move.SafeBoxOut], TestServices.Moves.Targets);
        Assert.Equal(600, ChannelShared.Instance.safeBoxMoney);
    }

    /// <summary>
    /// Carried and safe are the balances after the automatic move. The lobby state is handed over
    /// before Frame, because the popup's start step reads it there.
    /// </summary>
    private SafeAutoPopup OpenAuto(string status, long change, long carried, long safe)
    {
        Assets(carried, safe);
        (ChannelShared.Instance.gradeChageStatus, ChannelShared.Instance.changeSafeMoney) = (status, change);
        var opened = Manager.OpenPopupPrefab(new PopupPrefab(ChannelPopupList_0<ChannelPopupList>.Folder + "SafeAuto", ePOPUP_TYPE.LOCAL_NORMAL))!;
        ChannelLayout.HandLobbyState(opened, ChannelShared.Instance);
        var popup = opened.GetComponent<SafeAutoPopup>()!;
        Frame();
        return popup;
    }

    /// <summary>
    /// The earlier balances are worked back from the current ones: "up" moved 300 into the safe, so
    /// it was 1000 + 300 = 1300 carried and 500 - 300 = 200 safe. Resetting the shared status and
    /// amount keeps the notice from appearing twice.
    /// </summary>
    [Fact]
    public void The_automatic_deposit_notice_shows_the_amounts_before_the_move_once()
    {
        var auto = OpenAuto("up", 300, 1000, 500);
        Assert.Equal(("금고 자동 입금 완료!", "1300냥", "200냥", "300냥", "1000냥", "500냥"),
            (auto.title!.Value, auto.beforeMoney!.Value, auto.beforeSafeMoney!.Value, auto.autoMoney!.Value, auto.afterMoney!.Value, auto.afterSafeMoney!.Value));
        Assert.True(auto.inObject!.ActiveSelf);
        Assert.False(auto.outObject!.ActiveSelf);
        Assert.Equal(("none", 0L), (ChannelShared.Instance.gradeChageStatus, ChannelShared.Instance.changeSafeMoney));
    }

    /// <summary>
    /// A move is rejected when the balance it went into is smaller than the move: "up" by 600 with
    /// 500 in the safe would mean -100 before, and "down" by 1200 with 1000 carried would mean
    /// -200. No direction and a zero amount have codes of their own.
    /// </summary>
    [Theory]
    [InlineData("none", 300, 1000, 500, "SAP001")]
    [InlineData("up", 0, 1000, 500, "SAP002")]
    [InlineData("up", 600, 1000, 500, "SAP003")]
    [InlineData("down", 1200, 1000, 500, "SAP004")]
    public void A_notice_without_a_sound_move_asserts_to_the_intro(string status, long change, long carried, long safe, string code)
    {
        OpenAuto(status, change, carried, safe);
        var top = Manager.popupList[^1].popupObj!.GetComponent<BasePopup>()!;
        Assert.Equal("Code : " + code, top.paremeters.Single());
        // A rejected notice does not use up the shared amount, unlike one that was shown.
        Assert.Equal(change, ChannelShared.Instance.changeSafeMoney);
    }
}
