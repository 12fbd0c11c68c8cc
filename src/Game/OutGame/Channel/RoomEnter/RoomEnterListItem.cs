using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>One entry of a drop-down list: a value (or a stake) with its text and the line above it.</summary>
public sealed class RoomEnterListItem : Behaviour
{
    public Text? text;
    public RectTransform? line;
    public RoomEnterOption? option;

    public int Value { get; private set; }
    public long MinMoney { get; private set; }

    public void UpdateUI(RoomEnterOption? row, int value, long minMoney, string label, float lineWidth, bool first)
    {
        option = row;
        Value = value;
        MinMoney = minMoney;
        if (text != null) text.Value = label;
        if (line == null) return;
        line.SceneObject.SetActive(!first);
        if (!first) line.SizeDelta = new System.Numerics.Vector2(lineWidth - 20, line.SizeDelta.Y);
    }

    public void OBB_OnClick() => option?.OnListItemClick(this);
}
