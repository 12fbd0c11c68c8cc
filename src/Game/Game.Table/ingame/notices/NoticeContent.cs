/*
 * Sets up the two notice layers under the given parent. The event-quest layer receives factories
 * rather than finished notices: Quest runs when the layer first needs a kind, and the layer then
 * keeps the result. The season-race layer receives only its root here, because SeasonNotiContent
 * makes its notice on demand.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Notices;

/// <summary>The event-quest and season-race notice layers, built in code: one template per event-quest notice kind.</summary>
public static class NoticeContent
{
    public const float ShowLength = 2.4f;
    /// <summary>The event-quest ribbon's place: beside the room notice, above the floor, by table shape.</summary>
    public static readonly Vector2 NoticeAt = new(200, 194), PortraitNoticeAt = new(-150, 350);

    public static void Build(Transform parent, Vector2 size)
    {
        // Only a table taller than wide counts as portrait; a square one takes NoticeAt. The
        // factories capture this place, so a later change of size does not move the notices.
        var at = size.Y > size.X ? PortraitNoticeAt : NoticeAt;
        var quest = TableKit.Ui("EventQuestNoti", parent, size).AddComponent<EventQuestNotiLayer>();
        quest.notiRoot = quest.Transform;
        // The kind appears twice in each entry: the first is the key LoadNotiPrefab matches, the
        // second is stamped on the notice. Keep them equal.
        quest.notiPrefabList.Add((EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT, p => Quest(p, at, EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT, "딱지까지", true)));
        quest.notiPrefabList.Add((EVENT_QUEST_NOTI_TYPE.DDAKJI_AVAILABLE, p => Quest(p, at, EVENT_QUEST_NOTI_TYPE.DDAKJI_AVAILABLE, "딱지를 받을 수 있어요!", false)));
        quest.notiPrefabList.Add((EVENT_QUEST_NOTI_TYPE.DDAKJI_PRO_AVAILABLE, p => Quest(p, at, EVENT_QUEST_NOTI_TYPE.DDAKJI_PRO_AVAILABLE, "프로 딱지를 받을 수 있어요!", false)));
        quest.notiPrefabList.Add((EVENT_QUEST_NOTI_TYPE.DDAKJI_MASTER_AVAILABLE, p => Quest(p, at, EVENT_QUEST_NOTI_TYPE.DDAKJI_MASTER_AVAILABLE, "마스터 딱지를 받을 수 있어요!", false)));
        var season = TableKit.Ui("SeasonRaceNoti", parent, size).AddComponent<SeasonRaceNotiLayer>();
        season._notiRoot = season.Transform;
    }

    private static EventQuestNoti Quest(Transform parent, Vector2 at, EVENT_QUEST_NOTI_TYPE type, string caption, bool counted)
    {
        var o = TableKit.Ui("Quest" + type, parent, new Vector2(340, 64), at);
        // The ribbon lies over the table, so it must let taps through to what is beneath.
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var back = o.AddComponent<Image>();
        back.Sprite = EffectArt.Ribbon("EventQuest", "FFB74D", "E65100");
        back.RaycastTarget = false;
        var noti = o.AddComponent<EventQuestNoti>();
        noti.notiType = type;
        // Only the counted kind gets value texts, empty until SetEventQuestNoti fills them. The
        // others keep both fields null and show just their caption.
        if (counted)
        {
            TableKit.Label(o.Transform, caption, new Vector2(-90, 0), 20, null, new Vector2(120, 30));
            noti.notiValueText = TableKit.Label(o.Transform, "", new Vector2(10, 0), 30, Color.FromBytes(255, 241, 118), new Vector2(70, 40));
            noti.subNotiValueText = TableKit.Label(o.Transform, "", new Vector2(95, 0), 20, null, new Vector2(100, 30));
        }
        else TableKit.Label(o.Transform, caption, Vector2.Zero, 22, null, new Vector2(320, 30));
        var anim = o.AddComponent<AnimationPlayer>();
        anim.AddClip(EffectContent.Pop("EventQuestShow", ShowLength));
        // Lets OpenNoti replay the clip by switching the object off and on, without touching the
        // player itself.
        anim.PlayAutomatically = true;
        return noti;
    }
}
