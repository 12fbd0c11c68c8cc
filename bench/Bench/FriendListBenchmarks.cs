using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// The lobby friend list given 1,000 friends with mixed presence: sorting them and binding the
/// visible rows, as an answer of the friend manager does (the budget is 2 ms).
/// </summary>
[MemoryDiagnoser]
public class FriendListBenchmarks
{
    private EngineHost _host = null!;
    private ChannelFriendList _popup = null!;
    private readonly Dictionary<long, friendInfo> _friends = new();

    [GlobalSetup]
    public void Setup()
    {
        CorePaths.DataDirectory = Directory.CreateTempSubdirectory("matgo-bench-friendlist-").FullName;
        GameData.userInfo.gsn = 1_000_001;
        CoreServices.UserInfo = new GameDataUserInfoSource();
        _host = new EngineHost(new EngineServices(), 1280, 720);
        UiTemplates.Install();
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var root = ChannelFriendListLayout.Build();
        root.Transform.SetParent(canvas.Transform, false);
        _popup = root.GetComponent<ChannelFriendList>()!;
        var manager = FriendManager.Instance;
        for (long i = 0; i < 1000; i++)
        {
            var gsn = 2_000_000 + i;
            _friends[gsn] = new friendInfo { Gsn = gsn, NickName = (i % 3 == 0 ? "Friend" : "친구") + (i * 7919 % 1000), RealName = i % 2 == 0 ? "오늘도 즐겜" : "", ProfileURL = "" };
            manager.friendStateList[gsn] = (FRIEND_STATE)(i % 3);
        }
        // No frame runs: the popup's start (its own friend-list request) is not what is measured.
        _popup.friendListTableView!.Show(0);
    }

    [Benchmark]
    public int SortAndBind()
    {
        _popup.Fill(_friends);
        _popup.friendListTableView!.Show(_popup.friendInfoList.Count);
        return _popup.friendInfoList.Count;
    }
}
