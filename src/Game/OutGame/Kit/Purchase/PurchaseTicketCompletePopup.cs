using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>What the ticket-complete popup reads from the screen that sold the ticket.</summary>
public interface ITicketChoice
{
    /// <summary>The pro channel's ticket was the one chosen (else the master channel's).</summary>
    bool ProTicketChosen { get; }

    string ProTicketText { get; }
    string MasterTicketText { get; }

    /// <summary>Shows the balances again.</summary>
    void AssetUpdate();
}

/// <summary>The entry ticket was bought: which lobby channel it opens and what it holds; closing it only closes it.</summary>
public class PurchaseTicketCompletePopup_0 : SimpleBasePopup { }

/// <summary>The ticket-complete popup: the channel's line by the chosen ticket, the ticket's contents, the balances refreshed on close.</summary>
public sealed class PurchaseTicketCompletePopup : PurchaseTicketCompletePopup_0
{
    public const string ProText = "입장권 구매가 완료되었습니다.\n로비에서 프로 채널에 입장하세요.";
    public const string MasterText = "입장권 구매가 완료되었습니다.\n로비에서 마스터 채널에 입장하세요.";

    public Text? topText, ticketText;
    private ITicketChoice? choice;

    /// <summary>Reads the selling screen's choice; without one, the master channel's line.</summary>
    public void Show(ITicketChoice? seller)
    {
        choice = seller;
        var pro = seller?.ProTicketChosen == true;
        if (topText is not null) topText.Value = pro ? ProText : MasterText;
        if (ticketText is not null) ticketText.Value = (pro ? seller!.ProTicketText : seller?.MasterTicketText) ?? "";
    }

    /// <summary>Keeps the receiver, ahead of which its close refreshes the balances; the texts are its own.</summary>
    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams) => base.SetPopup((type, popup) =>
    {
        choice?.AssetUpdate();
        return onClickReceiver?.Invoke(type, popup) ?? true;
    }, null);
}

public static class PurchaseTicketCompletePopupLayout
{
    public static void Register() => Resources.RegisterTemplate(PurchasePopupListAfter_0.Folder + AFTER.PURCHASE_TICKET, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("PurchaseTicketCompletePopup", ui: true);
        root.RectTransform!.SizeDelta = new(760, 460);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<PurchaseTicketCompletePopup>();
        var t = root.Transform;
        UiBuild.Label(UiBuild.Node("Title", t, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-160, 60)), "구매 완료", 32, UiBuild.Ink);
        popup.topText = UiBuild.Label(UiBuild.Centered("TopText", t, new(0, 70), new(640, 90)), "", 26, UiBuild.Ink);
        var box = UiBuild.Centered("TicketBox", t, new(0, -40), new(600, 80));
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Cream);
        popup.ticketText = UiBuild.Label(UiBuild.Stretched("TicketText", box.Transform), "", 28, Color.FromBytes(172, 73, 0, 255));
        var close = UiBuild.Button<PopupButton>("Close", t, new(0, -150), new(200, 76), POPUP_BUTTON_TYPE.OK, "확인");
        close.buttonType = POPUP_BUTTON_TYPE.OK;
        close.text = "확인";
        popup.ButtonList.Add(new SimplePopupButton { button = close, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }
}
