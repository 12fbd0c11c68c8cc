/*
 * Builds one full table, then wakes a bare second one so that the static running table points away
 * from the first. What is reached through the first table's own parts must still give that table's
 * seats and game type, while the static lookups follow the newcomer. The last test destroys the
 * table, runs a frame and expects the static references to be null.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>A table's parts reach the parts of their own table, whichever table woke last.</summary>
public sealed class TableObjectTests : TableTest
{
    [Fact]
    public void A_tables_queue_reads_its_own_seats_while_a_later_table_runs()
    {
        var seats = Seats;
        var dealer = Dealer;
        seats.SetUserGsnList([SampleHand.Me, SampleHand.Opponent]);
        seats.SetPlayerGsnList([SampleHand.Opponent, SampleHand.Me]);
        Assert.Equal(eSUN_TYPE.NEXT, seats.myUserInfo!.sunType);

        // A second, bare table wakes and becomes the running one, its seats empty.
        var other = new SceneObject("Other", ui: true).AddComponent<InGameScene>();
        var otherSeats = new SceneObject("Seats", ui: true);
        otherSeats.Transform.SetParent(other.Transform);
        otherSeats.AddComponent<UserInfoLayer>();
        Assert.Same(other.Table, InGameTable.Current);

        // The player list starts with the opponent, so 13 must lead to the opponent's hand and 18
        // to mine; the later table's empty seats could not give this order.
        From.ReMapDeck();
        Assert.Equal([eDECK_ID.NEXTHAND, eDECK_ID.MYHAND], new[] { From.deckIDMap[13], From.deckIDMap[18] });
        Assert.Same(seats, dealer.Table.Seats);
        Assert.Same(Scene.Table, InGameTable.Of(dealer.GetDeck(eDECK_ID.MAIN)!));
    }

    [Fact]
    public void A_tables_parts_keep_their_own_game_while_a_later_table_runs()
    {
        Scene.GameType = eGAME_TYPE.DUNRO;
        var dealer = Dealer;
        var other = new SceneObject("Other", ui: true).AddComponent<InGameScene>();
        Assert.Same(other.Table, InGameTable.Current);

        Assert.Equal(eGAME_TYPE.MATGO, InGameScene.CurrentGameType);
        Assert.Equal(eGAME_TYPE.DUNRO, dealer.Table.GameType);
    }

    [Fact]
    public void A_table_that_goes_leaves_no_running_table_and_no_layers_behind()
    {
        // Held before the destroy, so that the table can still be asked for its dealer afterwards.
        var table = Scene.Table;
        EngineObject.Destroy(Scene.SceneObject);
        Frame();

        Assert.Null(InGameTable.Current);
        Assert.Null(InGameScene.Instance);
        Assert.Null(UserInfoLayer.Instance);
        Assert.Null(table.Dealer);
    }
}
