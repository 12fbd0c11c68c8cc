/*
 * Sends the profile reward request through the handler set up by the base class and counts the
 * resulting rows in the gift tables. Profiles are written straight into the database, so a test
 * can move an account from no profile to an incomplete and then a complete one between two
 * requests. The answer's error code tells the outcome, with an empty string for a grant.
 */
using System.Text;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Inventory;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// "giftbox/send" as the profile reward: the fields the client names are ignored; the caller's own
/// complete profile gets the reward once, an incomplete one nothing, a repeat "ERR902".
/// </summary>
public sealed class ProfileRewardTests() : GiftboxSendTest("reward")
{
    private const long Gsn = 4242, Other = 5555;

    /// <summary>
    /// Names another receiver, a sender and a gift type, none of which may change who is paid.
    /// </summary>
    private static readonly string Forged = $$"""{"target_gsn":"{{Other}}","gifter_nick":"admin1","gift_type":26}""";

    private string Send(string body = "{}", long gsn = Gsn) => (string)Ask(body, gsn)["gift_result_info"]!["errCode"]!;

    private long Scalar(string sql, long gsn) => Scalar(sql, ("$g", gsn));

    private long Gifts(long gsn) => Scalar("SELECT count(*) FROM gifts WHERE gsn = $g", gsn);

    /// <summary>
    /// A second call for the same account hits the conflict clause and changes the introduction
    /// alone, so that field decides between incomplete and complete.
    /// </summary>
    private void Profile(long gsn, string introduce)
    {
        using var c = new SqliteConnection("Data Source=" + db + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO member_profiles (gsn, nickname, gender, district_srl, county_srl, profile_img_url, introduce)
            VALUES ($g, $n, 'F', 11, 110, 'http://img/me', $i)
            ON CONFLICT(gsn) DO UPDATE SET introduce = $i
            """;
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$n", "닉" + gsn);
        cmd.Parameters.AddWithValue("$i", introduce);
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Only_a_complete_profile_of_the_caller_is_rewarded_once_whatever_the_body_names()
    {
        // The first refusal is for an account with no profile row, the second for a row whose
        // introduction is empty.
        Assert.Equal("ERR901", Send(Forged));
        Profile(Gsn, "");
        Assert.Equal("ERR901", Send(Forged));
        Assert.Equal(0, Gifts(Gsn));

        Profile(Gsn, "반가워요");
        Profile(Other, "저도요");
        Assert.Equal("", Send(Forged));
        Assert.Equal(1, Gifts(Gsn));
        Assert.Equal(0, Gifts(Other));
        Assert.Equal(100_000, Scalar("SELECT reward_money FROM gifts WHERE gsn = $g", Gsn));

        Assert.Equal("ERR902", Send(Forged));
        // An empty body is refused as a repeat too, so leaving out the forged fields does not open
        // a second grant.
        Assert.Equal("ERR902", Send());
        Assert.Equal(1, Gifts(Gsn));
        Assert.Equal(1, Scalar("SELECT count(*) FROM granted_gifts WHERE gsn = $g", Gsn));
    }

    [Fact]
    public void A_bad_body_grants_nothing()
    {
        Profile(Gsn, "반가워요");
        Assert.ThrowsAny<Exception>(() => writer.Run(c => handler.Write(new WebApiRequest(Gsn, 1, "giftbox/send", Encoding.UTF8.GetBytes("[1]")), c)).GetAwaiter().GetResult());
        Assert.Equal(0, Gifts(Gsn));
        // The failed request must not use up the reward: the same account still gets it with a
        // proper body.
        Assert.Equal("", Send());
    }
}
