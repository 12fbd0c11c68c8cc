/*
 * Joins a room built with or without made settings, and compares the information sent to the table
 * with those settings or with the room's defaults. The driver goes quiet at that message, so no
 * hand has to be played.
 */
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>A room made for a channel plays at its stake and tells the table its options and label.</summary>
public sealed class RoomSettingsInRoomTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_information_carries_the_made_rooms_stake_options_and_label(bool made)
    {
        // In order after the channel and the second value: stake 200, minimum money 200, then
        // speed 2, block 3 and label 1, which must arrive as FAST, TEN and NORMAL. Without
        // settings the stake is 100 and the minimum 0.
        var settings = made ? new RoomSettings(302, 3, 200, 200, 2, 3, 1) : null;
        var room = new MatgoRoom(9, 302, new MatgoRoomOptions { Clock = new ManualClock() }, settings: settings);
        var driver = new RoomDriver(RoomHandsTests.PlayerGsn, 1) { Room = room, HandsToPlay = 1 };
        driver.GoQuietAt = m => m.Type == eSC_TYPE.NotifyRoomInfo;
        driver.JoinRoom();
        driver.Run();
        var info = driver.LastRequest(eSC_TYPE.NotifyRoomInfo)!.Notifyroominfo!.Roomdata!;
        Assert.Equal(made ? 200 : 100, info.Moneyperpoint);
        Assert.Equal(made ? 200 : 0, info.Roomminmoney);
        Assert.Equal(made ? eGAMESPEED.FAST : default, info.Gamespeed);
        Assert.Equal(made ? eBLOCKEATANDRUN.TEN : default, info.Blockeatandrun);
        Assert.Equal(made ? eLABEL_TYPE.NORMAL : eLABEL_TYPE.HOGU, info.Labeltype);
        Assert.Equal(made ? 200 : 100, room.Stake);
    }
}
