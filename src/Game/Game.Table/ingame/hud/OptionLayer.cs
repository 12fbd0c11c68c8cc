namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Owns the in-game options popup and the room information it shows. The popup is made on first
/// opening; every closing goes through the popup's save, so what changed is stored and told.
/// </summary>
public sealed class OptionLayer : InGameLayer<OptionLayer>
{
    public readonly InGamePopupPrefab optionPopup = new();
    public string roomInfoString = "";
    public bool getLimit;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.OPTION;
    public override bool NeedDarkBG() => false;

    public bool IsOpen => optionPopup.isOpen;

    public OptionPopup? Popup => optionPopup.instance is { IsAlive: true } o ? o.GetComponent<OptionPopup>() : null;

    public void SetRoomInfo(string infoString, bool limit)
    {
        roomInfoString = infoString;
        getLimit = limit;
    }

    /// <summary>The info button: opens the popup, or closes it with saving when it is open.</summary>
    public void OpenOption()
    {
        if (IsOpen)
        {
            SaveOption();
            return;
        }
        OpenPrefab(optionPopup);
        if (Popup is not { } popup) return;
        popup.SetRoomInfo(roomInfoString, getLimit);
        popup.Show();
        Table.Audio.PlaySfx("SfxBtnClick");
    }

    public void SaveOption()
    {
        if (IsOpen) Popup?.OnClickClose();
    }

    /// <summary>The end of the popup's hide.</summary>
    public void CloseOption()
    {
        ClosePrefab(optionPopup);
        Table.Audio.PlaySfx("SfxBtnClick");
    }
}
