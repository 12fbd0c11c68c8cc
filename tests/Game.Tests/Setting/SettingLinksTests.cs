/*
 * Checks the web addresses for the guide and the rating page, and the text of the version label.
 * All three are built from their arguments alone, so the tests need no scene, connection or
 * fixture and compare whole strings.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>The guide and rating addresses per store edition, and the version label's two forms.</summary>
public sealed class SettingLinksTests
{
    private const string H = "http://web.test/";

    /// <summary>
    /// The bool says whether this is the PC build. The rating argument is joined with ? when the
    /// address has no query yet and with &amp; after a store_type. QUILN_STORE outside the PC build
    /// gets the plain guide address for both, without the rating argument.
    /// </summary>
    public static TheoryData<eSTORE_TYPE, bool, string, string> Addresses => new()
    {
        { eSTORE_TYPE.GOOGLE_PLAY, false, H + "xvkr/gamerule/guide.htm", H + "xvkr/gamerule/guide.htm?go=rng" },
        { eSTORE_TYPE.T_STORE, false, H + "xvkr/gamerule/guide.htm", H + "xvkr/gamerule/guide.htm?go=rng" },
        { eSTORE_TYPE.N_STORE, false, H + "xvkr/gamerule/guide.htm", H + "xvkr/gamerule/guide.htm?go=rng" },
        { eSTORE_TYPE.OLLEH_MARKET, false, H + "xvkr/gamerule/guide.htm", H + "xvkr/gamerule/guide.htm?go=rng" },
        { eSTORE_TYPE.APPLE_STORE, false, H + "xvkr/gamerule/guide.htm?store_type=i", H + "xvkr/gamerule/guide.htm?store_type=i&go=rng" },
        { eSTORE_TYPE.WINDOWS_STORE, false, H + "xvkr/gamerule/guide.htm?store_type=w", H + "xvkr/gamerule/guide.htm?store_type=w&go=rng" },
        { eSTORE_TYPE.GOOGLE_WIRL, false, H + "xvkr/gamerule/guide.htm?store_type=gw", H + "xvkr/gamerule/guide.htm?store_type=gw&go=rng" },
        { eSTORE_TYPE.QUILN_STORE, true, H + "xvkr/gamerule/gostop.html?store_type=pc-gostop&game=gostop", H + "xvkr/gamerule/guide.htm?store_type=pc&go=rng" },
        { eSTORE_TYPE.QUILN_STORE, false, H + "xvkr/gamerule/guide.htm", H + "xvkr/gamerule/guide.htm" },
        { eSTORE_TYPE.GOOGLE_PINDU, false, H + "xvkr/gamerule/guide.htm?store_type=gp", H + "xvkr/gamerule/guide.htm?store_type=gp&go=rng" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Guide_and_rating_addresses_follow_the_store_edition(eSTORE_TYPE store, bool pc, string guide, string rating)
    {
        Assert.Equal(guide, SettingLinks.Guide(H, store, pc, eGAME_TYPE.GOSTOP));
        Assert.Equal(rating, SettingLinks.GameRule(H, store, pc, SettingLinks.RatingArgument));
    }

    [Fact]
    public void The_pc_guide_names_the_game_chosen_in_the_lobby()
    {
        // The game appears three times in the PC address: in the page name, in store_type and in
        // the game argument. On the other editions GOSTOP above leaves no trace.
        Assert.Equal(H + "xvkr/gamerule/gostop.html?store_type=pc-matgo&game=matgo", SettingLinks.Guide(H, eSTORE_TYPE.QUILN_STORE, true, eGAME_TYPE.MATGO));
        // An empty argument adds nothing, not even a trailing &.
        Assert.Equal(H + "xvkr/gamerule/guide.htm?store_type=i", SettingLinks.GameRule(H, eSTORE_TYPE.APPLE_STORE, false, ""));
    }

    /// <summary>
    /// A missing build, null or empty, is written as N. The code 102 appears in the test form and
    /// is left out of the release form.
    /// </summary>
    [Theory]
    [InlineData(true, "7.3", "Ver1.2 7.3")]
    [InlineData(true, null, "Ver1.2 N")]
    [InlineData(false, "7.3", "TEST Ver1.2, Code:102, 7.3")]
    [InlineData(false, "", "TEST Ver1.2, Code:102, N")]
    public void The_version_label_has_a_release_and_a_test_form(bool release, string? build, string label) =>
        Assert.Equal(label, SettingContents.Label(release, 1, 2, 102, build));
}
