using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>What the data store's records call of the UI framework and of scene navigation.</summary>
public interface IDataStoreServices
{
    /// <summary>The global assert to the intro: shows the error and aborts the caller by throwing.</summary>
    void AssertToIntro(string code, string message);
}

/// <summary>The services the records use; the UI framework installs the real ones.</summary>
public static class DataStoreServices
{
    private static readonly ServiceSlot<IDataStoreServices> s_current = new("DataStoreServices.Current");

    public static IDataStoreServices Current { get => s_current.Value; set => s_current.Value = value; }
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
