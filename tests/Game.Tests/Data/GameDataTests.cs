/*
 * Checks the lifetime of the records held statically by GameData: they are created when first
 * read, replaced by Reset, and in a few cases kept across it. It also checks that
 * GameDataUserInfoSource and GameDataLauncherInfo read those records for the core library. The
 * base class resets the store and settings around each test, so a test starts from defaults.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Data;

[Collection(GameDataCollection.Name)]
public class GameDataTests : DataStoreTest
{
    [Fact]
    public void A_record_read_after_reset_is_a_fresh_default_never_null()
    {
        GameData.userInfo.SetNickName("old");
        GameData.Reset();

        var user = GameData.userInfo;
        Assert.Equal(("", "Lv.01", "KR"), (user.nickName, user.strLevel, user.countryCode));
        Assert.Same(user, GameData.userInfo);

        // Assigning null discards the record, and the next read creates another, so callers can
        // read the property without a null check.
        GameData.userInfo = null;
        Assert.NotSame(user, GameData.userInfo);
    }

    // Which members survive the reset at the intro: (member, kept).
    public static TheoryData<string, bool> Members => new()
    {
        { nameof(GameData.categoryInfo), false }, { nameof(GameData.gameInfo), false },
        { nameof(GameData.userInfo), false }, { nameof(GameData.assetInfo), false },
        { nameof(GameData.gameInfoFromInGame), false }, { nameof(GameData.alarmInfo), false },
        { nameof(GameData.dMoneyInfo), false }, { nameof(GameData.argsInfo), true },
        { nameof(GameData.doesNotRuntimeReset), true }, { nameof(GameData.roomEnterInfo), true },
    };

    /// <summary>
    /// Identity is compared, not content, since a replaced record with equal defaults would
    /// otherwise look kept. Reading the property before the reset also makes sure that there is an
    /// instance to compare.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Reset_keeps_only_the_launcher_arguments_direct_move_and_room_entry(string member, bool kept)
    {
        var property = typeof(GameData).GetProperty(member)!;
        var before = property.GetValue(null);
        GameData.Reset();
        Assert.Equal(kept, ReferenceEquals(before, property.GetValue(null)));
    }

    [Fact]
    public void Values_kept_over_a_reset_are_unchanged()
    {
        GameData.argsInfo.QvsCode = "2001";
        GameData.doesNotRuntimeReset.directMove = pConst.Move.Store;
        GameData.roomEnterInfo.categoryId = 301;
        // This value is the counterexample: the three records above outlive the reset, while the
        // charge URL goes back to empty.
        GameData.quilnCashChargeUrl = "http://pay";

        GameData.Reset();

        Assert.Equal("2001", GameData.argsInfo.QvsCode);
        Assert.Equal(pConst.Move.Store, GameData.doesNotRuntimeReset.directMove);
        Assert.Equal(301, GameData.roomEnterInfo.categoryId);
        Assert.Equal("", GameData.quilnCashChargeUrl);
    }

    [Fact]
    public void The_core_library_reads_the_current_player_record()
    {
        var source = new GameDataUserInfoSource();
        GameData.userInfo.crt_dt = 20200101;
        GameData.userInfo.hci = "cert";
        Assert.Equal((20200101L, "cert"), (source.crt_dt, source.hci));
        // Settings keys end in the player's crt_dt, so values saved for one player are not read
        // for another.
        Assert.EndsWith("_20200101", UserDefault.GetUniqueKey(UserDefault.eKEY_LONG.RANK_MONEY));

        // The source was created before the record was discarded, yet it reports 0 now: it looks
        // the record up at each read and does not hold on to the old one.
        GameData.userInfo = null;
        Assert.Equal(0, source.crt_dt);
        Assert.Equal("1000", new GameDataLauncherInfo().QvsCode);
    }

    [Fact]
    public void The_room_certification_message_replaces_only_with_a_value()
    {
        var user = GameData.userInfo;
        user.hci = "old";
        // An empty HCI and a message without one are both ignored, so a later message cannot erase
        // a certification already stored.
        user.ApplyClientInfo(new SC_ToClientInfo { HCI = "" });
        user.ApplyClientInfo(new SC_ToClientInfo());
        Assert.Equal("old", user.hci);
        user.ApplyClientInfo(new SC_ToClientInfo { HCI = "new" });
        Assert.Equal("new", user.hci);
        Assert.True(user.IsPersonCert());
    }
}
