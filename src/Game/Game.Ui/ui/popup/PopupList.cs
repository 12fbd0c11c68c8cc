/*
 * Opens popups from records or bundle keys and supplies the receivers that take the player to
 * another scene. PopupList_0 looks up the current PopupManager on each call, asks it for the
 * popup, lets HandTo prepare the object and returns the requested component, or null on failure.
 * InstantPopupList keeps one list per feature type in a slot, which is filled on demand and
 * released on destruction. PopupContextBuilder is separate: it pairs a popup's data with a
 * completion callback for derived builders to finish.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

/// <summary>A popup record: the template path and the layer it opens in.</summary>
public sealed class PopupPrefab
{
    public string popupPrefab = "";
    public ePOPUP_TYPE popupType;

    public PopupPrefab() { }

    public PopupPrefab(string path, ePOPUP_TYPE type)
    {
        popupPrefab = path ?? "";
        popupType = type;
    }

    /// <summary>
    /// Loads the template to find out, so a path that is set but leads to no template also answers
    /// false.
    /// </summary>
    public bool hasPrefab() => !string.IsNullOrEmpty(popupPrefab) && Resources.Load<Template>(popupPrefab) is not null;
}

/// <summary>A popup record built in code.</summary>
public sealed class StaticPopupPrefab
{
    public PopupPrefab? implPopupPrefab;

    public StaticPopupPrefab(string path, ePOPUP_TYPE type) => implPopupPrefab = new PopupPrefab(path, type);

    public bool hasPrefab() => implPopupPrefab?.hasPrefab() ?? false;
}

/// <summary>Editor description of a popup record; nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PopupPrefabDesc(string text) : Attribute
{
    public string text { get; } = text;
}

/// <summary>
/// Base of every feature's popup list: opens records through the scene's popup manager and binds
/// the receivers that lead to another scene when an error popup is confirmed.
/// </summary>
public class PopupList_0 : Behaviour
{
    public PopupManager? popupManager;

    /// <summary>
    /// Looked up again on each use, so the list does not hold on to the manager of an earlier
    /// scene.
    /// </summary>
    private PopupManager? Manager() => popupManager = PopupManager_0.Instance;

    public T? OpenPopup<T>(PopupPrefab? record) where T : class
    {
        try
        {
            var manager = Manager();
            if (manager is null || record is null) return null;
            // HandTo runs before the component is fetched. If the popup has no T, the result is
            // null although the popup has been opened, so null does not prove that nothing is
            // showing.
            return Handed(manager.OpenPopupPrefab(record))?.GetComponent<T>();
        }
        catch (Exception e)
        {
            // Errors from the manager or from HandTo end here as a log entry and null, so callers
            // need a null check and not a try block.
            AppLog.Exception(e, "Opening a popup failed");
            return null;
        }
    }

    public T? OpenPopup<T>(StaticPopupPrefab? record) where T : class => record?.implPopupPrefab is { } r ? OpenPopup<T>(r) : null;

    public T? OpenPopup<T>(string bundleKey, ePOPUP_TYPE popupType) where T : class
    {
        try
        {
            return Handed(Manager()?.OpenBundlePopupPrefab(bundleKey, popupType))?.GetComponent<T>();
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "Opening a delivered popup failed");
            return null;
        }
    }

    public Popup? OpenPopup(PopupPrefab? record) => OpenPopup<Popup>(record);

    /// <summary>
    /// Gives a popup this list opened what its parts need (a feature's state) before any of them
    /// starts; nothing by default.
    /// </summary>
    protected virtual void HandTo(SceneObject popup) { }

    /// <summary>
    /// Both ways of opening pass through here, so an override of HandTo sees popups from records
    /// and from bundles alike; it is not called with null.
    /// </summary>
    private SceneObject? Handed(SceneObject? popup)
    {
        if (popup is not null) HandTo(popup);
        return popup;
    }

    public SceneObject? CheckExist(PopupPrefab? record) => Manager()?.CheckExist(record);

    public void ClosePopup(SceneObject? obj) => Manager()?.ClosePopup(obj);

    public void ClosePopup(PopupPrefab? record)
    {
        // Looks up the open object of this record first, so closing a record that is not open does
        // nothing.
        var obj = CheckExist(record);
        if (obj is not null) ClosePopup(obj);
    }

    /// <summary>
    /// Each of these replaces the popup's receiver with a go-to receiver and passes the texts on; a
    /// null popup is ignored.
    /// </summary>
    public void SetPopupToIntro(Popup_0? popup, string[]? msg) => popup?.SetPopup(OnClickToIntro, msg);
    public void SetPopupToIntroAutoLogin(Popup_0? popup, string[]? msg) => popup?.SetPopup(OnClickToIntroAutoLogin, msg);
    public void SetPopupToIntroExternLogin(Popup_0? popup, string[]? msg) => popup?.SetPopup(OnClickToIntroExternLogin, msg);
    public void SetPopupToChannel(Popup_0? popup, string[]? msg) => popup?.SetPopup(OnClickToChannel, msg);
    public void SetPopupToExit(Popup_0? popup, string[]? msg) => popup?.SetPopup(OnClickToExit, msg);
    public void SetPopupToMyBagItem(Popup_0? popup, string[]? msg) => popup?.SetPopup(OnClickToMyBagItem, msg);

    // The go-to receivers answer false: the popup stays until the scene change removes it.
    public static bool OnClickToIntro(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // The button type is not examined in the go-to receivers, so any button that reports a
        // click leads to the destination, CANCEL included.
        CoreServices.Connection.Disconnect();
        UiServices.Navigation.ChangeScene(pConst.Move.Intro, true);
        return false;
    }

    public static bool OnClickToIntroAutoLogin(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        CoreServices.Connection.Disconnect();
        UiServices.Navigation.ChangeScene(pConst.Move.IntroAutoLogin);
        return false;
    }

    public static bool OnClickToIntroExternLogin(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        CoreServices.Connection.Disconnect();
        UiServices.Navigation.ChangeScene(pConst.Move.IntroExternLogin, true);
        return false;
    }

    public static bool OnClickToChannel(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // The channel needs a live connection, so without one the player is sent to the intro
        // instead.
        UiServices.Navigation.ChangeScene(CoreServices.Connection.IsConnected ? pConst.Move.Channel : pConst.Move.Intro, true);
        return false;
    }

    public static bool OnClickToExit(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        QtlUtil.FunctionUtil.OnAppExit();
        return false;
    }

    public static bool OnClickToMyBagItem(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        UiServices.Navigation.ChangeScene(pConst.Move.MyBagItem, true);
        return false;
    }
}

public class PopupList : PopupList_0 { }

/// <summary>A feature's one list per scene, made again on demand under the popup manager.</summary>
public class InstantPopupList<T> : PopupList where T : InstantPopupList<T>, new()
{
    /// <summary>
    /// A static field of a generic class exists once per T, so each feature's list type has its own
    /// slot.
    /// </summary>
    private static readonly ProcessSlot<T> s_slot = new();

    public static T? Instance
    {
        get
        {
            // Reading Instance may create the list. It is still null when there is no popup
            // manager to attach it to; Current only looks and creates nothing.
            CheckAndReBirth();
            return s_slot.Value;
        }
    }

    protected static T? Current => s_slot.Value;

    public static void CheckAndReBirth()
    {
        if (Current is not null) return;
        var manager = PopupManager_0.Instance;
        if (manager is null) return;
        // The list becomes a component on the manager's own object, so it is destroyed along with
        // that object.
        s_slot.Hold(manager.SceneObject.AddComponent<T>());
    }

    public static void CheckAndRebirth(string? path)
    {
        if (Current is not null || string.IsNullOrEmpty(path)) return;
        var manager = PopupManager_0.Instance;
        if (manager is null || !Resources.Exists(path)) return;
        // The result is not stored here: the new list claims the slot in its own Awake.
        Resources.Instantiate(path, manager.Transform);
    }

    protected override void Awake()
    {
        // A list that fails to claim the slot destroys its whole object, unless the holder sits on
        // that same object. Destroying it then would take the holder along, and the manager too if
        // the list was added by CheckAndReBirth.
        if (!s_slot.Claim((T)this) && !ReferenceEquals(s_slot.Value!.SceneObject, SceneObject)) EngineObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Frees the slot so that the next Instance call can make a new list.
        s_slot.Release(this);
    }
}

/// <summary>Empty base of a popup's data.</summary>
public class PopupContext { }

/// <summary>Fetches a popup's data and hands it to its callback exactly once.</summary>
public class PopupContextBuilder<T> where T : PopupContext, new()
{
    public delegate void CompleteCallback(bool error, T context);

    protected T? _context;
    protected CompleteCallback? _completeCallback;

    /// <summary>
    /// Only prepares an empty context and stores the callback. A derived builder should call this
    /// before it fetches, then finish with OnComplete. A second Build before completion replaces
    /// the earlier callback, which is then not called.
    /// </summary>
    public virtual void Build(CompleteCallback completeCallback)
    {
        _context = new T();
        _completeCallback = completeCallback;
    }

    public void OnComplete(bool error)
    {
        var callback = _completeCallback;
        // Cleared before the call, so a repeated OnComplete does nothing and a Build started from
        // inside the callback keeps its new callback.
        _completeCallback = null;
        // The context is passed on even when error is true, so the receiver must check the flag
        // before using the data.
        if (callback is not null && _context is not null) callback(error, _context);
    }
}
