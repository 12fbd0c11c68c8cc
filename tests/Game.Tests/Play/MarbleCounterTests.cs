/*
 * Feeds the table user updates with a changing marble count and checks what the counter puts on
 * screen. The constructor seats the players, sends room info with the marble reward switched on
 * and steps a frame, so a test begins with a live counter in the player's own seat. Count then
 * sends the update and steps one more frame, and the small properties read icons and clips
 * straight from the scene objects.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>The player's marble counter fed by seat updates: which icons show, which clips play, the reward.</summary>
public sealed class MarbleCounterTests : TableTest
{
    public MarbleCounterTests()
    {
        SeatPlayers();
        Feed(new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = new thRoomData { Marblereward = true } } });
        Frame();
    }

    private MarbleCounter Counter => Seats.GetUserInfo(eDISPLAY_TYPE.MY)!.marbleCounter!;

    private void Count(int marbles)
    {
        // Builds a complete user message for the player's own seat and changes only the marble
        // count, so successive calls look to the counter like one user whose count moves.
        var user = SampleHand.User(SampleHand.Me, "나", 1000);
        user.Userinfo!.Userdata!.Marble_count = marbles;
        Feed(user);
        Frame();
    }

    private bool IconPlays(int i) => Counter.iconList[i].SceneObject.GetComponent<AnimationPlayer>()!.IsPlayingClip(MarbleCounter.GetIconClip);
    private bool NoticePlays => Counter.marbleNotiAnim!.IsPlayingClip(MarbleCounter.NotiClip);
    private int Shown => Counter.iconList.Count(i => i.SceneObject.ActiveSelf);

    [Fact]
    public void Three_to_four_plays_the_notice_and_the_fourth_icon_four_to_five_shows_the_reward_with_its_sound()
    {
        Count(3);
        Assert.Equal(3, Shown);
        Assert.True(IconPlays(2));
        Assert.False(NoticePlays);
        // Lets the clips started by the previous count run out; otherwise the check that the third
        // icon is still after the next count could fail on a leftover clip.
        Run(1.5f);

        Count(4);
        Assert.Equal(4, Shown);
        Assert.True(NoticePlays);
        Assert.True(IconPlays(3));
        Assert.False(IconPlays(2));
        Assert.False(Counter.mableObj!.ActiveSelf);
        Run(1.5f);
        Assert.False(NoticePlays);

        Count(5);
        Assert.Equal(5, Shown);
        Assert.True(IconPlays(4));
        Assert.False(NoticePlays);
        Assert.True(Counter.mableObj!.ActiveSelf);
        Assert.Contains("SfxGuseulGet", Audio.Calls);
        Run(1.5f);

        // The same count again replays the last icon's clip; the reward stays until cleared.
        Count(5);
        Assert.True(IconPlays(4));
        Counter.Clear();
        Assert.Equal((0, 0, false), (Counter.count, Shown, Counter.mableObj.ActiveSelf));
    }

    /// <summary>
    /// Columns are marbles fed, icons shown, clips playing. From a fresh counter, 2 shows two icons
    /// but animates just one, while 9 is capped at the five icons and starts neither a clip nor the
    /// reward.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(9, 5, 0)]
    public void A_count_shows_that_many_icons_and_never_more_than_there_are(int marbles, int shown, int playing)
    {
        Count(marbles);
        Assert.Equal(shown, Shown);
        Assert.Equal(playing, Counter.iconList.Count(i => i.SceneObject.GetComponent<AnimationPlayer>()!.IsPlaying));
        Assert.False(Counter.mableObj!.ActiveSelf);
    }
}
