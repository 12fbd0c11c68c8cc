/*
 * Opens the frame update popup through the lobby's popup list and replaces its request with a
 * canned or pending answer. Each test presses OK, lets frames run so that the answer and the
 * closing can take effect, and then compares the user's frame, the chain's calls and the recorded
 * assert popups. Success replaces the frame and moves the chain on; a failure shows FUP001 and
 * leaves the popup's work undone.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Content;
using Matgo.Game.Social;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;
using FrameStep = Matgo.Game.Data.Definition.FrameInfo.FrameStep;

namespace Matgo.Tests.Game.Channel;

/// <summary>The chain's frame update popup over the lobby's list: its lines, the update's answers and FUP001.</summary>
[Collection(UiCollection.Name)]
public sealed class FrameUpdatePopupTests : UiTestBase
{
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;
    private readonly List<string> _sent = new();

    public FrameUpdatePopupTests()
    {
        ChannelPopupTemplates.Register();
        ProfileFrames.Register();
        QTLAddressable.Shared.FrameNumberInfo = FrameNumberInfo.BuiltIn();
        (_chain, _, _list) = HeldChainLobby.Install(Manager);
        // The next frames cover steps 0 to 4, with 4 listed before 3. The popup has lines for
        // steps 1 to 3 only, while the event code after success runs in step order: x, gold, 5,
        // classgold, y.
        GameData.userInfo.userFrameInfo = new("basic", [new(1, "red", ""), new(2, "3", ""), new(3, "ruby", "")],
            [new(0, "x", "영"), new(1, "gold", "골드 테두리"), new(2, "5", "5연승"), new(4, "y", "넷"), new(3, "classgold", "보석")]);
        Frame();
        // Drops what the setup recorded, so that later checks see only the calls a test causes.
        _chain.Calls.Clear();
    }

    private FrameUpdatePopup Open(Func<Task<QRVBuisinessContentsResult>> answer)
    {
        _list.OnOpenAutoPopup((int)Step.IsFrameUpdate, true, []);
        var popup = Manager.popupList.Last().popupObj!.GetComponent<FrameUpdatePopup>()!;
        // The request is replaced before any frame runs, so the popup never uses its own.
        popup.request = path =>
        {
            _sent.Add(path);
            return answer();
        };
        Frame(count: 30);
        return popup;
    }

    private static Func<Task<QRVBuisinessContentsResult>> Answer(string json) => () => Task.FromResult(new QRVBuisinessContentsResult("", json));

    private void Ok(FrameUpdatePopup popup)
    {
        // SendButtonClick returns whether the popup may close, and the caller does the closing.
        // The frames afterwards let the answer be handled.
        if (popup.SendButtonClick(POPUP_BUTTON_TYPE.OK, popup)) popup.ClosePopup();
        Frame(count: 20);
    }

    private List<string> Asserts => ((StartupRecorder)StartupServices.Popups).Calls.Where(c => c.StartsWith("AssertToChannel", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_popup_previews_the_next_frame_with_a_line_per_step_number_within_its_lines()
    {
        var popup = Open(Answer("{}"));
        Assert.Equal(["골드 테두리", "5연승", "보석"], popup.descTexts.Select(t => t.Value));
        var shown = popup.frameBuilder!.frameData;
        Assert.Equal(("gold", "5", "classgold"), (shown["color"], shown["win"], shown["gem"]));
        // The back key must not dismiss this popup, even after enough frames for a close to
        // finish.
        popup.OnClickBackKey();
        Frame(count: 20);
        Assert.True(popup.IsAlive);
    }

    [Fact]
    public void A_good_answer_makes_the_next_frame_current_closes_and_lets_the_chain_go_on()
    {
        var popup = Open(Answer("""{"result":1,"value":{"update_frame":{"result_code":1}}}"""));
        Ok(popup);
        Assert.Equal(["user/update_profile"], _sent);
        Assert.False(popup.IsAlive);
        Assert.Equal("basic.x.gold.5.classgold.y", GameData.userInfo.userFrameInfo.GetEventCode());
        Assert.Empty(GameData.userInfo.userFrameInfo.nextFrames);
        Assert.Single(_chain.Calls, "chain next");
        Assert.Empty(Asserts);
    }

    /// <summary>
    /// The outer result is 1 in the first two cases, so the inner result_code decides. Text that is
    /// not JSON ends with the same reason as an answer without update_frame.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { """{"result":1,"value":{"update_frame":{"result_code":0}}}""", "result_code is 0" },
        { """{"result":1,"value":{}}""", "update_frame is missing" },
        { "not json", "update_frame is missing" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_or_broken_answer_shows_FUP001_and_keeps_the_frame(string json, string reason)
    {
        var popup = Open(Answer(json));
        Ok(popup);
        Assert.Equal([$"AssertToChannel(FUP001,Exception\n{reason})"], Asserts);
        Assert.Equal("basic.red.3.ruby", GameData.userInfo.userFrameInfo.GetEventCode());
        // All five waiting frames remain and the chain stays where it is.
        Assert.Equal(5, GameData.userInfo.userFrameInfo.nextFrames.Count);
        Assert.Empty(_chain.Calls);
    }

    [Fact]
    public void A_request_that_gets_no_answer_shows_FUP001_and_a_second_OK_while_waiting_sends_nothing()
    {
        var pending = new TaskCompletionSource<QRVBuisinessContentsResult>();
        var popup = Open(() => pending.Task);
        Ok(popup);
        // The first request is still pending, so this press must not send another.
        Ok(popup);
        Assert.Single(_sent);
        // Cancelling stands for a request that fails without an answer. Only the start of the
        // message is compared, as the reason comes from the exception.
        pending.SetCanceled();
        Frame(count: 4);
        Assert.Single(Asserts);
        Assert.StartsWith("AssertToChannel(FUP001,Exception\n", Asserts[0], StringComparison.Ordinal);
        Assert.True(popup.IsAlive);
    }
}
