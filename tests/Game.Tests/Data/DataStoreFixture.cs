using Matgo.Core;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Data;

/// <summary>Tests that touch the process-wide store, settings or clock run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataCollection
{
    public const string Name = "GameData";
}

/// <summary>A clean store, settings in memory, a fixed clock and recording services for each test.</summary>
public abstract class DataStoreTest : IDisposable
{
    protected static readonly DateTime Now = new(2026, 12, 18, 13, 0, 0);

    protected DataStoreTest()
    {
        TestServices.Reset();
        GameData.Reset();
        GameData.argsInfo = null;
        GameData.doesNotRuntimeReset = null;
        GameData.roomEnterInfo = null;
        Settings = new MemorySettingsStore();
        UserDefault.Store = Settings;
        CoreServices.UserInfo = new GameDataUserInfoSource();
        CoreClock.LocalNow = () => Now;
        Services = new RecordingDataStoreServices();
        DataStoreServices.Current = Services;
    }

    protected MemorySettingsStore Settings { get; }
    protected RecordingDataStoreServices Services { get; }

    protected static JsonDictionary Json(string text) =>
        Matgo.Core.Json.Deserialize(text) ?? throw new ArgumentException("bad fixture: " + text);

    public void Dispose()
    {
        GameData.Reset();
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        CoreClock.Reset();
        DataStoreServices.Current = new RecordingDataStoreServices();
    }
}
