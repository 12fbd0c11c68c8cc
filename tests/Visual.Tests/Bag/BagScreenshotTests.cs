/*
 * Seeds a local server with an account, gifts, effects and a message, logs in through the real
 * program, then opens the bag and piggy bank scenes and saves pictures of them. Boot must come
 * first, since the helpers use the program it stores and wait on scenes that only exist after
 * login. Texts on screen are checked against the seeded values before most pictures are taken. The
 * two tests differ in edition and in the amount saved in the bank.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.MyBag;
using Matgo.Game.OutGame.PiggyBank;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Bag;

/// <summary>
/// My bag and the piggy bank drawn in a real window after a real login: the gift tab with its badges,
/// the item tab, a message's popup, the bank idle and full with its countdown, and the lobby badge on
/// both editions, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BagScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Stored at the start of Boot, so Dispose can close the program even when seeding or login
    /// fails.
    /// </summary>
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    private void Boot(bool pc, long saved)
    {
        _program = WindowScreen.Program(Window, "visual-bag");
        // The account numbers are needed inside the seed, so they are looked up before it is
        // written.
        var me = _program.GsnOf("visual-bag");
        var friend = _program.GsnOf("visual-bag-2");
        // Seeding comes before Boot so the login already finds this data. With two dollar signs,
        // only doubled braces insert values and single braces remain plain JSON.
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"money":12340000,"dia_cnt":7,"quiln_cash_total":9,"marble_cnt":120,"own_marble_limit":5000,"piggy_bank":{{saved}},
                          "owned_effects":[{"code":"card_gold","end_date":20270118000000},{"code":"emt_vushi","end_date":20270101000000}],
                          "effects":[{"eff_code":"paybook_o","eff_value":300000,"end_date":"20270110000000"}]}],
             "profiles":[{"gsn":{{friend}},"nickname":"고스톱고수"}],
             "members":[{"gsn":{{me}},"friends":[{{friend}}]}],
             "gifts":[
               {"gsn":{{me}},"kind":"money","money":3000000,"title":"출석 보상"},
               {"gsn":{{me}},"kind":"lottery","prize":"대박복권","gifter":{{friend}},"nickname":"고스톱고수","level":27},
               {"gsn":{{me}},"kind":"marble","marble":50,"title":"구슬 선물","days":2},
               {"gsn":{{me}},"kind":"dia","dia":2,"own_type":"ad_gift","title":"영상 보고 받는 선물"}],
             "messages":[{"gsn":{{me}},"title":"운영자 쪽지","content":"반갑습니다.<br>즐거운 게임 되세요.","at":"20261218120000"}]}
            """);
        // The store decides the edition: none gives the PC one, GOOGLE_PLAY the phone one.
        _program.Boot(new ProgramStart { Store = pc ? null : "GOOGLE_PLAY", Device = "visual-bag" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        Frames(8);
    }

    private void Frames(int count) => _program!.Settle(count);

    /// <summary>
    /// The compiler fills in the condition's source text, so callers leave the second argument out
    /// and FramesUntil still receives a description of the wait.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private List<string> Texts => _program!.Texts.ToList();

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    private void OpenBag()
    {
        QRVHandle.ChangeScene(pConst.Move.MyBag);
        // Waits for at least one gift to arrive, so this helper needs an account with gifts; on an
        // empty bag the condition would not be met.
        Until(() => MyBagScene.Instance is { IsAlive: true } && MyBagShared.Instance.giftInfo.Count > 0 && !Loading_0.IsLoading());
        Frames(10);
    }

    private void Tab(int index)
    {
        // Reaches into the open scene, so OpenBag must have run before.
        MyBagScene.Instance!.myBagContent!.tab!.OpenTab(index);
        Until(() => !Loading_0.IsLoading());
        Frames(10);
    }

    private void OpenBank()
    {
        QRVHandle.ChangeScene(pConst.Move.PiggyBank);
        // Any of the three idle states will do, which lets one helper serve both the full and the
        // partly filled bank.
        Until(() => PiggyBankScene.Instance is { IsAlive: true, stateController.State: PiggyBankState.IDLE or PiggyBankState.IDLE_MID or PiggyBankState.IDLE_MAX });
        Frames(12);
    }

    [VisualFact]
    public void The_bag_tabs_a_message_and_the_full_bank_are_drawn_on_the_pc_edition()
    {
        Boot(pc: true, saved: 30_000_000);
        Assert.Contains("D-6", Texts);
        Shot("bag-lobby-badge-pc");

        OpenBag();
        // The seeded five-letter nickname is cut after four letters and given dots.
        Assert.Contains("고스톱고...님이 보낸 선물", Texts);
        Assert.Contains("Lv.27", Texts);
        // Contains looks for a text that is exactly "4", the number of gifts seeded, so the digit
        // inside a longer text does not satisfy it.
        Assert.Contains("4", Texts);
        _program!.PicturesArrived();
        Shot("bag-gift-tab");
        // Reads the saved file, so it has to follow Shot, and the pictures must have arrived
        // before that shot.
        PictureBlocks.AssertNone(Pictures.ArtifactPath("bag-gift-tab.png"));

        Tab(1);
        Assert.Contains("황금 화투패", Texts);
        Assert.Contains("출금하기", Texts);
        _program!.PicturesArrived();
        Shot("bag-item-tab");
        PictureBlocks.AssertNone(Pictures.ArtifactPath("bag-item-tab.png"));

        Tab(2);
        // The row is found by its seeded title rather than by position; First throws if the
        // message was not listed.
        var row = MyBagScene.Instance!.myBagContent!.msgList!.Cells.First(c => c.msgInfo?.title == "운영자 쪽지");
        row.OBB_ReadMsg();
        Until(() => Texts.Contains("삭제") && Texts.Contains("닫기"));
        Frames(10);
        _program!.PicturesArrived();
        Shot("bag-message-popup");
        PictureBlocks.AssertNone(Pictures.ArtifactPath("bag-message-popup.png"));

        // The popup is closed before the scene changes to the bank.
        _program!.Tap("닫기");
        Frames(6);
        OpenBank();
        Assert.Contains("초기화까지 6일", Texts);
        Assert.Contains("30,000,000", Texts);
        Shot("piggybank-full");
    }

    [VisualFact]
    public void The_phone_lobby_badge_and_the_filling_bank_are_drawn()
    {
        Boot(pc: false, saved: 12_000_000);
        // 12,000,000 saved against the 30,000,000 of the full bank is 40 percent; the bank scene
        // below shows the number without its sign.
        Assert.Contains("40%", Texts);
        Shot("bag-lobby-badge-phone");
        OpenBank();
        Assert.Contains("40", Texts);
        Shot("piggybank-idle");
    }

    public void Dispose() => _program?.Dispose();
}
