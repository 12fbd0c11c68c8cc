using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>A small event notice with a text of each edition: the PC portal-store build's, or the phones'.</summary>
public sealed class EventNoticePopup : SimpleBasePopup
{
    public Text? label;
    public string TextMOB = "", TextPC = "";

    protected override void Start()
    {
        base.Start();
        Show(QTL_Environment.Instance.isQuilnStorePC);
    }

    public void Show(bool pcPortalStore)
    {
        if (label != null) label.Value = pcPortalStore ? TextPC : TextMOB;
    }

    public void OBB_OnClose()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        ClosePopup();
    }

    public override void OnClickBackKey() => OBB_OnClose();
}
