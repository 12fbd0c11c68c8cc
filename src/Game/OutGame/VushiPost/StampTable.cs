/*
 * Shows one stamp table: SetTable starts the countdown, then either switches to the empty view or
 * fills the rows, making missing ones through rowTemplate and reusing those in itemList on later
 * calls. When the countdown ends, StampTimer calls the same OnTimeOut that a set with no stamps or
 * no time takes.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>One table's view: its countdown and one row per stamp, or the empty view when the set has ended or holds none.</summary>
public sealed class StampTable : Behaviour
{
    public const float SPACE_Y = -167.0f;

    public SceneObject? container, empty;
    public Func<Transform, StampPieceItem>? rowTemplate;
    public StampTimer? timer;
    public readonly List<StampPieceItem> itemList = new();

    public void SetTable(TodayStampTable pStampTable)
    {
        timer?.StartTimer(pStampTable.remain_time, OnTimeOut);
        // With no time left StartTimer has already run OnTimeOut; a second run repeats the same
        // two switches and covers a table without a timer.
        if (pStampTable.stamp_list.Count == 0 || pStampTable.remain_time <= 0)
        {
            OnTimeOut();
            return;
        }
        container?.SetActive(true);
        empty?.SetActive(false);
        for (int i = 0; i < pStampTable.stamp_list.Count; i++)
        {
            if (i >= itemList.Count)
            {
                if (rowTemplate == null || container == null) return;
                itemList.Add(rowTemplate(container.Transform));
            }
            var row = itemList[i];
            // The position follows the index: row 2 sits at 2 * -167 = -334.
            if (row.SceneObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(0, i * SPACE_Y);
            row.SceneObject.Transform.LocalScale = Vector3.One;
            row.LoadStamp(pStampTable.is_new, pStampTable.stamp_list[i]);
        }
    }

    public void OnTimeOut()
    {
        container?.SetActive(false);
        empty?.SetActive(true);
    }
}
