using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// "friend.db" with 1,000 friends (the most a player keeps): encoded and decoded, written through a
/// temporary file and read back, and the login's path (the manager made from the file, its list
/// request answered from it). The goal for each is a tenth of a 16.7 ms frame.
/// </summary>
[MemoryDiagnoser]
public class FriendCacheBenchmarks
{
    private string folder = "";
    private FriendInfoFile file = null!;
    private byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("matgo-bench-friends-").FullName;
        CorePaths.DataDirectory = folder;
        GameData.userInfo.gsn = 1_000_001;
        // The stored settings are per account: the player's record names it.
        CoreServices.UserInfo = new GameDataUserInfoSource();
        file = new FriendInfoFile { Gsn = 1_000_001, Data = new Dictionary<long, friendInfo>() };
        for (long i = 0; i < 1000; i++)
        {
            var gsn = 2_000_000 + i;
            file.Data[gsn] = new friendInfo
            {
                Gsn = gsn, ProfileURL = "http://127.0.0.1:20081/images/profile_" + i + ".png", NickName = "친구닉네임" + i, RealName = "오늘도 즐겜",
                Login_dt = 20261218093000, Accept_cd = "GAME", Check = false, Email = "friend" + i + "@example.com",
            };
        }
        bytes = FriendFileCodec.Encode(file);
        File.WriteAllBytes(FriendManager.FriendDBPath(), bytes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Encode() => FriendFileCodec.Encode(file).Length;

    [Benchmark]
    public int Decode() => FriendFileCodec.TryDecode(bytes)!.Data!.Count;

    [Benchmark]
    public bool WriteFile() => ExternFriendManager_0.WriteAllBytes(Path.Combine(folder, "write.db"), FriendFileCodec.Encode(file));

    [Benchmark]
    public int ReadFile() => FriendFileCodec.TryDecode(ExternFriendManager_0.ReadAllBytes(FriendManager.FriendDBPath()))!.Data!.Count;

    /// <summary>The login's request on a clean list: the manager made from the file, the answer at once.</summary>
    [Benchmark]
    public int LoginPath()
    {
        FriendManager.TestDestroy();
        var count = 0;
        FriendManager.Instance.ReqFriendList((map, _) => count = map.Count, false, false);
        return count;
    }
}
