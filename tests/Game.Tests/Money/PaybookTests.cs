/*
 * Drives the withdrawal bankbook and class bank popups without a server: their send delegates are
 * swapped for Record, which notes the request and keeps its receiver, and the test then calls that
 * receiver with hand-written JSON. A typical run sets balances in the static GameData, opens a
 * popup, lets Frame run its start step, presses buttons through their handlers and reads labels,
 * open popups and recorded scene moves. Balances and the current scene are static, so they must be
 * set before the code that reads them runs.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MyBag.ClassMoney;
using Matgo.Game.OutGame.MyBag.Paybook;
using Matgo.Tests.Game.Ui;
using Xunit;
using RESULT = Matgo.Game.OutGame.MyBag.Paybook.PaybookPreProcess_0.ePAYBOOK_EFFECT_RESULT;

namespace Matgo.Tests.Game.Money;

/// <summary>The withdrawal bankbook and the class bank: the entry decision, the keypad, the answers and the histories.</summary>
[Collection(UiCollection.Name)]
public sealed class PaybookTests : UiTestBase
{
    /// <summary>
    /// Opening the bankbook already puts a history request in here, so the tests pick entries by
    /// path instead of by position or total count.
    /// </summary>
    private readonly List<(string Path, JsonDictionary? Param)> _sent = new();
    /// <summary>
    /// Holds the receiver of the latest request only. A test must answer before another request
    /// goes out, or the JSON reaches the wrong handler.
    /// </summary>
    private QRVManager.delegateBusinessContents? _answer;

    /// <summary>
    /// The popup templates must be registered before a test opens a popup. The scene is set to
    /// Channel because it decides where a popup's button leads, which the expected
    /// "ChangeScene(Channel, forced)" relies on.
    /// </summary>
    public PaybookTests()
    {
        ChannelManualPopupTemplates.Register();
        PurchasePopupTemplates.Register();
        Connection.IsConnected = true;
        QRVHandle_0.currentScene = pConst.Move.Channel;
    }

    /// <summary>
    /// The current scene is static and outlives this instance, so it is put back for the tests that
    /// follow.
    /// </summary>
    public override void Dispose()
    {
        QRVHandle_0.currentScene = pConst.Move.IntroAutoLogin;
        base.Dispose();
    }

    private void Record(string path, JsonDictionary? param, QRVManager.delegateBusinessContents receiver)
    {
        _sent.Add((path, param));
        _answer = receiver;
    }

    /// <summary>A bankbook as the lobby's answer leaves it: none, in effect with money or empty, or expired.</summary>
    private static void Books(string normal, string klass, bool member = false)
    {
        var a = GameData.assetInfo;
        var (normalMoney, normalEnd, normalRemain) = Book(normal);
        var (classMoney, classEnd, classRemain) = Book(klass);
        a.Apply(new AssetFields
        {
            normalPaybookMoney = normalMoney, normalPaybookEndDate = normalEnd, normalPaybookRemainDate = normalRemain,
            classPaybookMoney = classMoney, classPaybookEndDate = classEnd, classPaybookRemainDate = classRemain,
        });
        // Only "none" clears the type: an empty or expired class bankbook still has one, so the
        // decision has to look at money and remaining time as well.
        a.Apply(new AssetFields { classPaybookType = klass == "none" ? "" : "paybook_c_gold" });
        // Membership is set apart from the class bankbook because it decides by itself where two
        // empty bankbooks lead: a member goes to GOTO_STORE_CLASS, anyone else to GOTO_STORE_ITEM.
        GameData.userInfo.classType = member ? Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS : Definition.UserInfo.eCLASS_TYPE.NONE_CLASS;
    }

    /// <summary>
    /// Gives money, end date and remaining time. "expired" keeps its 5000 so that only the -1 can
    /// rule it out, while "empty" is still in effect with 10 left and fails on money alone. Any
    /// other word means no bankbook.
    /// </summary>
    private static (long, string, long) Book(string state) => state switch
    {
        "money" => (5000, "20261230000000", 10),
        "empty" => (0, "20261230000000", 10),
        "expired" => (5000, "20261130000000", -1),
        _ => (0, "", 0),
    };

    /// <summary>
    /// With ALL, an expired bankbook counts as absent: "expired" beside "empty" gives the class
    /// failure, just as a lone empty class bankbook would. One usable bankbook is opened and stored
    /// as the choice, so "empty" with "money" stores true. When both are in effect with money, or
    /// both are empty, neither wins and the stored choice is left alone.
    /// </summary>
    public static TheoryData<ePAYBOOK_CALL_TYPE, string, string, bool, RESULT, bool?> Decisions() => new()
    {
        // call type; normal, class bankbook; member; decision; the class bankbook first (null: left as stored)
        { ePAYBOOK_CALL_TYPE.NORMAL, "money", "none", false, RESULT.OPEN_PAYBOOK, false },
        { ePAYBOOK_CALL_TYPE.NORMAL, "expired", "money", false, RESULT.GOTO_STORE_ITEM, null },
        { ePAYBOOK_CALL_TYPE.NORMAL, "empty", "none", false, RESULT.GOTO_STORE_ITEM, null },
        { ePAYBOOK_CALL_TYPE.CLASS, "none", "money", true, RESULT.OPEN_PAYBOOK, true },
        { ePAYBOOK_CALL_TYPE.CLASS, "money", "empty", true, RESULT.OPEN_FAIL_CLASS_PAYBOOK, null },
        { ePAYBOOK_CALL_TYPE.CLASS, "money", "expired", true, RESULT.OPEN_FAIL_CLASS_PAYBOOK, null },
        { ePAYBOOK_CALL_TYPE.ALL, "none", "none", false, RESULT.GOTO_STORE_ITEM, false },
        { ePAYBOOK_CALL_TYPE.ALL, "expired", "expired", true, RESULT.GOTO_STORE_ITEM, false },
        { ePAYBOOK_CALL_TYPE.ALL, "money", "none", false, RESULT.OPEN_PAYBOOK, false },
        { ePAYBOOK_CALL_TYPE.ALL, "empty", "none", false, RESULT.GOTO_STORE_ITEM, false },
        { ePAYBOOK_CALL_TYPE.ALL, "none", "money", true, RESULT.OPEN_PAYBOOK, true },
        { ePAYBOOK_CALL_TYPE.ALL, "expired", "empty", true, RESULT.OPEN_FAIL_CLASS_PAYBOOK, true },
        { ePAYBOOK_CALL_TYPE.ALL, "money", "empty", true, RESULT.OPEN_PAYBOOK, false },
        { ePAYBOOK_CALL_TYPE.ALL, "empty", "money", true, RESULT.OPEN_PAYBOOK, true },
        { ePAYBOOK_CALL_TYPE.ALL, "money", "money", true, RESULT.OPEN_PAYBOOK, null },
        { ePAYBOOK_CALL_TYPE.ALL, "empty", "empty", true, RESULT.GOTO_STORE_CLASS, null },
        { ePAYBOOK_CALL_TYPE.ALL, "empty", "empty", false, RESULT.GOTO_STORE_ITEM, null },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_entry_step_decides_by_the_call_and_the_bankbooks_in_effect(ePAYBOOK_CALL_TYPE call, string normal, string klass, bool member, RESULT result, bool? classFirst)
    {
        Books(normal, klass, member);
        var step = new PaybookPreProcess { callType = call };
        Assert.Equal(result, step.Decide());
        // Tells a stored false from nothing stored, which GetBool alone could not do. The null
        // rows need the key to be absent when the test starts.
        Assert.Equal(classFirst is not null, UserDefault.HasKey(UserDefault.eKEY_BOOL.LAST_PAYBOOK_TYPE));
        if (classFirst is { } c) Assert.Equal(c, UserDefault.GetBool(UserDefault.eKEY_BOOL.LAST_PAYBOOK_TYPE));
    }

    /// <summary>
    /// Opens the normal bankbook with the given balances. The defaults leave the limit out of play,
    /// so a test that passes only the book's money is bounded by that money alone.
    /// </summary>
    private PaybookPopup OpenPaybook(long normalMoney, long carried = 1000, long limit = long.MaxValue, long safe = 0)
    {
        Books("money", "none");
        var a = GameData.assetInfo;
        // Comes after Books, which has put 5000 in the bankbook; the end date and remaining time
        // set there stay, so the bankbook remains in effect.
        a.Apply(new AssetFields { normalPaybookMoney = normalMoney, currMoney = carried, limitMoney = limit, safeBoxMoney = safe });
        var popup = (PaybookPopup)PaybookPopupList.Scene!.OpenPaybook()!;
        // Both senders are replaced before Frame, because the history tab sends its request while
        // that frame runs and Record would otherwise miss it.
        popup.paybookWithdraw!.send = Record;
        popup.bottomContents!.m_historyTabContents!.send = Record;
        Frame();
        return popup;
    }

    /// <summary>
    /// Plays a space-separated key string: U, B and M call the unit, back and max handlers, and
    /// anything else goes to Add as a digit.
    /// </summary>
    private static void Press(PaybookWithdraw pad, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            switch (k)
            {
                case "U": pad.OBB_OnClickUnitBtn(); break;
                case "B": pad.OBB_OnClickBackBtn(); break;
                case "M": pad.OBB_OnClickMaxBtn(); break;
                default: pad.Add(k); break;
            }
    }

    /// <summary>
    /// A digit counts in 만 (10000) once the bankbook holds that much, otherwise in single 냥. With
    /// 25000 in the book, "3" asks for 30000, is cut to 25000 and drops the unit to 1. With 1000
    /// carried, 5000 in the safe and a limit of 16000, the room is 16000 - 1000 - 5000 = 10000.
    /// Twenty nines must end at long.MaxValue instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(9999, 1000, long.MaxValue, 0, "", 0, 1)]
    [InlineData(9999, 1000, long.MaxValue, 0, "U 7", 7, 1)] // the unit key keeps single 냥
    [InlineData(10000, 1000, long.MaxValue, 0, "1", 10000, 10000)]
    [InlineData(10000, 1000, long.MaxValue, 0, "U 5", 5, 1)]
    [InlineData(25000, 1000, long.MaxValue, 0, "3", 25000, 1)] // cut to the bankbook in single 냥
    [InlineData(25000, 1000, 16000, 5000, "M", 10000, 1)] // cut so carried and safe money stay within the limit
    [InlineData(25000, 20000, 16000, 5000, "M", 0, 1)] // already past the limit: no room at all
    [InlineData(long.MaxValue, 0, long.MaxValue, 0, "9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9 9", long.MaxValue, 1)]
    [InlineData(10000, 1000, long.MaxValue, 0, "0", 0, 10000)]
    public void The_keypad_asks_only_for_the_bankbooks_money_within_the_limit(long book, long carried, long limit, long safe, string keys, long amount, int unit)
    {
        var pad = OpenPaybook(book, carried, limit, safe).paybookWithdraw!;
        Press(pad, keys);
        Assert.Equal((amount, unit), (pad.Amount, pad.curUnit));
        Assert.Equal(amount > 0, pad.withdrawBtn!.Clickable!.Enabled);
        // Calls the handler directly, past the disabled button, so a zero amount has to be refused
        // by the handler itself.
        pad.OBB_OnClickWithdrawBtn();
        var check = Manager.popupList.Count(p => p.originPopupPrefab.EndsWith("TwoButton", StringComparison.Ordinal));
        Assert.Equal(amount > 0 ? 1 : 0, check);
    }

    /// <summary>
    /// Looked up anew on each use, so after a popup opens or closes the same expression means a
    /// different popup.
    /// </summary>
    private BasePopup Top => Manager.popupList[^1].popupObj!.GetComponent<BasePopup>()!;

    /// <summary>
    /// Button 0 of the confirmation cancels and button 1 confirms. The withdraw button stays
    /// disabled while the question is open, which keeps a second press from asking twice.
    /// </summary>
    [Fact]
    public void Cancelling_the_confirmation_gives_the_button_back_and_ok_sends_the_amount_as_text()
    {
        var pad = OpenPaybook(50_000).paybookWithdraw!;
        Press(pad, "3");
        pad.OBB_OnClickWithdrawBtn();
        Assert.False(pad.withdrawBtn!.Clickable!.Enabled);
        Assert.Equal("<color=#c50000>3만냥</color>을 출금하시겠습니까?", Top.paremeters[3]);
        Top.OBB_OnClickButton(Top.btmBtnList[0].SceneObject);
        Assert.True(pad.withdrawBtn.Clickable.Enabled);
        Assert.DoesNotContain(_sent, s => s.Path == "user/paybook_withdraw");

        // No key is pressed again, so the 30000 sent below also shows that cancelling kept the
        // amount.
        pad.OBB_OnClickWithdrawBtn();
        Top.OBB_OnClickButton(Top.btmBtnList[1].SceneObject);
        var (_, param) = _sent.Single(s => s.Path == "user/paybook_withdraw");
        Assert.Equal(("paybook_b", "30000"), (param!.GetString("paybook_type"), param.GetString("withdraw_money")));
    }

    /// <summary>
    /// Code 1 shows the end date while money is left and the expiry text when none is; code 3 has
    /// its own text, and the unlisted 7 falls back to the text of code 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "전액 출금하여 만료")]
    [InlineData(1, 20000, "2026년 12월 30일 00:00까지")]
    [InlineData(2, 0, "출금에 실패했습니다.\n잠시 후 다시 시도해 주세요.")]
    [InlineData(3, 0, "유효기간이 만료되어 출금에 실패했습니다.\n구매 후 다시 이용하실 수 있습니다.")]
    [InlineData(7, 0, "출금에 실패했습니다.\n잠시 후 다시 시도해 주세요.")]
    public void A_withdrawal_answer_opens_the_popup_of_its_code_and_its_button_reloads_the_lobby(int code, long left, string shown)
    {
        var popup = OpenPaybook(50_000);
        var pad = popup.paybookWithdraw!;
        Press(pad, "3");
        pad.OBB_OnClickWithdrawBtn();
        Top.OBB_OnClickButton(Top.btmBtnList[1].SceneObject);
        // The 31000 is the 1000 carried plus the 30000 withdrawn. A row with 0 left differs from
        // 50000 - 30000 = 20000 on purpose: the text must follow the answer's paybook_money_dtl
        // and not a local subtraction.
        _answer!("url", "{\"result\":1,\"value\":{\"paybook_withdraw\":{\"result_code\":" + code + ",\"cur_money\":31000,\"own_money_limit\":9000000,"
            + "\"paybook_dtls\":[{\"paybook_type\":\"paybook_b\",\"paybook_money_dtl\":" + left + ",\"paybook_remain_date\":10}]}}}");
        Frame();
        if (code == 1)
        {
            var result = Manager.popupList[^1].popupObj!.GetComponent<PaybookSuccessPopup>()!;
            Assert.Equal(("<color=#c50000>3만냥</color>이 출금 되었습니다.", shown), (result.topMessageLabel!.Value, result.row2MessageLabel!.Value));
            Assert.Equal(31000, GameData.assetInfo.currMoney);
            result.OBB_OnClickButton(result.ButtonList[0].button!.SceneObject);
        }
        else
        {
            Assert.Equal(shown, Top.paremeters[1]);
            Top.OBB_OnClickButton(Top.btmBtnList[0].SceneObject);
        }
        Assert.Equal(["ChangeScene(Channel, forced)"], TestServices.Moves.Calls);
        // Closing takes some frames, so the bankbook popup is checked only after they have run.
        Frame(count: 12);
        Assert.False(popup.IsAlive);
    }

    /// <summary>
    /// Row i is dated December 1i, withdraws (i + 1) * 10000 and leaves (9 - i) * 10000, so row 0
    /// reads -10000 and 90000. The date stays well formed only while i is a single digit, that is
    /// up to ten rows.
    /// </summary>
    private static string History(int rows) =>
        "{\"result\":1,\"value\":{\"paybook_his\":[" + string.Join(",", Enumerable.Range(0, rows).Select(i =>
            "{\"out_date\":\"2026121" + i + "093000\",\"out_money\":-" + (i + 1) * 10000 + ",\"rest_money\":" + (9 - i) * 10000 + "}")) + "]}}";

    /// <summary>
    /// Four rows is the most an answer may hold. A fifth is not trimmed: the whole answer is
    /// rejected with PB010 and no row is shown.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(4, null)]
    [InlineData(5, "PB010")]
    public void The_history_shows_up_to_four_withdrawals_and_says_when_there_are_none(int rows, string? error)
    {
        var history = OpenPaybook(50_000).bottomContents!.m_historyTabContents!;
        var (path, param) = _sent.Single(s => s.Path == "user/paybook_his");
        Assert.Equal("paybook_b", param!.GetString("paybook_type"));
        _answer!("url", History(rows));
        Frame();
        // Rows without data stay in the array as inactive objects, so active ones are counted
        // instead of taking the array's length.
        var shown = history.m_dataArr.Count(r => r.SceneObject.ActiveSelf);
        Assert.Equal(error is null ? rows : 0, shown);
        // The empty label belongs to a valid answer with zero rows; after the PB010 error it stays
        // hidden although no row is visible.
        Assert.Equal(rows == 0, history.emptyLabel!.SceneObject.ActiveSelf);
        if (rows > 0 && error is null)
            Assert.Equal(("2026.12.10 09:30", "-1만냥", "9만냥"), (history.m_dataArr[0].m_date!.Value, history.m_dataArr[0].m_withdrawMoney!.Value, history.m_dataArr[0].m_paybookMoney!.Value));
        Assert.Equal(error is null ? 0 : 1, Manager.popupList.Count(p => p.popupObj!.GetComponent<BasePopup>()?.paremeters.FirstOrDefault() == "Code : " + error));
    }

    /// <summary>
    /// PaybookAssert returns false instead of throwing, so its caller has to stop by itself. The
    /// scene at that moment picks the target, and in Store no error popup opens at all.
    /// </summary>
    [Theory]
    [InlineData(pConst.Move.MyBagItem, "ChangeScene(MyBagItem, forced)")]
    [InlineData(pConst.Move.Channel, "ChangeScene(Channel, forced)")]
    [InlineData(pConst.Move.Store, null)]
    public void An_error_leads_to_my_bag_the_lobby_or_nowhere(pConst.Move scene, string? move)
    {
        QRVHandle_0.currentScene = scene;
        Assert.False(PaybookUtil.PaybookAssert(false, "PB001"));
        Frame();
        var error = Manager.popupList.Select(p => p.popupObj!.GetComponent<BasePopup>()).LastOrDefault(p => p?.paremeters.FirstOrDefault() == "Code : PB001");
        Assert.Equal(move is not null, error is not null);
        if (error is null) return;
        error.OBB_OnClickButton(error.btmBtnList[0].SceneObject);
        Assert.Equal([move!], TestServices.Moves.Calls);
    }

    // ----- the class bank -----

    private void Bank(long carried, long safe, long bank, long limit)
    {
        var a = GameData.assetInfo;
        a.Apply(new AssetFields { currMoney = carried, safeBoxMoney = safe, classBankMoney = bank, limitMoney = limit });
    }

    /// <summary>
    /// Null when nothing is open, so a comparison fails plainly instead of throwing on an empty
    /// list.
    /// </summary>
    private string? TopPath => Manager.popupList.Count == 0 ? null : Manager.popupList[^1].originPopupPrefab;

    [Fact]
    public void An_empty_class_bank_opens_the_nothing_left_popup()
    {
        Bank(60, 30, 0, 1000);
        ClassMoneyPopupList_0.Instance!.OpenClassMoneyPopup();
        Assert.Equal(ClassMoneyPopupList_0.Folder + "ClassMoneyNoMore", TopPath);
    }

    /// <summary>
    /// Safe money counts towards the limit too: 60 + 30 + 20 = 110 passes 100 and is refused,
    /// though carried money alone would reach only 80. Landing exactly on 110 is allowed, and the
    /// request goes out.
    /// </summary>
    [Theory]
    [InlineData(100, "ClassMoneyWillOver", 0)]
    [InlineData(110, null, 1)]
    public void Receiving_that_would_pass_the_carried_limit_asks_nothing(long limit, string? popup, int sent)
    {
        Bank(60, 30, 20, limit);
        ClassMoneyPopupList_0.Instance!.OpenClassMoneyPopup();
        Frame();
        var bank = Manager.popupList[^1].popupObj!.GetComponent<ClassMoneyDefaultPopup>()!;
        Assert.Equal("20냥", bank.money!.Value);
        bank.send = Record;
        bank.OBB_OnClickOK();
        Assert.Equal(sent, _sent.Count(s => s.Path == "user/classbank_withdraw"));
        if (popup is not null) Assert.Equal(ClassMoneyPopupList_0.Folder + popup, TopPath);
    }

    /// <summary>
    /// Both codes take cur_money from the answer. Code 1 leaves the stored bank at 20 and its
    /// button reloads the lobby; code 2 sets the bank to 0 and its button moves nowhere.
    /// </summary>
    [Theory]
    [InlineData(1, 20, "ClassMoneyRecv", "ChangeScene(Channel, forced)")]
    [InlineData(2, 0, "ClassMoneyNoMore", null)]
    public void The_class_bank_answer_sets_the_money_and_opens_its_popup(int code, long bankAfter, string popup, string? move)
    {
        Bank(60, 30, 20, 110);
        ClassMoneyDefaultPopup_0.OnRecvWithdraw("url", "{\"value\":{\"classbank_withdraw\":{\"result_code\":" + code + ",\"cur_money\":80}}}");
        Assert.Equal((80L, bankAfter), (GameData.assetInfo.currMoney, GameData.assetInfo.classBankMoney));
        Assert.Equal(ClassMoneyPopupList_0.Folder + popup, TopPath);
        var top = Manager.popupList[^1].popupObj!.GetComponent<BasePopup>()!;
        top.OBB_OnClickButton(top.btmBtnList[0].SceneObject);
        Assert.Equal(move is null ? [] : [move], TestServices.Moves.Calls);
    }

    /// <summary>
    /// Text that does not parse, a list in place of the result object and a list in place of value
    /// all end in CMP001, thrown before any balance is touched.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"value":{"classbank_withdraw":[1]}}""")]
    [InlineData("""{"value":[{"classbank_withdraw":{"result_code":1,"cur_money":80}}]}""")]
    public void A_class_bank_answer_without_its_object_asserts_to_the_lobby_and_changes_nothing(string answer)
    {
        Bank(60, 30, 20, 110);
        var e = Assert.Throws<QTLAssertException>(() => ClassMoneyDefaultPopup_0.OnRecvWithdraw("url", answer));
        Assert.Equal("CMP001", e.ErrorCode);
        Assert.Equal((60L, 20L), (GameData.assetInfo.currMoney, GameData.assetInfo.classBankMoney));
    }

    /// <summary>
    /// The amount shown is the sum of both stored parts, 400 + 100 = 500. Showing the notice is
    /// what clears the pending flag.
    /// </summary>
    [Fact]
    public void The_pending_class_money_notice_shows_once_and_not_again_after_a_restart()
    {
        var user = GameData.userInfo;
        user.SetRemainClassMoneyData(400, 100, "intro");
        Manager.OpenPopupPrefab(new PopupPrefab(ChannelPopupList_0<ChannelPopupList>.Folder + "RemainClassMoneyGuide", ePOPUP_TYPE.LOCAL_NORMAL));
        Frame();
        var guide = Manager.popupList[^1].popupObj!.GetComponent<RemainClassMoneyGuidePopup>()!;
        Assert.Equal("500냥", guide._money!.Value);
        Assert.False(user.IsRemainClassMoneyGuidePopup);

        // A fresh UserInfo stands in for a restart: it has none of the first object's instance
        // state and has to load its own.
        var restarted = new Definition.UserInfo();
        restarted.InitRemainClassMoneyData();
        Assert.False(restarted.IsRemainClassMoneyGuidePopup);
    }
}
