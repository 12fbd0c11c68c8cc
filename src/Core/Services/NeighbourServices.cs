using Matgo.Engine;

namespace Matgo.Core;

/// <summary>Scene navigation by move target (the start-up subsystem's scene changes).</summary>
public interface ISceneNavigation
{
    /// <summary>Changes scene (or runs the target's action); refuses with a message box under maintenance.</summary>
    void ChangeScene(pConst.Move target, int forced, string[] args);
}

/// <summary>
/// The request facade every feature calls, as far as the core, data and table code use it. The
/// platform types stay with the platform client: room contents travel as their bytes, notices as
/// their type and object.
/// </summary>
public interface IRequestFacade : IConnectionFacade
{
    /// <summary>Registers a standing receiver of platform notices (held weakly, called on the main thread).</summary>
    void RegistNotify(Action<int, object?> receiver);

    /// <summary>Registers a standing receiver of the bytes of every forward-from-room answer.</summary>
    void RegistRoomContents(Action<byte[]> receiver);

    /// <summary>Sends a web API request; the result is the JSON text of the reply.</summary>
    Task<string> ReqBusinessContentsJsonTask(string path, JsonDictionary? jsonParam, bool showLoading, bool isNAPI);

    /// <summary>Asks to leave the room; the receiver gets the gateway result (0 accepted).</summary>
    void ReqLeaveRoom(Action<int> receiver);

    /// <summary>Wraps the bytes of one encoded game-room message for the room; no failure is reported.</summary>
    void SendRoomContants(byte[] contents);

    /// <summary>True releases the platform event pump lock, false sets it.</summary>
    void SetPopEvent(bool enable);
}

/// <summary>Addressable object templates.</summary>
public interface IAddressables
{
    SceneObject? InstantiateSync(string key, Transform? parent, bool instantiateInWorldSpace, bool trackHandle);

    /// <summary>Whether the content holds a template under the key; asks quietly, without the error popup of a miss.</summary>
    bool HasKey(string key);
}

/// <summary>Global error popups of the UI framework.</summary>
public interface IGlobalPopup
{
    /// <summary>When <paramref name="condition"/> is false: shows the error popup that returns to the intro, then aborts the caller.</summary>
    void AssertToIntro(bool condition, string errorCode, string message);
}

/// <summary>What the UI framework tells of its popups and screen.</summary>
public interface IUiState
{
    bool IsPopupOrLoadingOpen { get; }
    bool IsLandscape { get; }
    void SetLPBGImageBlackTint(bool active);
    Sprite? GetLevelSprite(int level);
}

/// <summary>The sound manager's channels.</summary>
public interface ISoundManager
{
    void AllStop();
    AudioSource? PlayBGM(AudioClip? clip, float delay = 0, bool loop = false);
    AudioSource? PlaySfx(AudioClip? clip, float delay = 0, bool loop = false);
    AudioSource? PlayVoice(AudioClip? clip, float delay = 0, bool loop = false);
    void StopBGM(AudioSource? source);
    void StopSfx(AudioSource? source);
}

/// <summary>The error an intro assert raises to abort the calling flow.</summary>
public sealed class AssertIntroException(string errorCode, string message) : Exception("AssertIntro")
{
    public string ErrorCode { get; } = errorCode;
    public string PopupMessage { get; } = message;
}

public sealed class SceneNavigationStandIn : RecordingStandIn, ISceneNavigation
{
    public void ChangeScene(pConst.Move target, int forced, string[] args) =>
        Record($"ChangeScene({target}, {forced}, [{string.Join(",", args ?? Array.Empty<string>())}])");
}

/// <summary>
/// The request facade until the real one exists: records every call, keeps the receivers so tests
/// can deliver notices and room contents, and answers web requests from <see cref="Answers"/>
/// (or with a failed result).
/// </summary>
public sealed class RequestFacadeStandIn : RecordingStandIn, IRequestFacade
{
    private readonly List<Action<int, object?>> _notify = new();
    private readonly List<Action<byte[]>> _room = new();

    public bool IsConnected { get; set; }
    public bool PopEventEnabled { get; private set; } = true;
    public List<byte[]> SentRoomContents { get; } = new();
    public Dictionary<string, string> Answers { get; } = new(StringComparer.Ordinal);
    public int LeaveRoomResult { get; set; }

    public void Disconnect()
    {
        Record("Disconnect");
        IsConnected = false;
    }

    public void RegistNotify(Action<int, object?> receiver)
    {
        Record("RegistNotify");
        _notify.Add(receiver);
    }

    public void RegistRoomContents(Action<byte[]> receiver)
    {
        Record("RegistRoomContents");
        _room.Add(receiver);
    }

    public Task<string> ReqBusinessContentsJsonTask(string path, JsonDictionary? jsonParam, bool showLoading, bool isNAPI)
    {
        Record($"ReqBusinessContentsJsonTask({path}, {showLoading}, {isNAPI})");
        return Task.FromResult(Answers.TryGetValue(path, out var text) ? text : "{\"result\":0}");
    }

    public void ReqLeaveRoom(Action<int> receiver)
    {
        Record("ReqLeaveRoom");
        receiver?.Invoke(LeaveRoomResult);
    }

    public void SendRoomContants(byte[] contents)
    {
        Record($"SendRoomContants({contents?.Length ?? 0})");
        if (contents != null)
            SentRoomContents.Add(contents);
    }

    public void SetPopEvent(bool enable)
    {
        Record($"SetPopEvent({enable})");
        PopEventEnabled = enable;
    }

    /// <summary>Delivers a notice to every registered receiver.</summary>
    public void DeliverNotice(int type, object? notice)
    {
        foreach (var r in _notify.ToArray())
            r(type, notice);
    }

    /// <summary>Delivers the bytes of a forward-from-room answer to every registered receiver.</summary>
    public void DeliverRoomContents(byte[] contents)
    {
        foreach (var r in _room.ToArray())
            r(contents);
    }
}

public sealed class AddressablesStandIn : RecordingStandIn, IAddressables
{
    public SceneObject? InstantiateSync(string key, Transform? parent, bool instantiateInWorldSpace, bool trackHandle)
    {
        Record($"InstantiateSync({key})");
        return Resources.Instantiate(key, parent, instantiateInWorldSpace);
    }

    public bool HasKey(string key) => Resources.Exists(key) && Resources.Load<Template>(key) is not null;
}

public sealed class GlobalPopupStandIn : RecordingStandIn, IGlobalPopup
{
    public void AssertToIntro(bool condition, string errorCode, string message)
    {
        if (condition)
            return;
        Record($"AssertToIntro({errorCode})");
        (CoreServices.Loading as LoadingStandIn)?.ClearAll();
        AppLog.Error($"[{errorCode}] {message}");
        throw new AssertIntroException(errorCode, message);
    }
}

public sealed class UiStateStandIn : RecordingStandIn, IUiState
{
    public bool IsPopupOrLoadingOpen { get; set; }
    public bool IsLandscape { get; set; } = true;
    public Func<int, Sprite?> LevelSprites { get; set; } = _ => null;
    public void SetLPBGImageBlackTint(bool active) => Record($"SetLPBGImageBlackTint({active})");
    public Sprite? GetLevelSprite(int level) => LevelSprites(level);
}

/// <summary>The sound manager until the real one exists: records what would play.</summary>
public sealed class SoundManagerStandIn : RecordingStandIn, ISoundManager
{
    public void AllStop() => Record("AllStop");
    public AudioSource? PlayBGM(AudioClip? clip, float delay = 0, bool loop = false) => Play("PlayBGM", clip, delay, loop);
    public AudioSource? PlaySfx(AudioClip? clip, float delay = 0, bool loop = false) => Play("PlaySfx", clip, delay, loop);
    public AudioSource? PlayVoice(AudioClip? clip, float delay = 0, bool loop = false) => Play("PlayVoice", clip, delay, loop);
    public void StopBGM(AudioSource? source) => Record("StopBGM");
    public void StopSfx(AudioSource? source) => Record("StopSfx");

    private AudioSource? Play(string what, AudioClip? clip, float delay, bool loop)
    {
        if (clip != null)
            Record($"{what}({clip.Name}, {delay}, {loop})");
        return null;
    }
}
