/*
 * Plays the safe box, the bankbook and the class bank through their popups and compares three
 * views of the same money: the text on screen, the account the server stores, and GameData after
 * the lobby loads again. A test starts with SeededLobby, which boots, seeds the account and
 * reloads, then taps labels and pumps frames until an expected text appears. The lobby returned by
 * one load is handed to the next wait as the old one, so the variable has to be kept up to date
 * after a reload. The popup lookups read PopupManager_0's list afresh on each call, so they follow
 * popups as they open and close.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Money;

/// <summary>
/// The lobby's money screens over TCP against an embedded LocalServer, on both editions, as a player
/// uses them: opened from the lobby's own buttons, keyed and sent on screen, checked in SQLite and in
/// the reloaded lobby.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class SafeBoxEndToEndTests : IDisposable
{
    /// <summary>
    /// One 억 in the amounts on screen: the seeded 500000000 reads "5억냥", which is 5 * Uk.
    /// </summary>
    private const long Uk = 100_000_000;
    private readonly BootedProgram _program = new("money", dt: 1 / 30f);

    public void Dispose() => _program.Dispose();

    /// <summary>
    /// Waits for a loaded lobby and returns the scene that is current afterwards. Pass the lobby
    /// held before a reload, so that the wait has something to tell the new one from; null is for
    /// the first load.
    /// </summary>
    private MobChannelScene Lobby(MobChannelScene? old = null)
    {
        _program.FramesUntil(() => BootedProgram.LobbyReady(old), "the lobby loaded");
        _program.Settle(2);
        return MobChannelScene.Instance!;
    }

    /// <summary>Boots an edition, seeds the account and reloads the lobby with it.</summary>
    internal static MobChannelScene SeededLobby(BootedProgram program, string? store, string account, Func<MobChannelScene?, MobChannelScene> lobby)
    {
        // The boot has to come first, because the seed is addressed to the gsn that GameData holds
        // once the player is in.
        program.Boot(new ProgramStart { Store = store, Device = "e2e-money" });
        var first = lobby(null);
        // In this raw string only doubled braces interpolate, so single ones are plain JSON. The
        // account argument is a bare list of properties, without braces of its own, spliced in
        // after the gsn.
        program.Server.Seed($$"""{"accounts":[{"gsn":{{GameData.userInfo.gsn}},{{account}}}]}""");
        // The seed changes the server's account, not the figures the first lobby already loaded,
        // so the lobby is entered again to fetch them.
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        return lobby(first);
    }

    /// <summary>
    /// Read through the server's gateway rather than GameData, so a figure that changed only in the
    /// client does not pass.
    /// </summary>
    private (long Money, long Safe) Stored() => (_program.Server.Gateway.Lobby.Load(GameData.userInfo.gsn).Money, _program.Server.Gateway.Lobby.Load(GameData.userInfo.gsn).SafeMoney);

    /// <summary>
    /// The last safe box in the popup list, or null while there is no manager or no such popup,
    /// which lets the waits poll it.
    /// </summary>
    private OutGameSafe? Safe => PopupManager_0.Instance?.popupList.Select(p => p.popupObj?.GetComponent<OutGameSafe>()).LastOrDefault(s => s is not null);

    /// <summary>The toast's line: the amount in its colour, then the rest.</summary>
    private bool Toast(string rest)
    {
        // IndexOf gives -1 for a missing line and 0 for one with nothing before it; neither can
        // have the amount in front, hence i > 0. The amount is fixed, so this serves only moves of
        // 200,000,000.
        var texts = _program.Texts;
        var i = texts.ToList().IndexOf(rest);
        return i > 0 && texts[i - 1] == "2억냥";
    }

    /// <summary>
    /// A null store is the PC edition and GOOGLE_PLAY the phone one; both run the same steps and
    /// differ in the last label.
    /// </summary>
    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void A_deposit_and_a_withdrawal_from_the_lobbys_safe_box_change_sqlite_and_the_reloaded_lobby(string? store)
    {
        var lobby = SeededLobby(_program, store, "\"money\":500000000,\"safe_money\":0,\"safe_money_limit\":1000000000,\"own_money_limit\":2000000000", Lobby);
        _program.Tap("금고");
        _program.FramesUntil(() => Safe is not null && _program.Shows("입금하기"), "the safe box on its deposit tab");
        Assert.True(_program.Shows("5억냥") && _program.Shows("(한도: 10억냥)"), string.Join(" | ", _program.Texts));

        // The keypad counts in 억: the single digit 2 becomes 200,000,000.
        _program.Tap("2");
        _program.Frame();
        Assert.True(_program.Shows("2억냥"), string.Join(" | ", _program.Texts));
        _program.Tap("입금하기");
        _program.FramesUntil(() => Toast("이 입금되었습니다."), "the deposit's toast");
        Assert.Equal((3 * Uk, 2 * Uk), Stored());
        Assert.True(_program.Shows("3억냥") && _program.Shows("0억냥"), string.Join(" | ", _program.Texts));

        _program.Settle(40);
        _program.Tap("출금");
        _program.FramesUntil(() => _program.Shows("출금하기"), "the withdraw tab");
        // The maximum is the whole safe, the 2억 just deposited, so the same toast amount fits and
        // the account returns to 5억 and 0.
        _program.Tap("최대");
        _program.Frame();
        _program.Tap("출금하기");
        _program.FramesUntil(() => Toast("이 출금되었습니다."), "the withdrawal's toast");
        Assert.Equal((5 * Uk, 0L), Stored());
        // 4억 is neither the balance before nor after the moves, so seeing it later shows that
        // closing the safe box fetched the account again.
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{GameData.userInfo.gsn}},"money":400000000}]}""");

        Safe!.OBB_OnClose();
        lobby = Lobby(lobby);
        Assert.Equal(4 * Uk, GameData.assetInfo.currMoney);
        // The phone's top bar writes the amount without the unit.
        Assert.True(_program.Shows(store == null ? "4억냥" : "4억"), string.Join(" | ", _program.Texts));
    }

    /// <summary>
    /// Searches the whole popup list from its end, so a popup of this type is found even when
    /// another kind lies over it.
    /// </summary>
    private T? Top<T>() where T : class => PopupManager_0.Instance?.popupList.Select(p => p.popupObj?.GetComponent<T>()).LastOrDefault(x => x is not null);

    /// <summary>
    /// Fails at the tap itself, with the object's name; an ignored miss would surface only as a
    /// later wait running out.
    /// </summary>
    private void Tap(SceneObject target)
    {
        if (!_program.TapOn(target)) _program.Fail($"{target.Name} is covered or not on screen");
    }

    private SceneObject Child(Behaviour popup, string path) => popup.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException(path + " is not in " + popup.Name);

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void A_bankbook_withdrawal_and_the_class_bank_change_sqlite_and_the_reloaded_lobby(string? store)
    {
        // The bankbook starts at 5,000,000 and the class bank at 3,000,000, amounts that the texts
        // "500만냥" and "300만냥" are matched against below.
        var lobby = SeededLobby(_program, store, """
            "money":1000000,"safe_money":0,"own_money_limit":100000000,
            "effects":[{"eff_code":"paybook_b","eff_value":5000000,"end_date":"20991231000000"},{"eff_code":"goldclass","eff_value":1},
                       {"eff_code":"classbank","eff_value":3000000}]
            """, Lobby);
        var gsn = GameData.userInfo.gsn;
        Assert.Equal(3_000_000, GameData.assetInfo.classBankMoney);
        // A collection in every frame while the bankbook's answer is on its way: only what the program
        // keeps alive may answer it (a busy machine collects there sooner or later).
        _program.EachFrame = () => GC.Collect();
        // The PC lobby's profile panel has its button, the phone lobby its own.
        _program.Tap(store == null ? "통장" : "출금통장");
        _program.FramesUntil(() => Top<PaybookPopup>() is not null && _program.Shows("500만냥") && !Loading_0.IsLoading(), "the bankbook with its money");
        _program.EachFrame = null;
        var book = Top<PaybookPopup>()!;
        Tap(Child(book, "BottomContents/Withdraw/2"));
        _program.Frame();
        Tap(book.paybookWithdraw!.withdrawBtn!.SceneObject);
        _program.FramesUntil(() => _program.Shows("출금 확인"), "the confirmation");
        _program.Tap("출금하기");
        _program.FramesUntil(() => _program.Shows("출금 완료"), "the withdrawal's result");
        // The key 2 stands for 20,000: 1,000,000 becomes 1,020,000, and the bankbook drops to
        // 4,980,000.
        Assert.Equal(1_020_000, _program.Server.Gateway.Lobby.Load(gsn).Money);
        _program.Settle(10);
        _program.Tap("확인");
        lobby = Lobby(lobby);
        Assert.Equal((1_020_000L, 4_980_000L), (GameData.assetInfo.currMoney, GameData.assetInfo.normalPaybookMoney));

        // The PC run taps its button, while the phone run asks the profile service to open the
        // same popup.
        if (store == null) _program.Tap("클래스머니");
        else PCProfileServices.Neighbours.OpenClassMoneyPopup();
        _program.FramesUntil(() => Top<ClassMoneyDefaultPopup>() is not null && _program.Shows("300만냥"), "the class bank");
        _program.Tap("받기");
        _program.FramesUntil(() => _program.Shows("클래스 머니 받기 완료"), "the class money received");
        // The class bank pays out in full: 1,020,000 + 3,000,000, leaving it at 0.
        Assert.Equal(4_020_000, _program.Server.Gateway.Lobby.Load(gsn).Money);
        _program.Settle(10);
        _program.Tap("확인");
        lobby = Lobby(lobby);
        Assert.Equal((4_020_000L, 0L), (GameData.assetInfo.currMoney, GameData.assetInfo.classBankMoney));
        Assert.DoesNotContain(_program.Log, l => l.Contains("not built yet", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void Too_little_money_for_a_channel_leads_through_the_safe_box_into_the_room_with_the_new_money(string? store)
    {
        var lobby = SeededLobby(_program, store, "\"money\":500000,\"safe_money\":20000000,\"safe_money_limit\":100000000,\"own_money_limit\":100000000", Lobby);
        var gsn = GameData.userInfo.gsn;
        Matgo.Tests.EndToEnd.Lobby.RoomEnterEndToEndTests.Tap(lobby, 303);
        _program.FramesUntil(() => _program.Shows("금고 열기"), "the lack-safe offer");
        // The player's 500,000 falls short by another 500,000, the sum the safe box then offers
        // without a key being pressed.
        Assert.Equal(500_000, ChannelShared.Instance.safeBoxMoney);
        _program.Tap("금고 열기");
        _program.FramesUntil(() => Safe is not null && _program.Shows("출금하기") && _program.Shows("50만냥"), "the safe box with the shortfall");
        _program.Tap("출금하기");
        _program.FramesUntil(() => Toast50("이 출금되었습니다."), "the withdrawal's toast");
        // 500,000 moves across: the purse reaches 1,000,000 and the safe falls from 20,000,000 to
        // 19,500,000.
        Assert.Equal((1_000_000L, 19_500_000L), Stored());
        Safe!.OBB_OnClose();
        lobby = Lobby(lobby);

        Matgo.Tests.EndToEnd.Lobby.RoomEnterEndToEndTests.Tap(lobby, 303);
        var answers = new Matgo.Tests.EndToEnd.Lobby.TableAnswers();
        _program.FramesUntil(() =>
        {
            // Answers are given inside the wait, once per check, so that a question from the table
            // does not hold it up. The seat must match both gsn and the new 1,000,000; one still
            // carrying the old money does not end the wait.
            answers.Answer();
            return InGameScene.Instance is { } table && table.GetComponentsInChildren<UserInfo>().Any(u => u.userGsn == gsn && u.moneyRaw == 1_000_000);
        }, "the table with the seat's new money");
        var seat = InGameScene.Instance!.GetComponentsInChildren<UserInfo>().First(u => u.userGsn == gsn && u.moneyRaw == 1_000_000);
        _program.Frame();
        Assert.Contains(seat.money!.Value, _program.Texts);
        Assert.Equal(303, GameData.categoryInfo.channelID);
    }

    /// <summary>
    /// The same pairing as Toast, for the 500,000 withdrawal.
    /// </summary>
    private bool Toast50(string rest)
    {
        var texts = _program.Texts.ToList();
        var i = texts.IndexOf(rest);
        return i > 0 && texts[i - 1] == "50만냥";
    }
}
