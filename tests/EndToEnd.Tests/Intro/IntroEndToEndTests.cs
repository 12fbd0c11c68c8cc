using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Matgo.Tests.Support;
using Xunit;
using RP = Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Intro;

/// <summary>
/// A headless start from the splash to the placeholder lobby against an embedded LocalServer: the
/// engine runs on a manual clock, so every splash and wait is counted in frames; only the network
/// is waited for, under a deadline.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class IntroEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("intro");
    private readonly HashSet<string> _texts = new();

    public IntroEndToEndTests()
    {
        _program.EachFrame = () =>
        {
            if (global::Matgo.Game.OutGame.Intro.Intro.Instance is { } intro) _texts.UnionWith(intro.ShownTexts);
        };
    }

    private LocalServerHost _server => _program.Server;
    private float Dt => _program.Dt;

    private void Boot(string? store, bool deviceFile = false) => _program.Boot(new ProgramStart { Store = store, DeviceFile = deviceFile });

    private void Frame() => _program.Frame();

    private void FramesUntil(Func<bool> condition, int timeoutMs = 20000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program.FramesUntil(condition, $"{written}; intro texts {string.Join("|", _texts)}, sdk {string.Join(",", _program.Sdk.CallLog)}", timeoutMs);

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void A_fresh_start_reaches_the_lobby_with_the_players_nickname_and_money(string? store)
    {
        Boot(store);
        Frame();
        Assert.True(SplashScene.HasAlreadyInstance());

        FramesUntil(() => MobChannelScene.Instance != null);
        Frame();

        FramesUntil(() => MobChannelScene.Instance!.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        var lobby = MobChannelScene.Instance!;
        Assert.False(SplashScene.HasAlreadyInstance());
        Assert.Equal(pConst.Move.Channel, QRVHandle_0.currentScene);
        Assert.NotEqual("", GameData.userInfo.nickNameFull);
        // The PC edition shows the player in the PC lobby's profile panel, the phones in the top bar.
        var (nickname, money) = lobby.uiController?.channelProfileController is { } pc
            ? (pc.nickName!.Value, pc.money!.Value)
            : (ChannelUIManager.Instance!.NickName!.Value, ChannelUIManager.Instance.money!.Value);
        Assert.Equal(GameData.userInfo.nickNameFull, nickname);
        // After the portal login the local push follows the push choice and the badge is cleared.
        Assert.Contains("setLocalPushAllow", _program.Sdk.CallLog);
        Assert.Contains("setBadgeCount", _program.Sdk.CallLog);
        // The core library (event addresses, settings keys) reads the same record the login filled.
        Assert.NotEqual(0, CoreServices.UserInfo.gsn);
        Assert.Equal((GameData.userInfo.gsn, GameData.userInfo.crt_dt), (CoreServices.UserInfo.gsn, CoreServices.UserInfo.crt_dt));
        // The intro and the lobby read the account's room money.
        Assert.Equal(1_000_000, GameData.assetInfo.currMoney);
        // The PC profile panel writes the gold unit, the phones' top bar the bare amount.
        Assert.Equal(store == null ? "100만냥" : "100만", money);
        Assert.DoesNotContain("intro music", _program.LogTail(int.MaxValue), StringComparison.Ordinal);
        Assert.Superset(new HashSet<string> { "버전체크 중...", "컨텐츠 다운로드 중...", "로그인 중...", "접속 중..." }, _texts);

        // The start left its log file, and the login's token is not in it.
        QTL.LogManager.Flush("");
        var logs = Directory.GetFiles(Path.Combine(_program.Folder, "state", "log"));
        var text = File.ReadAllText(Assert.Single(logs));
        Assert.Contains("scene change to Channel", text, StringComparison.Ordinal);
        Assert.NotEqual("", GameData.userInfo.accessToken);
        Assert.DoesNotContain(GameData.userInfo.accessToken, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Seats the account in a Matgo room of category 301 over a bare connection, plays up to its first
    /// turn and drops the connection there, so the room keeps the seat.
    /// </summary>
    private long SeatAndDropAtTheFirstTurn(string device)
    {
        var account = _server.Portal!.Api.Directory.GuestLogin(device);
        using var client = QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        var seen = new List<string>();
        IQRVEvent NextEvent(Func<IQRVEvent, bool> wanted)
        {
            // Past any of the room's own time-outs (a decision time and its grace), so a room that waits
            // one out and goes on is told apart from a room that went quiet.
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 30000)
            {
                _program.CheckDeadline($"seating the account; the room sent {string.Join(",", seen.TakeLast(30))}");
                if (client.PopEvent() is { } e)
                {
                    if (wanted(e)) return e;
                    continue;
                }
                Thread.Sleep(1);
            }
            throw new TimeoutException($"the connection went quiet after {string.Join(",", seen.TakeLast(30))}; the server said last:\n" + ServerTail());
        }
        T Next<T>() where T : class, IAnswer => (T)NextEvent(e => e.Message is T).Message!;
        void Send(RP.CS_Answer a) => Assert.True(client.Send(new ForwardToRoomContents { ContentsMessage = RP.RoomCodec.Encode(a) }));
        void Ack(RP.SC_Request m) => Send(new RP.CS_Answer { Type = RP.eCS_TYPE.AnsAck, Serial = m.Serial, Ansack = new RP.CS_AnsAck { Type = m.Type, Time = m.Time } });

        Assert.True(client.Connect(_server.TcpUrl));
        NextEvent(e => e.EventType == QRVEventType.Connected);
        Assert.True(client.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 }));
        Assert.Equal(ErrorCode.Success, Next<AnsVersion>().Result.Code);
        Assert.True(client.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|" + System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["quiln_plus"] = account.AccessToken, ["asset_req_kick"] = "no" }),
        }));
        Assert.Equal(ErrorCode.Success, Next<AnsLogin>().Result.Code);
        Assert.False(Next<NtfLoginComplete>().IsAttached);
        Assert.True(client.Send(new ReqCreateAndJoinRoom { CategoryID = 301, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.Success, Next<AnsCreateAndJoinRoom>().Result.Code);
        Send(new RP.CS_Answer { Type = RP.eCS_TYPE.GRCLevel, Grclevel = new RP.CS_GRCLevel { Level = 0, StoreType = "PC" } });
        while (true)
        {
            var m = RP.RoomCodec.Decode<RP.SC_Request>(Next<ForwardFromRoomContents>().ContentsMessage!);
            seen.Add(m.Type == RP.eSC_TYPE.SunGame ? $"SunGame {m.Sungame!.Command}" : m.Type.ToString());
            if (m.Type == RP.eSC_TYPE.ReqStart)
            {
                Ack(m);
                Send(new RP.CS_Answer { Type = RP.eCS_TYPE.StartGame, Serial = m.Serial, Startgame = new RP.CS_StartGame { Type = m.Reqstart!.Type } });
            }
            else if (m.Type == RP.eSC_TYPE.SunGame && m.Sungame!.Command == RP.eSUNGAME_COMMAND.READY)
            {
                Ack(m);
                Send(new RP.CS_Answer { Type = RP.eCS_TYPE.SunGame, Serial = m.Serial, Sungame = new RP.CS_SunGame { Gsn = account.Gsn, Select = 0 } });
            }
            else if (m.Type == RP.eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == account.Gsn)
            {
                break;
            }
            else if (m.Type == RP.eSC_TYPE.ReqResult)
            {
                // The robot stops at once on a chongtong of its own, so a hand can end before the
                // player's first turn; the room then waits for the result, and the next hand is asked for.
                Ack(m);
                Send(new RP.CS_Answer { Type = RP.eCS_TYPE.AnsResult, Serial = m.Serial, Ansresult = new RP.CS_AnsResult { Gsn = account.Gsn, MoreGame = true } });
            }
            else if (m.Type == RP.eSC_TYPE.ReqGeneral && m.Reqgeneral!.Gsn == account.Gsn)
            {
                // Some deals ask the player a question (a chongtong, say) before its first card: that
                // is its first decision too, and unanswered it would hold the room for a decision time.
                break;
            }
        }
        client.Dispose();
        var kept = Stopwatch.StartNew();
        while (!ServerSaid($"keeps the seat of gsn {account.Gsn}"))
        {
            if (kept.ElapsedMilliseconds > 10000) throw new TimeoutException("the room kept no seat");
            Thread.Sleep(1);
        }
        return account.Gsn;
    }

    private string ServerTail() => _program.ServerTail(40);

    private bool ServerSaid(string text) => _program.ServerSaid(text);

    [Fact]
    public void An_attached_player_goes_back_into_the_room_and_closes_the_move_five_seconds_later()
    {
        _server.Gateway.Fixtures.Set("user/move_close", "{\"result\":1,\"value\":{\"hci\":\"moved\"}}");
        SeatAndDropAtTheFirstTurn("e2e-device");
        Boot("GOOGLE_PLAY");

        FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Loading_InGameDirect);
        Assert.True(GameData.userInfo.isAttached);
        Assert.True(GameData.userInfo.needPreChannelInfo);
        Assert.Equal(RoomProtocol.eGAME_TYPE.MATGO, GameData.categoryInfo.gameType);

        // 4.5 s of the manual clock: not yet.
        for (var i = 0; i < (int)(4.5f / Dt); i++) Frame();
        Assert.Equal("", GameData.userInfo.hci);
        FramesUntil(() => GameData.userInfo.hci == "moved", 5000);
        Assert.Null(MobChannelScene.Instance);

        // The login took the kept seat back, so once the table speaks the room rebuilds it: the
        // dealt cards lie in their piles again.
        FramesUntil(() => DealerCtrlLayer.Instance is { } dealer && dealer.dicDeck.Values.Sum(d => d.deckList.Count) >= 40);
        Assert.False(ServerSaid("timed out"));
    }

    [Theory]
    [InlineData("over the limit")]
    [InlineData("a folder")]
    public void After_a_broken_settings_file_the_start_reaches_the_lobby_with_the_same_guest_account(string damage)
    {
        Boot(null, deviceFile: true);
        FramesUntil(() => MobChannelScene.Instance != null);
        long gsn = GameData.userInfo.gsn;
        Assert.NotEqual(0, gsn);
        var settings = _program.Host.Settings.FilePath;
        Stop();

        if (File.Exists(settings)) File.Delete(settings);
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        if (damage == "a folder") Directory.CreateDirectory(settings);
        else
        {
            using var big = new FileStream(settings, FileMode.Create);
            big.SetLength(SettingsStore.MaxFileBytes + 1);
        }

        Boot(null, deviceFile: true);
        FramesUntil(() => MobChannelScene.Instance != null);
        Assert.Equal(gsn, GameData.userInfo.gsn);
        Assert.NotNull(_program.Host.Settings.SetAsidePath);
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(settings)!, "settings.json.corrupt-*"));
    }

    [Fact]
    public void The_history_written_in_one_start_is_read_at_the_next_login_and_a_broken_file_is_set_aside()
    {
        Boot(null, deviceFile: true);
        FramesUntil(() => MobChannelScene.Instance != null);
        long gsn = GameData.userInfo.gsn;
        var history = InGameHistory.Instance;
        Assert.Equal(Path.Combine(CorePaths.DataDirectory, RP.HistoryFile.FileName), history.FilePath);
        // What leaving a room writes: the player's record against one opponent.
        history.History.Data![4242] = new RP.fightHistory { WinCount = 3, LoseCount = 1, Date = 20261218170000, NickName = "상대" };
        new RP.HistoryFile(CorePaths.DataDirectory).Save(history.History);
        Stop();

        Boot(null, deviceFile: true);
        FramesUntil(() => MobChannelScene.Instance != null);
        Assert.Equal(gsn, GameData.userInfo.gsn);
        Assert.Equal("(3승 1패)", InGameHistory.Instance.GetHistoryString(4242));
        var file = InGameHistory.Instance.FilePath;
        Stop();

        File.WriteAllBytes(file, [0xFF, 0x00, 0x13, 0x37]);
        Boot(null, deviceFile: true);
        FramesUntil(() => MobChannelScene.Instance != null);
        Assert.Equal("(0승 0패)", InGameHistory.Instance.GetHistoryString(4242));
        Assert.False(File.Exists(file));
        Assert.Equal(new byte[] { 0xFF, 0x00, 0x13, 0x37 }, File.ReadAllBytes(new RP.HistoryFile(CorePaths.DataDirectory).SetAsidePath));
        Stop();

        // A FIFO in its place would hold the login for good if it were opened for reading.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file])) mkfifo.WaitForExit();
        Boot(null, deviceFile: true);
        FramesUntil(() => MobChannelScene.Instance != null);
        Assert.Equal("(0승 0패)", InGameHistory.Instance.GetHistoryString(4242));
        Assert.False(File.Exists(file));
    }

    private void Stop() => _program.Stop();

    public void Dispose() => _program.Dispose();
}
