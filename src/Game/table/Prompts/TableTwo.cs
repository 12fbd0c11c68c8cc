using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game;

/// <summary>
/// Adds the decision prompts, the side rounds, the top notices, the background and the seat
/// widgets to a built table, and puts the background and the race notices into the table's
/// service slots. Call after the table is built, in the same frame; a second call changes nothing.
/// </summary>
public static class TableTwo
{
    public static void Install(InGameScene scene)
    {
        if (scene.SceneObject.GetComponentInChildren<NotiPopupLayer>(includeInactive: true) != null) return;
        var root = scene.Transform;
        var table = root.Children.FirstOrDefault(c => c.SceneObject.Name == "Table");
        var size = table is RectTransform rt ? rt.SizeDelta : TableBuilder.Landscape;

        var bg = Layer<BackgroundLayer>(root, "Background", size);
        bg.Transform.SiblingIndex = 1; // above the felt, below the cards
        InGameServices.Background = bg;

        if (UserInfoLayer.Instance is { } seats)
            foreach (var seat in seats.userInfoList)
                if (seat.SceneObject.GetComponent<SeatPanel>() == null) SeatViews.Attach(seat);

        Layer<SunGameLayer>(root, "SunGame", size);
        Layer<SuperDealLayer>(root, "SuperDeal", size);
        Layer<NotiPopupLayer>(root, "NotiPopup", size);
        Layer<DoubleUpLayer>(root, "DoubleUp", size);
        var top = TableKit.Ui("TopNoti", root, size).AddComponent<TopNotiHost>();
        top.timerText = TableKit.Label(top.Transform, "", new Vector2(0, 250), 28);
        top.timerText.SceneObject.SetActive(false);

        if (InGameServices.Reactions is not NoticeReactions) InGameServices.Reactions = new NoticeReactions(InGameServices.Reactions);
    }

    private static T Layer<T>(Transform root, string name, Vector2 size) where T : InGameLayerBase, new() =>
        TableKit.Ui(name, root, size).AddComponent<T>();
}

/// <summary>The table's reactions with the race notices shown by the prompts layer.</summary>
public sealed class NoticeReactions(ITableReactions inner) : ITableReactions
{
    public ITableReactions Inner { get; } = inner;
    public void ShowCharacter(eRACESTREAM_EFFECT effect, eDISPLAY_TYPE display) => Inner.ShowCharacter(effect, display);
    public void ShowCharacterEvent(byte raceEvent, eDISPLAY_TYPE display) => Inner.ShowCharacterEvent(raceEvent, display);
    public bool IsMissionCard(tHWATU_ID id) => Inner.IsMissionCard(id);
    public void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess) => Inner.UpdateKungjjak(display, isSuccess);

    public float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow) =>
        NotiPopupLayer.Instance?.ShowRaceNotiy(notify, money, isMy, overflow) ?? Inner.ShowRaceNotiy(notify, money, isMy, overflow);

    public void SetProfileHistory(int win, int lose, int contWin, int otherContWin) => Inner.SetProfileHistory(win, lose, contWin, otherContWin);
}
