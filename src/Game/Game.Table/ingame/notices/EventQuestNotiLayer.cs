/*
 * Turns the event fields of a player's room record into a notice over the table. OnReceiveNotiData
 * picks the kind and texts, then OpenNoti gets the notice through GetNoti, fills it and restarts
 * it. GetNoti calls LoadNotiPrefab only when the cache holds no live notice of that kind. A kind
 * needs its factory in notiPrefabList before it is asked for; until then opening it shows nothing,
 * and that miss is not cached.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Notices;

/// <summary>The daily step event's notice kinds.</summary>
public enum EVENT_QUEST_NOTI_TYPE { NONE = 0, DDAKJI_COUNT = 1, DDAKJI_AVAILABLE = 2, DDAKJI_PRO_AVAILABLE = 3, DDAKJI_MASTER_AVAILABLE = 4 }

/// <summary>One event-quest notice: its kind and its two texts.</summary>
public sealed class EventQuestNoti : Behaviour
{
    public EVENT_QUEST_NOTI_TYPE notiType;
    public Text? notiValueText, subNotiValueText;

    public EVENT_QUEST_NOTI_TYPE NOTI_TYPE => notiType;

    public void SetEventQuestNoti(string? notiValue, string? subNotiValue)
    {
        // Null keeps the text already shown, while an empty string clears it. A notice without
        // value texts ignores both arguments.
        if (notiValueText != null && notiValue != null) notiValueText.Value = notiValue;
        if (subNotiValueText != null && subNotiValue != null) subNotiValueText.Value = subNotiValue;
    }
}

/// <summary>
/// Tells the player over the table how the daily step event goes: hands left to the next ddakji,
/// or that one can be taken. Notices are made from their templates once and reused.
/// </summary>
public sealed class EventQuestNotiLayer : InGameLayer<EventQuestNotiLayer>
{
    public const string RemainText = "판 남음";

    public Transform? notiRoot;
    /// <summary>
    /// Searched in order, so the first entry for a kind wins.
    /// </summary>
    public readonly List<(EVENT_QUEST_NOTI_TYPE Type, Func<Transform, EventQuestNoti> Make)> notiPrefabList = new();
    /// <summary>
    /// Holds at most one notice per kind; an entry can outlive its object, so GetNoti checks
    /// IsAlive before reuse.
    /// </summary>
    private readonly Dictionary<EVENT_QUEST_NOTI_TYPE, EventQuestNoti> cachedEventQuestNotiDic = new();

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.EVENTQUESTNOTI;
    public override bool NeedDarkBG() => false;
    public override void OnClickBG() { }

    protected override void Start() => cachedEventQuestNotiDic.Clear();

    protected override void OnDestroy()
    {
        cachedEventQuestNotiDic.Clear();
        base.OnDestroy();
    }

    /// <summary>The player's room record: which notice its event fields open, if any.</summary>
    public void OnReceiveNotiData(thUserData data)
    {
        if (!data.__isset.notice_type) return;
        switch (data.Notice_type)
        {
            // The order of the three normal cases matters: a missing count is caught first, so the
            // last one means a count really sent as zero. A count of 3 shows "3" with RemainText,
            // and 0 opens DDAKJI_AVAILABLE.
            case eXVKR_EVENT_TYPE.PLAYCNT_NORMAL when !data.__isset.notice_remain_cnt:
                AppLog.Warning("event quest: a normal ddakji notice without its remaining count; nothing shown");
                return;
            case eXVKR_EVENT_TYPE.PLAYCNT_NORMAL when data.Notice_remain_cnt != 0:
                OpenNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT, data.Notice_remain_cnt.ToString(System.Globalization.CultureInfo.InvariantCulture), RemainText);
                return;
            case eXVKR_EVENT_TYPE.PLAYCNT_NORMAL:
                OpenNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_AVAILABLE, "", "");
                return;
            case eXVKR_EVENT_TYPE.PLAYCNT_PRO:
                OpenNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_PRO_AVAILABLE, "", "");
                return;
            case eXVKR_EVENT_TYPE.PLAYCNT_MASTER:
                OpenNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_MASTER_AVAILABLE, "", "");
                return;
        }
    }

    public void OpenNoti(EVENT_QUEST_NOTI_TYPE notiType, string? notiValue, string? subNotiValue)
    {
        if (notiType == EVENT_QUEST_NOTI_TYPE.NONE || GetNoti(notiType) is not { } noti) return;
        noti.SetEventQuestNoti(notiValue, subNotiValue);
        // Off and on again: the show clip starts over.
        noti.SceneObject.SetActive(false);
        noti.SceneObject.SetActive(true);
    }

    public EventQuestNoti? GetNoti(EVENT_QUEST_NOTI_TYPE notiType)
    {
        if (cachedEventQuestNotiDic.TryGetValue(notiType, out var cached))
        {
            if (cached.IsAlive) return cached;
            // Dropped before the new make, so a kind that has lost its factory leaves no dead
            // entry behind.
            cachedEventQuestNotiDic.Remove(notiType);
        }
        var made = LoadNotiPrefab(notiType);
        if (made != null) cachedEventQuestNotiDic[notiType] = made;
        return made;
    }

    /// <summary>
    /// Makes a new notice on each call and does not cache it; go through GetNoti to reuse one.
    /// </summary>
    public EventQuestNoti? LoadNotiPrefab(EVENT_QUEST_NOTI_TYPE notiType)
    {
        foreach (var (type, make) in notiPrefabList)
            if (type == notiType) return make(notiRoot ?? Transform);
        return null;
    }
}
