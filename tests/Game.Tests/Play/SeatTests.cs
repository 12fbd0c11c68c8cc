/*
 * Checks how seats, play order, room owner, reserved exits and server piles are assigned, on a
 * seat layer built by hand. The state builds up in a fixed order: the logged-in player's number
 * goes into GameData, Layer makes the seats, SetUserGsnList places the users, and SetPlayerGsnList
 * gives the seats their play order. The remapping of piles comes last because it depends on that
 * play order. No table is loaded by the base class, so its Scene stays unset and the tests reach
 * the scene through the layer.
 */
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Play;

public sealed class SeatTests : TableTest
{
    private const long A = 11, B = 22, C = 33;

    public SeatTests() : base(build: false)
    {
    }

    /// <summary>A seat layer of its own with two or three seats on a bare table (the built table has two).</summary>
    private static UserInfoLayer Layer(int seats)
    {
        var table = new SceneObject("InGame", ui: true).AddComponent<InGameScene>();
        var o = new SceneObject("Seats", ui: true);
        // The layer's object is hung under the table before the component is added, so that
        // layer.Table can lead back to this scene.
        o.Transform.SetParent(table.Transform);
        var layer = o.AddComponent<UserInfoLayer>();
        for (int i = 0; i < seats; i++)
        {
            var s = new SceneObject($"Seat {i}", ui: true).AddComponent<UserInfo>();
            // Seats are numbered in display order, so the index in userInfoList equals the display
            // type; the expected arrays below depend on that.
            s.displayType = (eDISPLAY_TYPE)i;
            s.sunMark = new SceneObject("Sun", ui: true);
            s.seats = layer;
            layer.userInfoList.Add(s);
        }
        return layer;
    }

    /// <summary>
    /// The list is rotated, not sorted: with users A, B, C and C logged in, it starts at C and
    /// wraps to A and B.
    /// </summary>
    public static TheoryData<long[], long, long[]> UserLists => new()
    {
        { new[] { A, B }, B, new[] { B, A } },
        { new[] { A, B }, A, new[] { A, B } },
        { new[] { A, B, C }, C, new[] { C, A, B } },
        { new[] { A, B, C }, B, new[] { B, C, A } },
    };

    [Theory]
    [MemberData(nameof(UserLists))]
    public void The_logged_in_player_sits_at_the_bottom_and_the_others_follow_the_servers_order(long[] users, long me, long[] byDisplay)
    {
        GameData.userInfo.gsn = me;
        var layer = Layer(users.Length);
        layer.SetUserGsnList(users.ToList());
        Assert.Equal(byDisplay, layer.userInfoList.Select(s => s.userGsn));
    }

    /// <summary>
    /// Slots are counted around the seats from the first player's seat. With B at the bottom the
    /// seats are B, C, A; in the row A, C, 0 the seat of A gets 0, B gets 1 and C gets 2, although
    /// C is second in the list. The result is false in both rows where B does not play, and a first
    /// entry of -1 leaves the seats without a slot.
    /// </summary>
    public static TheoryData<long[], long, long[], int[], bool> PlayerLists => new()
    {
        // users [A, B] seated with the player B at MY: players in play order -> slot of MY, NEXT
        { new[] { A, B }, B, new[] { B, A }, new[] { 0, 1 }, true },
        { new[] { A, B }, B, new[] { A, B }, new[] { 1, 0 }, true },
        { new[] { A, B, C }, B, new[] { A, B, C }, new[] { 1, 2, 0 }, true },
        { new[] { A, B, C }, B, new[] { B, C, A }, new[] { 0, 1, 2 }, true },
        { new[] { A, B, C }, B, new[] { C, A, B }, new[] { 2, 0, 1 }, true },
        { new[] { A, B, C }, B, new[] { A, C, 0 }, new[] { 1, 2, 0 }, false },
        { new[] { A, B }, B, new[] { -1, A }, new[] { -1, -1 }, false },
    };

    [Theory]
    [MemberData(nameof(PlayerLists))]
    public void Play_order_slots_cycle_from_the_first_human_player(long[] users, long me, long[] players, int[] slotsByDisplay, bool plays)
    {
        GameData.userInfo.gsn = me;
        var layer = Layer(users.Length);
        layer.SetUserGsnList(users.ToList());
        Assert.Equal(plays, layer.SetPlayerGsnList(players.ToList()));
        Assert.Equal(slotsByDisplay, layer.userInfoList.Select(s => (int)s.sunType));
        Assert.Equal(slotsByDisplay.Select(s => s == 0), layer.userInfoList.Select(s => s.sunVisible));
        for (int slot = 0; slot < users.Length; slot++)
        {
            // The lookup is tested in reverse too. In the last row no seat has the slot, IndexOf
            // gives -1, and GetDisplayType must answer with that same value.
            int display = Array.IndexOf(slotsByDisplay, slot);
            Assert.Equal((eDISPLAY_TYPE)display, layer.GetDisplayType((eSUN_TYPE)slot));
        }
    }

    [Fact]
    public void A_practice_robot_is_found_by_its_player_number_and_turns_training_mode_on()
    {
        GameData.userInfo.gsn = B;
        var layer = Layer(3);
        layer.SetUserGsnList(new List<long> { A, B, C });
        layer.SetPlayerGsnList(new List<long> { B, UserInfoLayer.Const.ROBOT_GSN_1, C });
        Assert.True(layer.robotPlay);
        // The robot is not among the users: the seat at NEXT belongs to C, and the robot is found
        // there through its second place in the play order.
        Assert.Equal(eDISPLAY_TYPE.NEXT, layer.GetDisplayType(UserInfoLayer.Const.ROBOT_GSN_1));
        Assert.Equal(eDISPLAY_TYPE.MY, layer.GetDisplayType(B));
        Assert.Null(layer.GetUserInfo(eDISPLAY_TYPE.NONE));
        // A display type beyond the number of seats gives null, just as NONE does.
        Assert.Null(Layer(2).GetUserInfo((eDISPLAY_TYPE)2));
    }

    [Fact]
    public void The_room_owner_is_BOSS_and_the_others_count_on_from_there()
    {
        GameData.userInfo.gsn = A;
        var layer = Layer(3);
        layer.SetUserGsnList(new List<long> { A, B, C });
        layer.SetBoss(B);
        // B owns the room from the second seat, C after it becomes NEXT, and the count wraps round
        // to A, who becomes OTHER.
        Assert.Equal(new[] { eBOSS_TYPE.OTHER, eBOSS_TYPE.BOSS, eBOSS_TYPE.NEXT }, layer.userInfoList.Select(s => s.bossType));
    }

    [Fact]
    public void A_reserved_exit_is_shown_on_the_seat_of_that_player()
    {
        GameData.userInfo.gsn = A;
        var layer = Layer(2);
        layer.SetUserGsnList(new List<long> { A, B });
        foreach (var s in layer.userInfoList) s.showExitReserved = eINGAME_EXIT_STATE.NONE;
        layer.SetReserved(B, eINGAME_EXIT_STATE.RESERVED);
        Assert.Equal(new[] { eINGAME_EXIT_STATE.NONE, eINGAME_EXIT_STATE.RESERVED }, layer.userInfoList.Select(s => s.showExitReserved));
        // C has no seat here, so the call must leave the player's own seat untouched.
        layer.SetReserved(C, eINGAME_EXIT_STATE.RESERVED);
        Assert.Equal(eINGAME_EXIT_STATE.NONE, layer.userInfoList[0].showExitReserved);
    }

    /// <summary>
    /// Each array tells where the server's blocks starting at 13, 18 and 23 end up. With three
    /// seats and the player in slot 1, block 18 moves to 13, block 23 to 18 and block 13 to 23.
    /// With two seats the third block stays where it is.
    /// </summary>
    public static TheoryData<int, int, int[]> RemapCases => new()
    {
        { 2, 0, new[] { 13, 18, 23 } },
        { 2, 1, new[] { 18, 13, 23 } },
        { 3, 0, new[] { 13, 18, 23 } },
        { 3, 1, new[] { 23, 13, 18 } },
        { 3, 2, new[] { 18, 23, 13 } },
    };

    [Theory]
    [MemberData(nameof(RemapCases))]
    public void Server_piles_are_remapped_so_the_players_own_block_is_always_13_to_17(int seats, int mySlot, int[] handOfServerBlock)
    {
        GameData.userInfo.gsn = A;
        var layer = Layer(seats);
        var scene = layer.Table.Scene;
        var users = new List<long> { A, B, C }.Take(seats).ToList();
        layer.SetUserGsnList(users);
        // Builds a play order with A at mySlot: for three seats and slot 1 the indexes are 2, 0,
        // 1, giving C, A, B. Adding seats keeps the remainder from going negative.
        var players = Enumerable.Range(0, seats).Select(j => users[(j - mySlot + seats) % seats]).ToList();
        layer.SetPlayerGsnList(players);
        Assert.Equal((eSUN_TYPE)mySlot, layer.myUserInfo!.sunType);

        // The map must start as the identity, or the values after the remap would prove nothing.
        Assert.Equal(Enumerable.Range(0, 28), scene.fromGRC.deckIDMap.Select(d => (int)d));
        scene.fromGRC.ReMapDeck();
        var map = scene.fromGRC.deckIDMap;
        Assert.Equal(Enumerable.Range(0, 13), map.Take(13).Select(d => (int)d));
        Assert.Equal(handOfServerBlock, new[] { map[13], map[18], map[23] }.Select(d => (int)d));
        // A block moves as a whole, so the other four piles keep their distance from the hand
        // pile.
        for (int k = 1; k < 5; k++)
            Assert.Equal(handOfServerBlock.Select(h => h + k), new[] { map[13 + k], map[18 + k], map[23 + k] }.Select(d => (int)d));
    }
}
