/*
 * Checks the offerwall path from the server's answer to the native show and its closing events.
 * ReadFilters turns the answer into names, or into null with an error popup, and ShowOfferwallAd
 * passes the known names on as kinds.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Game.Ads;

/// <summary>The free-charge station: the server's filters, its answer's checks and the offerwall's ends.</summary>
[Collection(AdsCollection.Name)]
public sealed class OfferwallFlowTests : AdFlowTest
{
    /// <summary>
    /// The unknown "XYZ" is dropped on the way to the SDK; a missing filter or one that is not a
    /// list gives no names, not an error.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"key\":\"RES_BREVANTA_INFO\",\"value\":{\"filter_offerwall\":[\"CPS\",\"CPI\",\"XYZ\"]}}", "CPS,CPI")]
    [InlineData("{\"result\":1,\"key\":\"RES_BREVANTA_INFO\",\"value\":{}}", "")]
    [InlineData("{\"result\":1,\"key\":\"RES_BREVANTA_INFO\",\"value\":{\"filter_offerwall\":7}}", "")]
    public void The_server_s_filter_names_reach_the_sdk_as_kinds(string answer, string sent)
    {
        var names = QTL_Offerwall.ReadFilters(answer)!;
        BrevantaManager.Instance!.ShowOfferwallAd(names);
        Assert.Equal(sent, string.Join(",", (string[])Native.ShowArgs[^1][2]!));
    }

    /// <summary>
    /// Unparseable text and a result other than 1 share UOW001, and a wrong key gives UOW002. The
    /// null result tells the caller that there is nothing to show.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":2,\"key\":\"RES_BREVANTA_INFO\"}", "UOW001")]
    [InlineData("not json", "UOW001")]
    [InlineData("{\"result\":1,\"key\":\"RES_OTHER\"}", "UOW002")]
    public void A_wrong_answer_leads_to_the_lobby_with_its_code_and_no_offerwall(string answer, string code)
    {
        Assert.Null(QTL_Offerwall.ReadFilters(answer));
        Frames(0.3f);
        Assert.Contains("Code : " + code, Screen);
    }

    [Fact]
    public void The_offerwall_s_close_reloads_the_lobby_and_a_failed_show_names_its_code()
    {
        BrevantaManager.Instance!.ShowOfferwallAd(["CPI"]);
        Tell("ad:offerwall", "onOfferwallAdClosed", "XVKR_AO");
        Assert.Contains("ChangeScene(Channel, forced)", TestServices.Moves.Calls);
        Tell("ad:offerwall", "onOfferwallAdFailedToShow", "XVKR_AO", Error(5));
        Assert.Contains(Lines("무료충전소 입장에 실패했습니다.\n지속적으로 발생 시, 고객센터로 문의해 주세요.\nCode: 5"), Screen);
    }

    [Fact]
    public void On_the_PC_portal_store_build_the_station_does_nothing()
    {
        // Confirms the precondition, without which the empty show list would not be tied to this
        // build.
        Assert.True(QTL_Environment.Instance.isQuilnStorePC);
        QTL_Offerwall.Instance.Show();
        Frames(0.3f);
        Assert.Empty(Native.ShowArgs);
    }
}
