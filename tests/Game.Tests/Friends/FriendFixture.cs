using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Xunit;

namespace Matgo.Tests.Game.Friends;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FriendCollection
{
    public const string Name = "Friends";
}

/// <summary>
/// A headless host over a temporary data folder, the player 1000001 on a manual clock, and the
/// friend manager's requests recorded. <see cref="Restart"/> is a new run over the same files and settings.
/// </summary>
public abstract class FriendTest : IDisposable
{
    public const long Me = 1000001;
    protected readonly ManualClock Clock = new();

    protected FriendTest()
    {
        Dir = Directory.CreateTempSubdirectory("matgo-friends-").FullName;
        Host = new EngineHost(new EngineServices { DataDirectory = Dir });
        Start(new MemorySettingsStore());
    }

    protected string Dir { get; }
    protected EngineHost Host { get; private set; }
    protected FriendRequestsRecorder Requests { get; private set; } = null!;
    protected static FriendManager Manager => FriendManager.Instance;
    protected string FilePath => Path.Combine(Dir, FriendManager.FileName);

    protected static bool StoredDirty => UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY);

    /// <summary>The process as at start over the same files and settings, as the next run of the program.</summary>
    protected void Restart()
    {
        var settings = UserDefault.Store;
        Host.Shutdown();
        Host = new EngineHost(new EngineServices { DataDirectory = Dir });
        Start(settings);
    }

    private void Start(ISettingsStore settings)
    {
        TestServices.Reset();
        UserDefault.Store = settings;
        CorePaths.DataDirectory = Dir;
        CoreClock.LocalNow = () => Clock.Local;
        GameData.userInfo.gsn = Me;
        Requests = (FriendRequestsRecorder)FriendServices.Requests;
    }

    /// <summary>A portal answer of "/apps/554/friendsAll" with the friends (number, nickname) and the consent code.</summary>
    protected static string FriendsAll(string phoneAuth = "Y", params (long Gsn, string Nick)[] friends)
    {
        var list = new JsonList();
        foreach (var (gsn, nick) in friends)
            list.Add(new JsonDictionary
            {
                ["member_id"] = gsn, ["nickname"] = nick, ["profile_img_url"] = "http://img/" + gsn, ["feeling"] = "hi",
                ["recent_login_dt"] = 20261218L, ["friend_accept_cd"] = "A", ["email"] = "f" + gsn + "@x",
            });
        return Json.Serialize(new JsonDictionary { ["response_code"] = 0L, ["value"] = new JsonDictionary { ["list"] = list, ["phone_auth_cd"] = phoneAuth } });
    }

    protected void AnswerList(string json, bool ok = true)
    {
        var answer = Requests.PendingPortal ?? throw new InvalidOperationException("no list request");
        answer(json, ok);
    }

    public virtual void Dispose()
    {
        Host.Shutdown();
        TestServices.Reset();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
