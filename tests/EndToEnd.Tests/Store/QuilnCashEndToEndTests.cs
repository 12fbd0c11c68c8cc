using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.EndToEnd.Purchases;

/// <summary>
/// The portal cash of the PC edition from the running program against an embedded LocalServer: the
/// profile panel's top-up opens the portal's page in the modal page window over the lobby; a top-up
/// adds the cash in the database, and the panel and the stored cash agree after every page.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class QuilnCashEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("quilncash");

    public void Dispose() => _game.Dispose();

    private void OpenTopUp()
    {
        _game.Tap("캐시 충전");
        _game.FramesUntil(() => _game.ModalPages.Shown != null, "the top-up page");
        _game.Settle(2);
    }

    [Fact]
    public void The_profile_panels_top_up_adds_the_picked_amount_once_and_a_closed_page_adds_nothing()
    {
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the lobby");
        _game.Settle(2);
        var gsn = GameData.userInfo.gsn;
        long Stored() => _game.Server.Gateway.Lobby.Load(gsn).PortalCash[0];
        var before = Stored();
        Assert.Equal(before, GameData.assetInfo.quilnCash);
        var results = new List<PResult>();
        PurchaseBase.Started += p => p.infoCallBackResult = new Recorder(results, p.infoCallBackResult);

        OpenTopUp();
        // The page dims the whole lobby: a translucent black rect over the screen, drawn right before the window.
        var cmds = _game.Host.DrawList.Commands.ToList();
        var heading = cmds.FindIndex(c => c.Kind == DrawKind.Text && c.Text == "퀼른캐시 충전");
        var dim = cmds.FindLastIndex(heading, c => c.Kind == DrawKind.Rect && c.Size.X >= 1280 && c.Size.Y >= 720);
        Assert.True(dim >= 0 && cmds[dim].Color.A8 is > 0 and < 255 && cmds[dim].Color.R8 == 0, "no dimming rect under the page");
        Assert.True(cmds.Skip(dim + 1).Take(heading - dim).Any(c => c.Kind == DrawKind.Rect && c.Size == new System.Numerics.Vector2(468, 462)), "the window is not 468x462");
        foreach (var text in new[] { "퀼른 고스톱", "퀼른캐시 충전", "5,000원", "10,000원", "30,000원", "50,000원", "충전하기", "취소" })
            Assert.True(_game.Shows(text), $"\"{text}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");
        _game.Tap("10,000원");
        _game.Tap("충전하기");
        _game.FramesUntil(() => _game.Shows("구매 완료") && !Loading_0.IsLoading(), "the top-up's completion");
        Assert.Equal(before + 10_000, Stored());
        Assert.Equal(before + 10_000, GameData.assetInfo.quilnCash);
        Assert.True(_game.Shows((before + 10_000).ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + "원"),
            $"the panel does not show the cash: [{string.Join(" | ", _game.Texts)}]");
        _game.Tap("확인");
        _game.Settle(2);

        // The back key closes the page as its cancel: no failure popup, the cash as stored.
        OpenTopUp();
        _game.Frame(new InputSnapshot { KeysPressed = [Key.Escape] });
        _game.FramesUntil(() => _game.ModalPages.Shown == null && !Loading_0.IsLoading(), "the page to close");
        _game.Settle(2);
        Assert.Equal(before + 10_000, Stored());
        Assert.Equal(before + 10_000, GameData.assetInfo.quilnCash);
        Assert.Equal([PResult.SUCCESS, PResult.CANCEL_USER], results);
        Assert.False(_game.Shows("구매 실패"), $"a cancel shown as a failure: [{string.Join(" | ", _game.Texts)}]");
        Assert.DoesNotContain(_game.Texts, t => t.Contains("not built yet", StringComparison.Ordinal));
    }

    private sealed class Recorder(List<PResult> results, CallBackPurchaseResult? inner) : CallBackPurchaseResult
    {
        public void OnPurchaseResult(bool success, PResult result, PurchaseBase info)
        {
            results.Add(result);
            inner?.OnPurchaseResult(success, result, info);
        }
    }
}
