using System.Numerics;
using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Bench;

/// <summary>
/// The friends ranking holding 1,000 entries, scrolled one row a frame: moving the content and
/// binding the rows that come into view (the budget is 1 ms a frame).
/// </summary>
[MemoryDiagnoser]
public class FriendRankBenchmarks
{
    private EngineHost _host = null!;
    private FriendRankList _list = null!;
    private int _row;

    [GlobalSetup]
    public void Setup()
    {
        CorePaths.DataDirectory = Directory.CreateTempSubdirectory("matgo-bench-friendrank-").FullName;
        GameData.userInfo.gsn = 1_000_001;
        CoreServices.UserInfo = new GameDataUserInfoSource();
        _host = new EngineHost(new EngineServices(), 1280, 720);
        GameUiRuntime.Install();
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<FriendUIData>();
        // The tab without its scene: no frame runs, so only the list's own work is measured.
        var rank = canvas.AddComponent<FriendRankContents>();
        _list = OutGameLayout.PooledList<FriendRankList, FriendRankItem>(canvas.Transform, "List", Vector2.Zero, new Vector2(FriendLayout.RankRowWidth + 20, 380),
            new Vector2(FriendLayout.RankRowWidth, FriendLayout.RankRowHeight), "FriendRankItem", FriendLayout.RankRow);
        rank.friendRankList = _list;
        _list.contents = rank;
        _list.Init(0);
        var loaded = FriendShared.Instance.friendRankList;
        loaded.Clear();
        for (int i = 0; i < 1000; i++)
            loaded.Add(new FriendRankInfo
            {
                rank = i + 1, gsn = 2_000_000 + i, nickName = "친구" + i, addressName = i % 2 == 0 ? "고스톱" : "", gold = (1000 - i) * 1_000_000L,
                level = 1 + i % 99, giftState = i % 3 == 0 ? FRIEND_GIFT_STATE.SENT : FRIEND_GIFT_STATE.SEND, index = i,
            });
        rank.totalRankRecordCount = rank.reponsedRankRecordCount = 1000;
        rank.UpdateOnlyUI();
    }

    [Benchmark]
    public int ScrollOneRow()
    {
        _row = (_row + 1) % 990;
        _list.scrollView!.RectTransform!.AnchoredPosition = new Vector2(0, _row * _list.CellHeight);
        _list.DragObserving();
        return _row;
    }
}
