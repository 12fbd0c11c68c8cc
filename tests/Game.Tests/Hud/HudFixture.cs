/*
 * Gives the head-up tests a table with live layers, builders for the room's messages and a finger
 * that taps by text. A test usually calls SeatIn, feeds messages, renders a frame and then reads
 * Texts, SentOf or Count. What is on screen is read from the draw list of the last frame, so a
 * change shows up there only after another frame.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;

namespace Matgo.Tests.Game.Hud;

/// <summary>A headless table with its live head-up, auto-play, notice and countdown layers.</summary>
public abstract class HudTest : TableTest
{
    protected HudTest(int seats = 2) : base(seats: seats, liveHud: true)
    {
    }

    /// <summary>
    /// The layers are looked up again at each access and must exist by then, as the null check is
    /// waived.
    /// </summary>
    protected static InGameUILayer Hud => InGameUILayer.Instance!;
    protected static AutoPlayLayer AutoLayer => AutoPlayLayer.Instance!;
    protected static InGameEffectTimers Timers => InGameEffectTimers.Instance!;

    protected static SC_Request Info(thRoomData data) =>
        new() { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = data } };

    protected static SC_Request StartRequest(eSTART_TYPE type, long gsn, int serial) =>
        new() { Type = eSC_TYPE.ReqStart, Serial = serial, Time = 5, Reqstart = new SC_ReqStart { Type = type, Gsn = gsn } };

    protected static SC_Request ExitAllow(bool free) =>
        new() { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = free } };

    protected static SC_Request AutoPlay(bool on, bool canUnlock) =>
        new() { Type = eSC_TYPE.SetAutoPlay, Setautoplay = new SC_SetAutoPlay { Isauto = on, Canunlock = canUnlock } };

    /// <summary>A room of that label, the player and the opponent seated.</summary>
    protected void SeatIn(eLABEL_TYPE label, eGAMESPEED speed = eGAMESPEED.NORMAL, bool marble = false)
    {
        var info = SampleHand.RoomInfo();
        info.Notifyroominfo!.Roomdata!.Labeltype = label;
        info.Notifyroominfo.Roomdata.Gamespeed = speed;
        info.Notifyroominfo.Roomdata.Usemarble = marble;
        // The room's data goes in before the users, so they sit down in a room whose label, speed
        // and currency are already set.
        Feed(info, SampleHand.Silent(false), SampleHand.User(SampleHand.Me, "나", 1000), SampleHand.User(SampleHand.Opponent, "상대", 2000));
        Frame();
    }

    protected IReadOnlyList<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>A finger pressed and lifted on the topmost place the text is drawn.</summary>
    protected void TapText(string text)
    {
        // Later commands are drawn over earlier ones, so the last match is the topmost. A text
        // that is not drawn throws and lists what is.
        var run = Host.DrawList.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Text == text);
        if (run.Text is null) throw new InvalidOperationException($"\"{text}\" is not on screen: [{string.Join(" | ", Texts)}]");
        // The middle of the drawn text: with position 100, origin 10 and size 40 along one axis,
        // the finger lands at 110.
        var at = run.Position - run.Origin + run.Size / 2;
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at, PointerDown = true });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at });
        // The extra idle frame draws what the tap changed, so Texts can be read straight after.
        Host.Frame(Dt, InputSnapshot.Idle(at));
    }

    protected int Count(string clip) => Audio.Calls.Count(c => c == clip);
}
