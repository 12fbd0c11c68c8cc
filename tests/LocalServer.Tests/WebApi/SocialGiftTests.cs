/*
 * Covers the two gift types that an account can claim once each through the gift request. Requests
 * go through the base class's handler, and the gift rows are then counted by account and title,
 * since a title tells the two kinds apart. A grant is recognised by the absence of an error node,
 * and a refusal by its code; a type that is no whole number throws instead.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.WebApi.Inventory;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// "giftbox/send" for the consent gift (6) and the profile gift (30): each goes once to the caller's
/// own box whatever the body names as receiver or sender; a repeat, a forged receiver or an unknown
/// type grants nothing.
/// </summary>
public sealed class SocialGiftTests() : GiftboxSendTest("social-gift")
{
    private const long Gsn = 4243, Other = 5556;

    /// <summary>
    /// The type is pasted in as raw JSON, so a case can pass a number, a quoted string or null.
    /// </summary>
    private static string Body(string type, long target = Other) => $$"""{"target_gsn":"{{target}}","gifter_nick":"admin1","gift_type":{{type}}}""";

    private JsonNode Send(string body, long gsn = Gsn) => Ask(body, gsn);

    /// <summary>
    /// Null means that the gift was granted, because the answer then has no result node.
    /// </summary>
    private static string? ErrCode(JsonNode value) => (string?)value["gift_result_info"]?["errCode"];

    private long Gifts(long gsn, string title) => Scalar("SELECT count(*) FROM gifts WHERE gsn = $g AND title = $t", ("$g", gsn), ("$t", title));

    /// <summary>
    /// Each type is asked as a number and as a string, and both forms must lead to the same gift.
    /// </summary>
    [Theory]
    [InlineData("6", SocialGift.ContactConsent)]
    [InlineData("\"6\"", SocialGift.ContactConsent)]
    [InlineData("30", SocialGift.ProfileChange)]
    [InlineData("\"30\"", SocialGift.ProfileChange)]
    public void Each_gift_goes_once_into_the_callers_own_box(string asked, int type)
    {
        var title = SocialGift.Kinds[type].Title;
        var first = Send(Body(asked));
        Assert.Null(first["gift_result_info"]);
        Assert.Equal(type, (int)first["gift_type"]!);
        Assert.Equal(1, Gifts(Gsn, title));
        Assert.Equal(0, Gifts(Other, title));
        Assert.Equal(50_000, Scalar("SELECT reward_money FROM gifts WHERE gsn = $g AND title = $t", ("$g", Gsn), ("$t", title)));
        // The serial in the answer must be the one recorded for this account and type, tying the
        // claim to the gift in the box.
        Assert.Equal((long)first["gift_serial"]!, Scalar("SELECT serial FROM social_gifts WHERE gsn = $g AND gift_type = $t", ("$g", Gsn), ("$t", type)));

        Assert.Equal(GiftboxSend.Repeated, ErrCode(Send(Body(asked))));
        // Naming the caller as receiver changes nothing: the claim is already used up.
        Assert.Equal(GiftboxSend.Repeated, ErrCode(Send(Body(asked, Gsn))));
        Assert.Equal(1, Gifts(Gsn, title));

        // The other account still has its own, once.
        Assert.Null(ErrCode(Send(Body(asked, Gsn), Other)));
        Assert.Equal(1, Gifts(Other, title));
    }

    [Fact]
    public void The_two_gifts_and_the_profile_reward_are_counted_apart()
    {
        Assert.Null(ErrCode(Send(Body("6"))));
        Assert.Null(ErrCode(Send(Body("30"))));
        // Type 26 is judged by the profile reward's own rule and fails here for want of a complete
        // profile, so the box holds just the two gifts.
        Assert.Equal("ERR901", ErrCode(Send(Body("26"))));
        Assert.Equal(2, Scalar("SELECT count(*) FROM gifts WHERE gsn = $g", ("$g", Gsn)));
    }

    /// <summary>
    /// Well-formed whole numbers that stand for no gift, so the answer carries a code and nothing
    /// is thrown.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("0")]
    [InlineData("-6")]
    public void An_unknown_type_grants_nothing(string type)
    {
        Assert.Equal(GiftboxSend.UnknownType, ErrCode(Send(Body(type))));
        Assert.Equal(0, Scalar("SELECT count(*) FROM gifts WHERE gsn = $g", ("$g", Gsn)));
    }

    /// <summary>
    /// Text that is no number, a fraction and null cannot be read as a type, so the request throws.
    /// </summary>
    [Theory]
    [InlineData("\"six\"")]
    [InlineData("6.5")]
    [InlineData("null")]
    public void A_malformed_type_is_refused_and_grants_nothing(string type)
    {
        Assert.ThrowsAny<Exception>(() => Send(Body(type)));
        Assert.Equal(0, Scalar("SELECT count(*) FROM gifts WHERE gsn = $g", ("$g", Gsn)));
    }

    [Fact]
    public async Task Asks_at_once_grant_one_gift()
    {
        // Task.Run puts the eight requests on pool threads so that they compete for the same
        // claim. One answer without an error and one gift row show that checking and recording
        // cannot be split by another request.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => ErrCode(Send(Body("6"))))));
        Assert.Single(answers, a => a == null);
        Assert.Equal(1, Gifts(Gsn, SocialGift.Kinds[SocialGift.ContactConsent].Title));
    }
}
