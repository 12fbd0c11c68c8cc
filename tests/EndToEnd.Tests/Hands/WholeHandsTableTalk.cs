/*
 * Checks that a choice made on the table's head-up buttons reaches the guest room and comes back
 * to the table. SitWithAGuest has to run first: it boots the client, logs in, joins and waits for
 * the guest, and hands back the room, link and player id the tests compare. Each test then taps
 * through a layer, waits for the room to receive the answer, and checks the reply on the client.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>The options and the emoticons of the table against a guest room over TCP, reached by taps on the head-up buttons.</summary>
public sealed partial class WholeHandsTests
{
    /// <summary>Logs in and joins the guest room; returns the room once the table exists and the guest sits at it.</summary>
    private (CountingRoom Room, RoomLink Link, long Gsn) SitWithAGuest()
    {
        TableDriver.Boot(program, roomClock, counting);
        long gsn = LogIn();
        GameData.userInfo.gsn = gsn;
        var link = RoomLink.Open();
        ErrorCode? joined = null;
        program.Requests.ReqCreateAndJoinRoom(GuestRoom, "{}", "", a => joined = ((AnsCreateAndJoinRoom)a).Result.Code);
        Until(() => joined != null, () => Frame());
        Assert.Equal(ErrorCode.Success, joined);
        var room = counting.Rooms[^1];
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        // The guest joins after a delay on the room's clock, so frames are run until the opposite
        // seat holds an id in the guests' range; a missing layer or an empty seat just fails the
        // pattern and keeps the wait going.
        Until(() => UserInfoLayer.Instance?.GetUserInfo(eDISPLAY_TYPE.NEXT) is { userGsn: >= MatgoRoom.GuestGsnBase }, () => Frame());
        return (room, link, gsn);
    }

    /// <summary>
    /// Tries the tap again after each frame while something covers the target, and fails after
    /// Until's default ten seconds.
    /// </summary>
    private void TapUntilHit(SceneObject target) => Until(() => TapOn(target), () => Frame());

    [Fact]
    public void The_options_send_the_voice_to_the_room_whose_next_record_carries_it()
    {
        var (room, link, gsn) = SitWithAGuest();
        var scene = InGameScene.Instance!;
        var records = new List<thUserData>();
        scene.fromGRC.RegistReceiver(eSC_TYPE.UserInfo, r =>
        {
            if (r.Userinfo?.Userdata is { } d) records.Add(d);
            return 0;
        });
        var ui = (InGameUILayer)InGameTable.Current!.UI;

        TapUntilHit(ui.infoButton!.SceneObject);
        Assert.True(OptionLayer.Instance!.IsOpen);
        var popup = OptionLayer.Instance.Popup!;
        TapUntilHit(popup.voiceToggleList[(int)eMG_VOICE_TYPE.FEMALE].SceneObject);
        TapUntilHit(popup.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "닫기").SceneObject);
        Assert.False(OptionLayer.Instance.IsOpen);

        // The room lists an answer before it acts on it and counts it as handled only afterwards,
        // so seeing SetRoom is not enough: Handled must also equal Sent before the stored voice is
        // read.
        Until(() => room.Answers().Any(a => a.Type == eCS_TYPE.SetRoom) && room.Handled == link.Sent, () => Frame());
        var set = room.Answers().Single(a => a.Type == eCS_TYPE.SetRoom).Setroom!;
        Assert.Equal((gsn, "female"), (set.Gsn, set.VoiceType));
        Assert.Equal("female", room.Inner.VoiceOf(MatgoRoom.PlayerSeat));

        // The seat's next record from the room (the entry of a resync) speaks with the new voice.
        records.Clear();
        // The resync asks the guest's profile frame of the web API again, awaited in the program.
        program.AsProgram(() => scene.fromGRC.RequestReSync(1));
        Until(() => records.Any(d => d.Gsn == gsn), () => Frame());
        // The list was cleared before the resync, so a record found here was sent after the voice
        // changed.
        Assert.Equal("female", records.Last(d => d.Gsn == gsn).Voicetype);
        Assert.Equal(eMG_VOICE_TYPE.FEMALE, MatgoVoiceClips.Instance!.GetVoiceType(eDISPLAY_TYPE.MY));
    }

    [Fact]
    public void An_emoticon_goes_to_the_guest_which_sends_one_back_to_its_seat()
    {
        var (room, link, gsn) = SitWithAGuest();
        var ui = (InGameUILayer)InGameTable.Current!.UI;
        var layer = EmoticonLayer.Instance!;

        TapUntilHit(ui.emoticonButton!.SceneObject);
        Assert.True(layer.IsOpen);
        TapUntilHit(layer.emoticonBasicObj!.GetComponentsInChildren<EmoticonButton>()[6].SceneObject);
        Assert.False(layer.IsOpen);
        // The button at index 6 shows its emoticon on the player's own seat at once, before the
        // room has answered.
        Assert.Equal("NONE_6", layer.emoticonNotiList[0].showEmoticon?.Name);

        Until(() => room.Answers().Any(a => a.Type == eCS_TYPE.ShowEmoticon), () => Frame());
        var sent = room.Answers().Single(a => a.Type == eCS_TYPE.ShowEmoticon).Showemoticon!;
        Assert.Equal((6, ""), (sent.Index, sent.EffectCode));
        var guestSeat = layer.emoticonNotiList[1];
        Until(() => guestSeat.showEmoticon != null, () => Frame());
        // The position bound keeps an emoticon drawn at 360 or beyond from passing for the
        // guest's.
        Assert.Contains(host!.DrawList.Commands, c => c.Kind == DrawKind.Sprite && (c.Texture?.Name ?? "").StartsWith("emoticon/", StringComparison.Ordinal)
            && c.Position.Y < 360);
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected an emoticon", StringComparison.Ordinal));
    }
}
