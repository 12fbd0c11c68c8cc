/*
 * Runs the emoticon list and routes emoticons to the seat displays. Opening restores the saved tab
 * if its effect is still owned and starts a countdown that closes the list; a tab click restarts
 * it. Choosing an emoticon closes the list, sends it to the room, shows it on display 0 and locks
 * further sends until a second routine ends. Messages from the room arrive through the receiver
 * that Init registers and go to the sender's display. The kind's number is the shared index of
 * tabs, pages and seat anchors, so their orders must agree.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The emoticons of the table: the list the head-up button opens (three tabs: basic, mascot and
/// text, the last two for owners of their effect) and one display per seat. A send shows at the
/// player's own seat at once and locks the button for <see cref="SendLockTime"/> seconds; the
/// room passes it on, and a received one shows at its sender's seat.
/// </summary>
public sealed class EmoticonLayer : InGameLayer<EmoticonLayer>
{
    /// <summary>
    /// The values are list indexes as well as kinds: NONE is the basic set at index 0, not the
    /// absence of a tab.
    /// </summary>
    public enum eEMOTICON_TYPE { NONE = 0, VUSHI = 1, TEXT = 2 }

    public const string EFFECTCODE_VUSHI = "emt_vushi", EFFECTCODE_TEXT = "emt_text";
    public const float SPACE_Y = -66;
    public const int EMOTICON_TAB_MAX = 3;
    /// <summary>
    /// The send lock outlasts EmoticonNoti.ShowTime (2.5 s against 1.8 s), so the player's own
    /// emoticon has gone before the button returns.
    /// </summary>
    public const float openDelay = 2.0f, SendLockTime = 2.5f;

    public eEMOTICON_TYPE selectedTabIndex, beforeSelectedTabIndex;
    public SceneObject? emoticonList;
    public readonly List<EmoticonNoti> emoticonNotiList = new();
    public bool isOpen;
    public readonly List<EmoticonTab> emoticonTabList = new();
    /// <summary>Makes one tab under the tabs' parent.</summary>
    public Func<Transform, EmoticonTab>? emoticonTabPrefab;
    public Transform? emoticonTab;
    public SceneObject? emoticonBasicObj, emoticonVushiObj, emoticonTextObj;
    public readonly List<SceneObject?> emoticonObjList = new();
    public SceneObject? inEffectMsg;
    public bool isPlayingEmoticon;
    public MiniPopup? emoticonListPopup;
    /// <summary>
    /// The pending close and the pending unlock, kept so that a new one can replace the old.
    /// </summary>
    private Routine? _close, _unlock;
    private bool _created;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.EMOTICON;
    public override bool NeedDarkBG() => false;

    public bool IsOpen => isOpen;

    public override void CleanUp()
    {
        // Toggle would open a closed list, hence the check.
        if (isOpen) Toggle();
    }

    protected override void Start() => Init();

    /// <summary>The tabs, the pages in tab order, the receiver and each seat display's position.</summary>
    public void Init()
    {
        // Both Start and Open come here, in either order; a second pass would add the tabs again
        // and register the receiver twice.
        if (_created) return;
        _created = true;
        SceneObject?[] pages = [emoticonBasicObj, emoticonVushiObj, emoticonTextObj];
        for (int i = 0; i < EMOTICON_TAB_MAX; i++)
        {
            if (emoticonTabPrefab != null && emoticonTab != null)
            {
                var tab = emoticonTabPrefab(emoticonTab);
                tab.SceneObject.SetActive(true);
                tab.Transform.LocalScale = System.Numerics.Vector3.One;
                // Tabs stack from the parent's origin: 0, -66, -132.
                tab.Transform.LocalPosition = new System.Numerics.Vector3(0, i * SPACE_Y, 0);
                tab.InitEmoticonTab((eEMOTICON_TYPE)i);
                tab.layer = this;
                emoticonTabList.Add(tab);
            }
            // Added even when null, so that a page's index stays equal to its kind.
            emoticonObjList.Add(pages[i]);
        }
        Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.ShowEmoticon, OnEmoticonReceiver);
        // The list position becomes the seat, which the display later uses to look up whose
        // effects to check.
        for (int i = 0; i < emoticonNotiList.Count; i++) emoticonNotiList[i].displayType = (eDISPLAY_TYPE)i;
        emoticonListPopup ??= emoticonList?.GetComponent<MiniPopup>();
        emoticonListPopup?.SetClose(OBB_Close);
    }

    public static string GetEmoticonType(eEMOTICON_TYPE kind) => kind switch
    {
        eEMOTICON_TYPE.VUSHI => EFFECTCODE_VUSHI,
        eEMOTICON_TYPE.TEXT => EFFECTCODE_TEXT,
        _ => "",
    };

    /// <summary>
    /// Inverse of the overload above; null or an unknown code counts as the basic set.
    /// </summary>
    public static eEMOTICON_TYPE GetEmoticonType(string? code) => code switch
    {
        EFFECTCODE_VUSHI => eEMOTICON_TYPE.VUSHI,
        EFFECTCODE_TEXT => eEMOTICON_TYPE.TEXT,
        _ => eEMOTICON_TYPE.NONE,
    };

    public float OnEmoticonReceiver(SC_Request request)
    {
        if (request.Showemoticon is not { } m) return 0;
        var seat = Table.Seats?.GetDisplayType(m.Gsn) ?? eDISPLAY_TYPE.NONE;
        // A sender without a seat, or with a seat beyond the displays built, is dropped: with two
        // displays, seat value 2 shows nothing.
        if (seat == eDISPLAY_TYPE.NONE || (int)seat >= emoticonNotiList.Count) return 0;
        emoticonNotiList[(int)seat].Show(m.Idx, m.EffectCode);
        return 0;
    }

    public void Toggle()
    {
        if (isOpen) OBB_Close();
        else Open();
    }

    public void SetEmoticonListOpener(Transform? opener) => emoticonListPopup?.SetOpener(opener?.SceneObject);

    private void Open()
    {
        Init();
        isOpen = true;
        ReadSelectedTab();
        Show();
        TableKit.Show(emoticonList, true);
        emoticonList?.GetComponent<AnimationPlayer>()?.Play(EmoticonViews.OpenClip);
        ScheduleClose();
    }

    private void ReadSelectedTab()
    {
        // Kept so that Show can switch off the tab left on from last time.
        beforeSelectedTabIndex = selectedTabIndex;
        var code = UserDefault.GetString(UserDefault.eKEY_STRING.EMOTICON_EFFECT_CODE);
        bool owned = code.Length > 0 && (Table.Seats?.myUserInfo?.GetUserEmoticonEffect(code) ?? false);
        // A saved kind the player no longer owns falls back to the basic tab.
        selectedTabIndex = owned ? GetEmoticonType(code) : eEMOTICON_TYPE.NONE;
    }

    private void Show()
    {
        // Off must come before on: when both indexes are equal, as on a first opening at the basic
        // tab, the reverse order would leave the tab dark and its page hidden.
        SelectTab(beforeSelectedTabIndex, false);
        SelectTab(selectedTabIndex, true);
        // The basic set needs no ownership; for the others, missing user info counts as not owned
        // and brings up the notice.
        bool owned = selectedTabIndex == eEMOTICON_TYPE.NONE
            || (Table.Seats?.myUserInfo?.GetUserEmoticonEffect(GetEmoticonType(selectedTabIndex)) ?? false);
        TableKit.Show(inEffectMsg, !owned);
    }

    private void SelectTab(eEMOTICON_TYPE kind, bool on)
    {
        int i = (int)kind;
        if (i < emoticonTabList.Count) emoticonTabList[i].SelectedTab(on);
        if (i < emoticonObjList.Count) TableKit.Show(emoticonObjList[i], on);
    }

    private void ScheduleClose()
    {
        // Stopping the earlier countdown gives the list a full openDelay from the latest action.
        if (_close != null) StopRoutine(_close);
        _close = StartRoutine(After(openDelay, () =>
        {
            // Cleared first, so OBB_Close does not try to stop the routine that is calling it.
            _close = null;
            OBB_Close();
        }));
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    public void OnClickTab(EmoticonTab tab)
    {
        ScheduleClose();
        beforeSelectedTabIndex = selectedTabIndex;
        selectedTabIndex = tab.tabIndex;
        Show();
    }

    public void OBB_Close()
    {
        if (_close != null)
        {
            StopRoutine(_close);
            _close = null;
        }
        isOpen = false;
        if (emoticonList != null) Tweens.Kill(emoticonList);
        emoticonList?.GetComponent<AnimationPlayer>()?.Stop();
        // The tab is saved even if it is not owned; ReadSelectedTab checks ownership at the next
        // opening.
        UserDefault.SetString(UserDefault.eKEY_STRING.EMOTICON_EFFECT_CODE, GetEmoticonType(selectedTabIndex));
        UserDefault.Save();
        TableKit.Show(emoticonList, false);
    }

    public void OnClickEmoticon(EmoticonButton button)
    {
        if (Table.LayerManager.CanNotClick(eINGAME_LAYER.EMOTICON)) return;
        // The notice over an unowned kind blocks sending, as does the lock from the previous send.
        if (TableKit.Shown(inEffectMsg) || isPlayingEmoticon) return;
        isPlayingEmoticon = true;
        OBB_Close();
        int number = (int)button.selectedEmoticonIndex;
        string code = GetEmoticonType(selectedTabIndex);
        Table.Room.SendEmoticon(number, code);
        // Display 0 is the player's own seat and is fed directly, without waiting for the room.
        if (emoticonNotiList.Count > 0) emoticonNotiList[0].Show(number, code);
        if (Table.Layer<InGameUILayer>() is { } ui) ui.emoticonEnabled = false;
        if (_unlock != null) StopRoutine(_unlock);
        _unlock = StartRoutine(After(SendLockTime, OBB_OnEmoticonButtonEnable));
    }

    public void OBB_OnEmoticonButtonEnable()
    {
        _unlock = null;
        isPlayingEmoticon = false;
        if (Table.Layer<InGameUILayer>() is { } ui) ui.emoticonEnabled = true;
    }
}
