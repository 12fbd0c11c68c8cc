using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// Hands LocalServer's room recorded, at two and three seats, replayed on the table in the PC's and the
/// phone's shape with the real fonts: on no frame is a text drawn over another text or a card, or a card or
/// an opaque picture over a text, unless <see cref="DrawnOverlaps.Allowed"/> says why it may be. After the
/// result the player plays on and the room cleans the table; then come what a room with them tells between
/// hands (the hands left to the ddakji, the season rank) and the next hand's mission and result with an
/// event-fund share, which the recorded hands lack.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TableOverlapTests(SharedWindow shared, ITestOutputHelper output)
{
    private const float Dt = 1f / 60;

    [VisualTheory]
    [InlineData("matgo", 1280, 720)]
    [InlineData("matgo", 720, 1280)]
    [InlineData("gostop", 1280, 720)]
    [InlineData("gostop", 720, 1280)]
    public void No_text_is_drawn_over_another_text_or_a_card_through_a_recorded_hand_and_its_result(string game, int width, int height)
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-overlaps");
        var data = folder.Path;
        var records = TableReplay.Load(game == "gostop"
            ? GostopRecordings.RecordGoAndPpeok(Path.Combine(data, "records"))
            : MatgoRecordings.RecordGoAndStop(Path.Combine(data, "records")));
        bool phone = width < height;
        if (phone) window.VirtualSize = (width, height);
        var host = new EngineHost(window.CreateServices(data), width, height);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        if (phone) QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        host.DrawList.Owners = new List<object?>();
        var faults = new Dictionary<string, DrawnOverlaps.Overlap>();
        var allowed = new Dictionary<string, int>();
        try
        {
            TableReplay.Open(records, portrait: phone);
            var scene = InGameScene.Instance!;
            var dealer = DealerCtrlLayer.Instance!;
            // On its way: under the cards' moving node, or under an object or component a tween is moving.
            bool Moving(Graphic g)
            {
                for (var t = g.SceneObject.Transform; t is not null; t = t.Parent)
                {
                    if (t == dealer.moving || Tweens.IsTweening(t.SceneObject)) return true;
                    foreach (var c in t.SceneObject.Components)
                        if (Tweens.IsTweening(c)) return true;
                }
                return false;
            }
            bool ResultOpen() => ResultLayer.Instance?.resultPopup is { } r && TableKit.Shown(r.SceneObject) && r.openComplete;
            void Look()
            {
                // The cards' pictures as they are now: a deal gives each card its face.
                var faces = dealer.cardList.SelectMany(c => new[] { c.front.Sprite, c.back.Sprite }).Where(s => s != null).Select(s => (s!.Texture, s.Rect)).ToHashSet();
                var drawn = DrawnOverlaps.Look(host.DrawList, faces, Moving);
                foreach (var o in DrawnOverlaps.Find(drawn.Elements))
                {
                    var key = $"{o.Upper.What}|{o.Upper.Path}|{o.Lower.What}|{o.Lower.Path}";
                    if (DrawnOverlaps.Allowed(o, drawn) is { } why) allowed[why] = allowed.GetValueOrDefault(why) + 1;
                    else faults.TryAdd(key, o);
                }
            }
            float resultAt = -1;
            int frame = 0;
            for (float t = 0; t < 180 && !(resultAt >= 0 && t > resultAt + 2.5f); t += Dt)
            {
                host.Frame(Dt, InputSnapshot.Idle());
                if (resultAt < 0 && ResultOpen()) resultAt = t;
                if (++frame % 6 == 0) Look();
            }
            Assert.True(resultAt >= 0, "the recorded hand reached no result");
            void Run(float seconds)
            {
                for (int i = 0; i < seconds / Dt; i++)
                {
                    host.Frame(Dt, InputSnapshot.Idle());
                    if (i % 6 == 0) Look();
                }
            }
            void Feed(params SC_Request[] messages)
            {
                foreach (var m in messages) scene.InGameQRVRecvMessage(RoomCodec.Encode(m));
            }
            // The player plays on and the room cleans the table; between hands a room with a ddakji count and a season race tells both.
            ResultLayer.Instance!.resultPopup.OnConfirm();
            Feed(new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
            var me = GameData.userInfo.gsn;
            var other = UserInfoLayer.Instance!.userInfoList.First(u => u.displayType != eDISPLAY_TYPE.MY).userGsn;
            var record = new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = new thUserData { Gsn = me, Nicknamefull = "나", Money = 1_000_000, Notice_type = eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, Notice_remain_cnt = 4 } } };
            var season = new SC_Request { Type = eSC_TYPE.SeasonRaceNoti, SeasonRaceNoti = new SC_SeasonRaceNoti { Season_name = "S7", Group = 3, Rank = 1, Prev_rank = 5 } };
            Feed(record, season, new SC_Request { Type = eSC_TYPE.ReqStart, Serial = 800, Reqstart = new SC_ReqStart { Type = eSTART_TYPE.REAL, Gsn = me } });
            Run(1.5f);
            Assert.Contains(host.DrawList.Texts(), t => t.Contains("시즌 레이스 순위", StringComparison.Ordinal));
            // Between the hands: the start button over a cleaned table.
            Assert.True(((InGameUILayer)InGameTable.Current!.UI).startButton.IsRealShown, "no start button between the hands");
            window.DrawFrame(host.DrawList);
            window.SaveScreenshot(Pictures.ArtifactPath($"between-hands-{game}-{width}x{height}.png"));
            // The next hand's deal and its mission come once the notices have gone by.
            for (int i = 0; i < 600 && host.DrawList.Texts().Any(t => t.Contains("시즌 레이스 순위", StringComparison.Ordinal) || t.Contains("판 남음", StringComparison.Ordinal)); i++)
                Run(0.1f);
            // The next hand's result, won with a mission and an event-fund share: the lines under its money.
            Feed(new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = new SC_MissionInfo { Type = eMISSION_TYPE.TWO, Multi = 3, Id1 = 4, Id2 = 20, Justshow = false } },
                new SC_Request
                {
                    Type = eSC_TYPE.MissionUpdate,
                    Missionupdate = new SC_MissionUpdate
                    {
                        State = eMISSION_STATE.SUCCESS, Success_gsn = me, Money = 300_000,
                        Card1 = eMISSION_CARD_STATE.SUN_CARD, Card2 = eMISSION_CARD_STATE.SUN_CARD,
                        LoseMoneyList = [new thEventMoney { Gsn = other, Money = 300_000 }],
                    },
                });
            Run(2f);
            var mine = new thResultData { Gsn = me, Score = 7, Multi = 2, Resultmoney = 480_000, Level = 3, Exp_percent = 40, Dealerpee = 350 };
            var theirs = new thResultData { Gsn = other, Score = 7, Multi = 2, Resultmoney = 480_000, Level = 3, Exp_percent = 40 };
            Feed(new SC_Request
            {
                Type = eSC_TYPE.ReqResult, Serial = 900,
                Reqresult = new SC_ReqResult { WinnerGsn = me, ResultType = eGAME_RESULT.NORMAL, SunResult = mine, SunnextResult = theirs, SunotherResult = game == "gostop" ? new thResultData { Gsn = UserInfoLayer.Instance!.userInfoList.Last(u => u.displayType != eDISPLAY_TYPE.MY).userGsn, Resultmoney = 0, Level = 3 } : null },
            });
            Run(3f);
            Assert.Contains(host.DrawList.Texts(), t => t.StartsWith("이벤트 기금", StringComparison.Ordinal));

            foreach (var (why, n) in allowed) output.WriteLine($"allowed {n}: {why}");
            foreach (var o in faults.Values) output.WriteLine(o.ToString());
            if (faults.Count > 0)
            {
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath($"overlaps-{game}-{width}x{height}.png"));
            }
            Assert.True(faults.Count == 0, $"{faults.Count} overlaps on the {game} table at {width}x{height}:\n" + string.Join("\n", faults.Values.Take(20)));
        }
        finally
        {
            host.Shutdown();
            window.VirtualSize = null;
            QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
