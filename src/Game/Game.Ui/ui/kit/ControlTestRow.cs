using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>A row of the control test screen's lists: its data value, a colour by value, and a delete button.</summary>
public class ControlTestRow : ZU4ScrollRectItem
{
    public Text? label;
    public Image? face;
    public List<int>? data;

    public override void UpdateItem()
    {
        if (data is null || itemIndex < 0 || itemIndex >= data.Count) return;
        int value = data[itemIndex];
        if (label != null) label.Value = "행 " + value.ToString(CultureInfo.InvariantCulture);
        if (face != null) face.Color = value % 2 == 0 ? Color.FromBytes(255, 236, 190) : Color.FromBytes(214, 232, 255);
    }

    /// <summary>The delete button: the data goes first, then the row with its animation.</summary>
    public void OnDelete()
    {
        if (zu4ScrollRect is null || data is null || itemIndex < 0 || itemIndex >= data.Count || !zu4ScrollRect.Enabled) return;
        data.RemoveAt(itemIndex);
        zu4ScrollRect.RemoveWithAnimation(itemIndex);
    }
}
