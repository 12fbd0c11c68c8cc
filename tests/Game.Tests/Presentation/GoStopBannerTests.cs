/*
 * Checks the banners for go and stop: picture, clip, sound, voice line, music, multiplier badge
 * and position. A go arrives as a server request, which OnNotifyGo turns into a seat and a banner,
 * returning the clip's length as the wait; ShowStop does the same for a stop. Players must be
 * seated first, because the request names its player by Gsn only. The second class sets up three
 * seats, where the banner moves to the seat and bomb clips take the "go_" prefix.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>The go and stop banners: lines, sounds, the third go's music, the daebak multiplier and the banner's waits.</summary>
public sealed class GoStopBannerTests : PresentationTest
{
    private static SC_Request Go(long gsn, int count) => new() { Type = eSC_TYPE.NotifyGo, Notifygo = new SC_NotifyGo { Gsn = gsn, Count = count } };

    private EffectGoStop Banner => Layer.goStop!;

    /// <summary>
    /// The look changes at the third go: counts 1 and 2 use the small clip, sound and goNum1, while
    /// 3 and 9 use the big ones and goNum3.
    /// </summary>
    [Theory]
    [InlineData(1, "SfxEffectGo12", EffectGoStop.GoClip)]
    [InlineData(2, "SfxEffectGo12", EffectGoStop.GoClip)]
    [InlineData(3, "SfxEffectGo39", EffectGoStop.GoBigClip)]
    [InlineData(9, "SfxEffectGo39", EffectGoStop.GoBigClip)]
    public void A_go_speaks_its_count_and_shows_its_banner_for_the_clips_length(int count, string sound, string clip)
    {
        SeatPlayers();
        float r = Layer.OnNotifyGo(Go(SampleHand.Opponent, count));
        Assert.Equal(clip == EffectGoStop.GoClip ? EffectContent.GoLength : EffectContent.GoBigLength, r, 3);
        Assert.Contains($"VoicePlayer{count}Go(NEXT)", Audio.Calls);
        Assert.Contains(sound, Audio.Calls);
        Assert.True(Banner.goAnim!.IsPlayingClip(clip));
        var num = count < 3 ? Banner.goNum1! : Banner.goNum3!;
        // Number pictures are stored from index 0, so go 1 uses entry 0 and go 9 entry 8.
        Assert.Same(UIData.Instance!.notifyGoSprite[count - 1], num.Sprite);
    }

    [Theory]
    [InlineData(true, "PlayBgm(Bgm3GoWin, True)")]
    [InlineData(false, "PlayBgm(Bgm3GoLose, True)")]
    public void The_third_go_switches_the_music_and_a_fourth_leaves_it(bool mine, string music)
    {
        SeatPlayers();
        // The same third go plays winning music if it is mine and losing music if it is the
        // opponent's.
        long gsn = mine ? SampleHand.Me : SampleHand.Opponent;
        Layer.OnNotifyGo(Go(gsn, 3));
        Assert.Equal(new[] { "StopBgm", music }, Music.Calls);
        Layer.OnNotifyGo(Go(gsn, 4));
        // Still the two calls from the third go: a fourth neither stops nor restarts the music.
        Assert.Equal(2, Music.Calls.Count);
    }

    /// <summary>
    /// The badge doubles with each go, 2 to the power of the count: one go gives x2 and three give
    /// x8. A normal room keeps it hidden whatever the count.
    /// </summary>
    [Theory]
    [InlineData(eGAMEMODE.DAEBAK, 3, "x8")]
    [InlineData(eGAMEMODE.DAEBAK, 1, "x2")]
    [InlineData(eGAMEMODE.NORMAL, 3, null)]
    public void A_daebak_room_shows_the_go_multiplier(eGAMEMODE mode, int count, string? badge)
    {
        SeatPlayers();
        // The room's mode has to be set before the go arrives, as the badge is decided then.
        Scene.lastRoomData.Gamemode = mode;
        Layer.OnNotifyGo(Go(SampleHand.Me, count));
        Assert.Equal(badge != null, Banner.daeBakMultiObj!.ActiveSelf);
        if (badge != null)
        {
            Assert.Equal(badge, Banner.daeBakMultiText!.Value);
            Frame();
            Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == badge);
        }
    }

    [Fact]
    public void A_go_count_outside_one_to_nine_keeps_the_pictures_and_says_nothing()
    {
        SeatPlayers();
        var before = Banner.goNum3!.Sprite;
        // Ten has no picture, line or sound: the lookup gives null, and the banner must keep its
        // earlier sprite instead of taking that null.
        Layer.OnNotifyGo(Go(SampleHand.Me, 10));
        Assert.Same(before, Banner.goNum3.Sprite);
        Assert.Empty(Audio.Calls);
        Assert.Null(UIData.Instance!.GetNotifyGo(10));
    }

    [Fact]
    public void The_stop_banner_restarts_and_waits_its_clip_and_stays_put_at_two_seats()
    {
        // Kept to show that with two seats ShowStop doesn't move the banner, though the seat
        // passed is NEXT.
        var home = Banner.Transform.LocalPosition;
        Assert.Equal(EffectContent.StopLength, Layer.ShowStop(eDISPLAY_TYPE.NEXT), 3);
        Assert.True(Banner.stopObj!.ActiveSelf);
        Assert.True(Banner.stopAnim!.IsPlayingClip(EffectGoStop.StopClip));
        Assert.Equal(home, Banner.Transform.LocalPosition);
    }
}

/// <summary>The three-seat table: banner places by seat and the "go_" clip names.</summary>
public sealed class ThreeSeatBannerTests : PresentationTest
{
    public ThreeSeatBannerTests() : base(seats: 3, game: eGAME_TYPE.GOSTOP) { }

    /// <summary>
    /// The flag tells a go (true) from a stop (false), and the two sit a few units apart: 272
    /// against 280 for NEXT. NEXT lies to the right and OTHER to the left; NONE falls back to the
    /// centre.
    /// </summary>
    public static TheoryData<eDISPLAY_TYPE, bool, Vector3> Places => new()
    {
        { eDISPLAY_TYPE.NEXT, false, new Vector3(280, 220, 0) },
        { eDISPLAY_TYPE.NEXT, true, new Vector3(272, 220, 0) },
        { eDISPLAY_TYPE.OTHER, false, new Vector3(-280, 220, 0) },
        { eDISPLAY_TYPE.OTHER, true, new Vector3(-285, 220, 0) },
        { eDISPLAY_TYPE.NONE, true, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_banner_moves_to_the_seat(eDISPLAY_TYPE seat, bool go, Vector3 at)
    {
        Layer.SetGoStopPos(seat, go);
        Assert.Equal(at, Layer.goStop!.Transform.LocalPosition);
        // CleanUp must bring the banner back to the centre, or the next one could start at the old
        // seat.
        Layer.CleanUp();
        Assert.Equal(Vector3.Zero, Layer.goStop.Transform.LocalPosition);
    }

    [Fact]
    public void My_banner_sits_by_the_build()
    {
        Layer.SetGoStopPos(eDISPLAY_TYPE.MY, false);
        // My seat has separate places for PC and mobile, so the expected value follows the build
        // that runs the test.
        var expected = InGameScene.IsPcBuild ? EffectGoStopPosition.myStopPos : EffectGoStopPosition.myStopPos_MOB;
        Assert.Equal(expected, Layer.goStop!.Transform.LocalPosition);
    }

    [Fact]
    public void A_bomb_plays_the_go_named_clip()
    {
        Layer.PlayCardEffect(eRACESTREAM_EFFECT.BOMB2, eDISPLAY_TYPE.OTHER, eRACESTREAM_EFFECT.BOMB2);
        // With the default set-up the same bomb plays plain "EffectBomb"; at this table GetAniName
        // puts "go_" in front of the clip's name.
        Assert.True(Layer.bombObj!.IsPlayingClip("go_EffectBomb"));
        Assert.Equal("go_EffectHit", InGameAnimationHandler.GetAniName(Layer.bombObj, "EffectHit"));
    }
}
