using Matgo.Core;

namespace Matgo.Game;

/// <summary>What the data store's records call of the UI framework and of scene navigation.</summary>
public interface IDataStoreServices
{
    /// <summary>The global assert to the intro: shows the error and aborts the caller by throwing.</summary>
    void AssertToIntro(string code, string message);

    /// <summary>Changes scene to a navigation target with no arguments.</summary>
    void ChangeScene(pConst.Move target);
}

/// <summary>The services the records use; the start-up code puts the real ones here.</summary>
public static class DataStoreServices
{
    public static IDataStoreServices Current { get; set; } = new RecordingDataStoreServices();
}

/// <summary>Records the calls; its assert throws, as the real one does after showing its popup.</summary>
public sealed class RecordingDataStoreServices : IDataStoreServices
{
    private readonly List<string> calls = new();

    public IReadOnlyList<string> Calls => calls;

    public void AssertToIntro(string code, string message)
    {
        calls.Add($"AssertToIntro({code},{message})");
        throw new DataStoreAssertException(code, message);
    }

    public void ChangeScene(pConst.Move target) => calls.Add($"ChangeScene({target})");
}

/// <summary>Raised by the stand-in's assert to abort its caller.</summary>
public sealed class DataStoreAssertException(string code, string message)
    : Exception($"assert to intro: {code} {message}")
{
    public string Code { get; } = code;
    public string Text { get; } = message;
}

/// <summary>The player's record as the core library reads it, always the store's current one.</summary>
public sealed class GameDataUserInfoSource : IUserInfoSource
{
    public long gsn => GameData.userInfo.gsn;
    public long usn => GameData.userInfo.usn;
    public long crt_dt => GameData.userInfo.crt_dt;
    public string userGroupSRL => GameData.userInfo.userGroupSRL;
    public string hci => GameData.userInfo.hci;
}

/// <summary>The launcher arguments as the core library reads them, always the store's current ones.</summary>
public sealed class GameDataLauncherInfo : ILauncherInfo
{
    public string EnvInfo => GameData.argsInfo.EnvInfo;
    public string QvsCode => GameData.argsInfo.QvsCode;
}
