using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>
/// A fixed item whose look is loaded at run time: "assetbundle://key" from the content,
/// "resources://path" from the program's resources. The key comes from server text, so only a
/// plain relative key that names an entry is loaded; anything else loads nothing and fails once.
/// </summary>
public class ChannelFloatingUiProxy : ChannelFloatingUiBehaviour
{
    public const string BundlePrefix = "assetbundle://";
    public const string ResourcesPrefix = "resources://";

    public string url = "";
    public SceneObject? loadingObj;
    public Transform? root;
    public Button? button;
    public SceneObject? instantiatedObj;

    private Routine? instantiateOp;

    public bool isLoading => instantiateOp is { IsDone: false };

    public override void AddFloatingInfo(ChannelEventInfo pInfo, Action<ChannelFloatingUiBehaviour>? onTimeout) =>
        throw new NotImplementedException("a loaded item is a fixed item");

    /// <summary>True when a load was started; false for the address already held or one that cannot load.</summary>
    public bool Load(string reqUrl)
    {
        reqUrl ??= "";
        if (reqUrl == url) return false;
        Clear();
        bool bundle;
        if (reqUrl.StartsWith(BundlePrefix, StringComparison.Ordinal)) bundle = true;
        else if (reqUrl.StartsWith(ResourcesPrefix, StringComparison.Ordinal)) bundle = false;
        else return false;
        url = reqUrl;
        var key = reqUrl[(bundle ? BundlePrefix : ResourcesPrefix).Length..];
        if (!IsSafeKey(key) || !Names(key, bundle))
        {
            AppLog.Warning("floating item: no content under the key " + key);
            OnLoadComplete(false);
            return false;
        }
        QtlUtil.FunctionUtil.SetSafeActive(loadingObj, true);
        instantiateOp = StartRoutine(Instantiate(key, bundle));
        return true;
    }

    /// <summary>Letters, digits, "_", "-" and "/" only; no "..", no leading "/".</summary>
    public static bool IsSafeKey(string key)
    {
        if (key.Length == 0 || key[0] == '/' || key.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '/')) return false;
        return true;
    }

    private static bool Names(string key, bool bundle) =>
        bundle ? UiServices.Addressables.HasKey(key) : Resources.Exists(key) && Resources.Load<Template>(key) is not null;

    private System.Collections.IEnumerator Instantiate(string key, bool bundle)
    {
        // The load completes on a later frame, as a delivered object would.
        yield return null;
        var parent = root ?? Transform;
        var made = bundle ? UiServices.Addressables.InstantiateSync(key, parent) : Resources.Instantiate(key, parent);
        instantiateOp = null;
        QtlUtil.FunctionUtil.SetSafeActive(loadingObj, false);
        if (made is null)
        {
            Clear();
            OnLoadComplete(false);
            yield break;
        }
        instantiatedObj = made;
        made.SetActive(true);
        OnLoadComplete(true);
    }

    public virtual void Clear()
    {
        if (instantiateOp is not null) StopRoutine(instantiateOp);
        instantiateOp = null;
        if (instantiatedObj is not null)
        {
            if (!UiServices.Addressables.ReleaseInstance(instantiatedObj)) EngineObject.Destroy(instantiatedObj);
            instantiatedObj = null;
        }
        QtlUtil.FunctionUtil.SetSafeActive(loadingObj, false);
        url = "";
    }

    public virtual void OnLoadComplete(bool success) { }

    protected override void OnDisable()
    {
        if (isLoading) Clear();
    }

    protected override void OnDestroy() => Clear();
}
