/*
 * Checks which self-care block popup is opened, what it carries and how its buttons act. The
 * constructor builds a fresh popup list, replaces its Opener with one that notes the prefab path
 * and returns a bare popup, and fills GameData.dMoneyInfo with the values the popups show. Tests
 * then call the list directly and read the popup, the noted paths and the recorded moves.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Intro;

/// <summary>The self-care block popups: which opens, its texts, the guide link and who closes it.</summary>
[Collection(StartupCollection.Name)]
public sealed class SelfcareBlockTests : StartupTest, IDisposable
{
    private readonly IntroRecorder _intro;
    private readonly SelfcareBlockPopupList _list;
    private readonly List<string> _opened = new();

    public SelfcareBlockTests()
    {
        _intro = TestServices.UseIntroRecorder();
        // The first live list holds Instance, so one left over from an earlier test would keep the
        // place from the new list.
        if (SelfcareBlockPopupList.Instance is { } old) EngineObject.DestroyImmediate(old.SceneObject);
        _list = new SceneObject("Selfcare").AddComponent<SelfcareBlockPopupList>();
        _list.Opener = entry =>
        {
            _opened.Add(entry.implPopupPrefab!.popupPrefab);
            return new SceneObject("Popup").AddComponent<BasePopup>();
        };
        var info = GameData.dMoneyInfo;
        info.todayDeltaName = "일일 손실 한도";
        info.todayBlockByDeltaMoney = "10억";
        info.blockEndDate = "2026년 12월 19일 00:00";
        info.playTimeLimit = 3;
        info.playTimeBlockEndDate = "2026년 12월 19일 06:00";
    }

    void IDisposable.Dispose()
    {
        // The instance test destroys this list itself, so it is checked before being destroyed
        // here.
        if (_list) EngineObject.DestroyImmediate(_list.SceneObject);
        Dispose();
    }

    [Theory]
    [InlineData(true, true, "SelfCareDmoneyBlockPopup")]
    [InlineData(true, false, "SelfCareDmoneyBlockPopup")]
    [InlineData(false, true, "SelfCareUserPlayTimeBlockPopup")]
    [InlineData(false, false, null)]
    public void The_money_block_wins_and_neither_opens_nothing(bool money, bool playTime, string? expected)
    {
        GameData.dMoneyInfo.isShowPop = money;
        GameData.dMoneyInfo.showPlayTimePop = playTime;
        // The money flag is looked at first, so with both flags set only the money popup's path is
        // noted.
        var (opened, popup) = _list.TryOpenBlockPopup(null);
        Assert.Equal(expected != null, opened);
        Assert.Equal(expected != null, popup != null);
        Assert.Equal(expected == null ? [] : ["Popup/SelfcareBlockPopup/" + expected], _opened);
    }

    [Fact]
    public void The_popups_carry_their_values_and_the_play_time_unit_after_a_space()
    {
        Assert.Equal(["일일 손실 한도", "10억", "2026년 12월 19일 00:00"], _list.OpenDMoneyBlockPopup(null)!.paremeters);
        // A limit of 3 becomes "3 시간", so number and unit share one parameter and the end date
        // stays second.
        Assert.Equal(["3 시간", "2026년 12월 19일 06:00"], _list.OpenUserPlayTimeBlockPopup(null)!.paremeters);
    }

    /// <summary>
    /// Without a callback every listed button closes the popup. With one, its answer decides: LINK
    /// answered with false keeps the popup open, yet the guide page still opens.
    /// </summary>
    [Theory]
    [InlineData(POPUP_BUTTON_TYPE.OK, null, true, false)]
    [InlineData(POPUP_BUTTON_TYPE.LINK, null, true, true)]
    [InlineData(POPUP_BUTTON_TYPE.LINK, false, false, true)]
    [InlineData(POPUP_BUTTON_TYPE.CLOSE, true, true, false)]
    public void The_link_opens_the_guide_page_and_the_callers_answer_decides_the_close(POPUP_BUTTON_TYPE button, bool? answer, bool closes, bool guide)
    {
        var calls = 0;
        Popup_0.OnPopupButtonClick? callback = answer is { } a ? (_, _) => { calls++; return a; } : null;
        var popup = _list.OpenDMoneyBlockPopup(callback)!;
        Assert.Equal(closes, popup.SendButtonClick(button, popup));
        Assert.Equal(answer == null ? 0 : 1, calls);
        if (!guide)
        {
            Assert.Empty(_intro.Moves);
            return;
        }
        var move = Assert.Single(_intro.Moves);
        Assert.Equal(pConst.Move.WebView, move.Target);
        Assert.Equal([SelfcareBlockPopupList.PortalPcWebHost + "/notice/view/3848", "", "", "NORMAL", "DEFAULT"], move.Param!);
    }

    [Fact]
    public void The_first_live_list_is_the_instance_until_it_goes()
    {
        Assert.Same(_list, SelfcareBlockPopupList.Instance);
        var second = new SceneObject("Second").AddComponent<SelfcareBlockPopupList>();
        Assert.Same(_list, SelfcareBlockPopupList.Instance);
        EngineObject.DestroyImmediate(_list.SceneObject);
        // The second list is still alive but doesn't move up when the first one goes, so Instance
        // is null.
        Assert.Null(SelfcareBlockPopupList.Instance);
        EngineObject.DestroyImmediate(second.SceneObject);
    }
}
