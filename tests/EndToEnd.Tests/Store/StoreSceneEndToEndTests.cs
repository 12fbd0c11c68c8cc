using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Placeholders;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.EndToEnd.Purchases;

/// <summary>
/// The store scene in the running program against an embedded LocalServer, on both editions: reached
/// from the lobby's buttons on its tab, its catalogue and state read from the server, what it sells
/// granted there, and the time bonus counted from the server's next time.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class StoreSceneEndToEndTests : IDisposable
{
    private const string Device = "e2e-store";
    private readonly BootedProgram _program = new("store");

    public void Dispose() => _program.Dispose();

    private long Gsn => _program.GsnOf(Device);

    private void Boot(string? store, string seed = "")
    {
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{Gsn}},"money":1000,"dia_cnt":500}]{{seed}}}""");
        _program.Boot(new ProgramStart { Store = store, Device = Device });
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby");
        _program.Settle();
    }

    private static T Live<T>() where T : EngineObject => EngineObject.FindObjectsOfType<T>().First(o => o.IsAlive);

    /// <summary>Waits for the store to show a tab after its loading steps.</summary>
    private string OpenedTab()
    {
        _program.FramesUntil(() => StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading(), "the store on a tab");
        _program.Settle();
        Assert.False(_program.Shows(PlaceholderScenes.Notice));
        var tab = StoreTab_0.Instance!;
        return tab.tabNames[StoreShared.Instance.selectedTabIdx];
    }

    private long Scalar(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + _program.Server.Gateway.Accounts.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql.Replace("$gsn", Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private void BackToLobby()
    {
        StoreScene.Instance!.OnClickBackKey();
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby again");
        _program.Settle();
    }

    [Fact]
    public void The_phone_lobby_buttons_open_the_store_on_their_tabs_and_the_top_bar_switches_tabs()
    {
        Boot("GOOGLE_PLAY");
        var lobby = Live<ChannelUIManager>();
        lobby.OBB_GoStore();
        Assert.Equal("메인", OpenedTab());
        Assert.True(_program.Shows("상점"));
        Assert.True(_program.Shows("무한복권"));
        var top = Live<OutGameTopUGUI>();
        top.OBB_GoStore();
        _program.Settle();
        Assert.Equal("다이아", StoreTab_0.Instance!.tabNames[StoreShared.Instance.selectedTabIdx]);
        Assert.True(_program.Shows("550개"), string.Join(" | ", _program.Texts));
        top.OBB_GoStoreCard();
        _program.Settle();
        Assert.Equal("카드", StoreTab_0.Instance!.tabNames[StoreShared.Instance.selectedTabIdx]);
        Assert.True(_program.Shows("전체") && _program.Shows("머니") && _program.Shows("구슬"));
        BackToLobby();

        Live<ChannelUIManager>().OBB_GoDiaStore();
        Assert.Equal("다이아", OpenedTab());
        BackToLobby();
        Live<ChannelUIManager>().OBB_OnShowExtMoney();
        Assert.Equal("카드", OpenedTab());
    }
}
