using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Notices;

/// <summary>
/// The seasons' "ingame_noti" content, built in code in place of a season bundle: the key is
/// "&lt;season&gt;/ingame_noti" for a season name that may name a folder; any other key has no content.
/// </summary>
public static class SeasonNotiContent
{
    public const string RunState = "Run";
    public const float ShowLength = 2.4f;

    /// <summary>
    /// Where the notice stands on a table of the given size: on the wide tables it mirrors the
    /// event-quest ribbon on the left, so the two can show together (they often do between hands);
    /// on the phone-shaped table the quest ribbon stands higher, clear of it.
    /// </summary>
    public static Vector2 PlaceOn(Vector2 tableSize) =>
        tableSize.Y > tableSize.X ? new Vector2(0, 150) : new Vector2(-NoticeContent.NoticeAt.X, NoticeContent.NoticeAt.Y);

    public static SceneObject? Create(string key)
    {
        int slash = key.IndexOf('/');
        if (slash <= 0 || key[(slash + 1)..] != SeasonRaceNotiLayer.BUNDLE_NOTI_PREFAB_KEY || !SeasonRaceNotiLayer.IsSeasonName(key[..slash])) return null;
        var o = TableKit.Ui("SeasonRaceNoti", null!, new Vector2(340, 70), new Vector2(0, 150));
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var back = o.AddComponent<Image>();
        back.Sprite = EffectArt.Ribbon("SeasonRace", "7E57C2", "311B92");
        back.RaycastTarget = false;
        var noti = o.AddComponent<SeasonRaceNoti>();
        var up = TableKit.Ui("RankUp", o.Transform, new Vector2(340, 70));
        noti._textsRank.Add(TableKit.Label(up.Transform, "", new Vector2(60, 0), 30, Color.FromBytes(255, 235, 59), new Vector2(80, 40)));
        TableKit.Label(up.Transform, "시즌 레이스 순위", new Vector2(-60, 0), 22, null, new Vector2(180, 30));
        TableKit.Label(up.Transform, "▲", new Vector2(120, 0), 26, Color.FromBytes(255, 235, 59), new Vector2(40, 30));
        var down = TableKit.Ui("RankDown", o.Transform, new Vector2(340, 70));
        noti._textsRank.Add(TableKit.Label(down.Transform, "", new Vector2(60, 0), 30, Color.FromBytes(144, 202, 249), new Vector2(80, 40)));
        TableKit.Label(down.Transform, "시즌 레이스 순위", new Vector2(-60, 0), 22, null, new Vector2(180, 30));
        TableKit.Label(down.Transform, "▼", new Vector2(120, 0), 26, Color.FromBytes(144, 202, 249), new Vector2(40, 30));
        var high = TableKit.Ui("ChannelHigh", o.Transform, new Vector2(120, 24), new Vector2(0, 44));
        TableKit.Label(high.Transform, "상위 그룹", Vector2.Zero, 16, Color.FromBytes(255, 213, 79), new Vector2(120, 22));
        var animator = o.AddComponent<Animator>();
        var show = EffectContent.Pop(RunState, ShowLength);
        var controller = new AnimatorController()
            .AddState("Idle", null)
            .AddState(RunState, show)
            .AddTrigger(RunState, RunState);
        animator.Controller = controller;
        noti._animator = animator;
        noti.upObj = up;
        noti.downObj = down;
        noti.highObj = high;
        o.SetActive(false);
        return o;
    }
}
