/*
 * Checks the toast overlay, which shows small toasts one at a time from a queue and a big toast
 * above them. The Push methods of the item classes add notices, friend invitations or game news to
 * the queue, and the overlay shows each for its own time before sliding it out. The tests run
 * short stretches of game time and then read the label, the icon, the queue and the strip's
 * height. Their waits of 0.45 or 0.5 s leave room for the slides.
 */
using Matgo.Engine;
using Matgo.Game;
using Xunit;
using CloseType = Matgo.Game.Ui.Toast.SmallToastCloseType;

namespace Matgo.Tests.Game.Ui;

[Collection(UiCollection.Name)]
public sealed class ToastTests : UiTestBase
{
    private ToastOverlay Overlay => ToastOverlay.Instance;
    private ToastNotify Small => Overlay.SmallToastNotify!;
    /// <summary>
    /// The strip rests at -150 on a landscape screen; while it slides the value is somewhere else,
    /// so tests run frames before reading it.
    /// </summary>
    private float StripY => Small.SmallToast!.Transform.LocalPosition.Y;
    private string SmallText => Small.SmallToastLabel!.Value;

    [Fact]
    public void Notices_show_one_at_a_time_each_for_its_own_time_after_the_previous_has_slid_out()
    {
        SmallToastItemNotice.Push("첫째", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK);
        SmallToastItemNotice.Push("둘째", SmallToastItemNotice.TOAST_ICON_TYPE.CAUTION, 2f);
        SmallToastItemNotice.Push("셋째", SmallToastItemNotice.TOAST_ICON_TYPE.DIA, 1f);
        // The first push finds the slot free and shows at once, without waiting for a frame.
        Assert.Equal(new[] { SmallToastState.SHOW, SmallToastState.WAIT, SmallToastState.WAIT }, Overlay.Queue.Select(i => i.state));
        Run(0.5f);
        Assert.Equal("첫째", SmallText);
        Assert.Equal(-150, StripY, 1);

        Run(4.6f); // the default five seconds are over: the strip slides out
        // The item leaves the queue when its time is up, but the label keeps its text until the
        // strip has slid out.
        Assert.Equal(2, Overlay.Queue.Count);
        Assert.Equal("첫째", SmallText);
        Run(0.45f);
        Assert.Equal("둘째", SmallText);
        Assert.Same(ToastNoticeUIData.Instance!.qrv_notice_icon_3, Small.SmallToastSprite!.Sprite);

        // The second notice has its own 2 s, and the extra 0.45 s covers its slide out and the
        // change to the third.
        Run(2f + 0.45f);
        Assert.Equal("셋째", SmallText);
        Run(1f + 0.45f);
        Assert.Empty(Overlay.Queue);
        Assert.False(Small.SmallToast!.ActiveSelf);
        Assert.False(Overlay.IsShowToast);
    }

    [Fact]
    public void One_friend_toast_at_most_and_ok_answers_it_once_and_frees_the_slot()
    {
        var answers = new List<CloseType>();
        Assert.True(SmallToastItemFriend_0.Push("맞고", 7, "", "닉네임", "점999만", t => answers.Add(t), SmallToastItemFriend.Const.FRIENDTOAST_DELAY));
        // The refusal holds for any sender as long as one friend toast is waiting or shown, and
        // the queue stays as it was.
        Assert.False(SmallToastItemFriend_0.Push("맞고", 8, "", "다른사람", "", null, 30));
        Assert.Single(Overlay.Queue);
        Run(0.5f);
        // Game and stake are joined with a space inside one colour tag.
        Assert.Equal("<color=#EC6900>닉네임</color>님의\n<color=#B81F1F>맞고 점999만</color> 대전 초대!", Small.ToastFriendLabel!.Value);

        Small.OBB_OnClickSmallOK();
        Assert.Equal(new[] { CloseType.OK }, answers);
        // No time passes between the answer and this push: the slot is free from the click on, not
        // from the end of the slide.
        Assert.True(SmallToastItemFriend_0.Push("맞고", 9, "", "다음", "", null, 30));
    }

    [Fact]
    public void A_waiting_friend_toast_that_is_removed_is_skipped_and_never_answers()
    {
        var answers = new List<CloseType>();
        SmallToastItemNotice.Push("공지", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 1f);
        SmallToastItemFriend_0.Push("맞고", 1, "", "친구", "", t => answers.Add(t), 30);
        SmallToastItemNotice.Push("다음 공지", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 1f);
        // The friend toast is still waiting behind the first notice, so it is dropped without an
        // answer and the second notice follows directly.
        SmallToastItemFriend_0.RemoveFriendToast();
        Assert.Null(SmallToastItemFriend_0.lastItem);

        Run(1.5f);
        Assert.Equal("다음 공지", SmallText);
        Assert.Empty(answers);

        SmallToastItemFriend_0.Push("맞고", 2, "", "친구2", "", t => answers.Add(t), 30);
        // The second notice has to run out first, since the new friend toast waits behind it.
        Run(1.5f);
        SmallToastItemFriend_0.RemoveFriendToast(); // shown: closed with NONE
        Assert.Equal(new[] { CloseType.NONE }, answers);
    }

    [Fact]
    public void A_big_toast_moves_the_small_toast_down_by_its_margin_and_back_when_it_leaves()
    {
        // 20 s outlasts the big toast, so the strip is still there to move back.
        SmallToastItemNotice.Push("작은", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 20f);
        Run(0.5f);
        Assert.Equal(-150, StripY, 1);

        Overlay.ShowBigToast("큰 공지", 3f);
        Run(0.5f);
        // The big toast pushes the strip down by 120, from -150 to -270.
        Assert.Equal(-270, StripY, 1);
        Assert.Equal(-70, Overlay.BigToastNotice!.BigToast!.Transform.LocalPosition.Y, 1);
        Assert.Equal("큰 공지", Overlay.BigToastNotice.BigToastLabel!.Value);

        Run(3f);
        Assert.False(Overlay.BigToastEnable);
        Assert.False(Overlay.BigToastNotice.BigToast.ActiveSelf);
        // The strip returns only after the big toast has gone, so it needs a slide of its own.
        Run(0.5f);
        Assert.Equal(-150, StripY, 1);
    }

    [Fact]
    public void Portrait_screens_open_lower()
    {
        Navigation.Portraitable = true;
        SmallToastItemNotice.Push("세로", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK);
        Overlay.ShowBigToast("큰", 5f);
        Run(0.5f);
        // Both toasts sit 100 lower than in landscape: -270 becomes -370 and -70 becomes -170.
        Assert.Equal(-370, StripY, 1);
        Assert.Equal(-170, Overlay.BigToastNotice!.BigToast!.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_notice_pushed_while_the_last_toast_slides_out_ends_up_shown()
    {
        SmallToastItemNotice.Push("하나", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 1f);
        // The 1 s notice has ended and its strip is sliding out. The end of that slide must not
        // hide the notice pushed now.
        Run(1.1f);
        SmallToastItemNotice.Push("둘", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 3f);
        Run(1f);
        Assert.True(Small.SmallToast!.ActiveSelf);
        Assert.Equal("둘", SmallText);
        Assert.Equal(-150, StripY, 1);
    }

    [Fact]
    public void Matgo_toasts_take_a_built_in_icon_or_download_the_named_picture()
    {
        // The @ prefix names a built-in icon, so the download picture stays hidden.
        SmallToastItemMatgo.Push("명랑운동회 <color=#FF2828>1라운드가</color> 종료되었습니다!", "이벤트페이지에서 결과를 확인하세요.", "@vushi", 1f);
        Run(0.2f);
        Assert.Same(ToastNoticeUIData.Instance!.vushi_icon, Small.MatgoIcon!.Sprite);
        Assert.True(Small.MatgoIcon.SceneObject.ActiveSelf);
        Assert.False(Small.MatgoDownload!.SceneObject.ActiveSelf);
        Assert.Equal("이벤트페이지에서 결과를 확인하세요.", Small.ToastMatgoLabel2!.Value);
    }
}
