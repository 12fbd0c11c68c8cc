/*
 * Fills the detail popup from an array of texts in fixed order: picture address, name, then the
 * two description lines.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store.Detail;

/// <summary>The detail popup of a goods with a detail picture: the picture, the name and two description lines, each hidden when empty.</summary>
public class DetailViewTemplatePopup_0 : Behaviour, IPurchaseOpenedPopup
{
    public Text? labelName, labelDescr_0, labelDescr_1;
    public ImageDownload? imageDetail;

    public string detailImageUrl { set => imageDetail?.Load(value, null); }
    public string goodsName { set => SetLabel(labelName, value); }
    public string detailDescr_0 { set => SetLabel(labelDescr_0, value); }
    public string detailDescr_1 { set => SetLabel(labelDescr_1, value); }

    /// <summary>
    /// A short array or a null entry counts as empty text: with two entries, both description lines
    /// are hidden. The base popup gets only the receiver, as the texts belong to this behaviour's
    /// labels.
    /// </summary>
    public virtual void SetPopup(Popup_0.OnPopupButtonClick? receiver, string[] texts)
    {
        SceneObject.GetComponent<BasePopup>()?.SetPopup(receiver, []);
        string At(int i) => i < texts.Length ? texts[i] ?? "" : "";
        // An empty address starts no download.
        if (At(0).Length > 0) detailImageUrl = At(0);
        goodsName = At(1);
        detailDescr_0 = At(2);
        detailDescr_1 = At(3);
    }

    private static void SetLabel(Text? label, string text)
    {
        if (label == null) return;
        label.Value = text;
        // Set on each call, so a label hidden for one goods shows again when the next has text.
        label.SceneObject.SetActive(text.Length > 0);
    }
}

public sealed class DetailViewTemplatePopup : DetailViewTemplatePopup_0 { }
