using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>Builds the invite layer of every table: its top popups, their countdown and the invite panel.</summary>
public static class InviteViews
{
    public const int TopTimerSlot = 3;
    private static readonly Color Ink = Color.FromBytes(62, 39, 35);

    public static InviteLayer Build(Transform root, Vector2 reference)
    {
        var o = TableKit.Ui("Invite", root, reference);
        var layer = o.AddComponent<InviteLayer>();
        layer.layerBG = o;
        layer.selectPopup_S.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p, "PlayOnSpeed", "빠른 게임 방입니다.\n이 방에서 계속 하시겠습니까?");
        layer.selectPopup_B.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p, "PlayOnBear", "먹튀 방지 방입니다.\n이 방에서 계속 하시겠습니까?");
        layer.selectPopup_B_S.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p, "PlayOnBoth", "빠른 게임, 먹튀 방지 방입니다.\n이 방에서 계속 하시겠습니까?");
        layer.bearExit.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_BearNoti>(p, "BearExit", "먹튀 방지 벌금");
        layer.bearReturn.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_BearNoti>(p, "BearReturn", "먹튀 보상금");
        layer.invitePopup.prefab = p => InvitePanel(p, layer);
        var timer = TimerViews.MakeTimer(o.Transform, TopTimerSlot);
        ((RectTransform)timer.Transform).AnchoredPosition = new Vector2(0, 236);
        layer.mTopTimer = timer;
        return layer;
    }

    private static SceneObject InvitePanel(Transform parent, InviteLayer layer)
    {
        var panel = TableKit.Panel(parent, "InvitePopup", new Vector2(360, 300), new Vector2(420, 40), Color.FromBytes(255, 248, 225, 245));
        TableKit.Label(panel.Transform, "친구 초대", new Vector2(0, 124), 22, Ink, new Vector2(300, 30));
        var rows = TableKit.Ui("Rows", panel.Transform, new Vector2(330, 200), new Vector2(0, -10));
        var list = rows.AddComponent<InviteList_0>();
        list.emptyText = TableKit.Label(rows.Transform, "초대할 수 있는 친구가 없습니다", Vector2.Zero, 17, Ink, new Vector2(320, 30));
        TableKit.Button(panel.Transform, "닫기", new Vector2(0, -122), () => layer.ShowTable(false), ButtonStyle.Secondary, new Vector2(100, 40));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
