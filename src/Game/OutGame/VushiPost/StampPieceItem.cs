/*
 * Draws one stamp of the post and loads its picture. LoadStamp stores the item, sets the marks,
 * drops any download still running and starts a new one; when the picture arrives, SetTexture puts
 * it in the dimmed image and SetPiece cuts the quarters from it. The marks and quarters both
 * depend on stampItem, so it has to be set first. One routine and one image request belong to the
 * row at a time, and replacing the stamp, hiding the row or destroying it releases them.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.VushiPost;

using Image = Matgo.Engine.Image;

/// <summary>
/// One stamp row: the whole picture dimmed until the stamp is sent, the quarters held drawn over it,
/// and the send button (all four held), the sent mark or the new mark.
/// </summary>
public sealed class StampPieceItem : Behaviour
{
    /// <summary>
    /// Also the layout rule for pieceImages: Awake pairs the two arrays by position, so index 1
    /// must be the right-top image. Surplus images get no piece.
    /// </summary>
    public static readonly eTODAY_STAMP_PIECE[] PieceOrder =
        [eTODAY_STAMP_PIECE.LEFT_TOP, eTODAY_STAMP_PIECE.RIGHT_TOP, eTODAY_STAMP_PIECE.LEFT_BOTTOM, eTODAY_STAMP_PIECE.RIGHT_BOTTOM];

    public Sprite? defaultImage;
    public SceneObject? dimdObj, comp, sendBtn, newStamp;
    public Image? dimedImage;
    public Image[] pieceImages = [];
    public readonly Dictionary<eTODAY_STAMP_PIECE, Image> dicPieceImages = new();
    public TodayStampItem? stampItem;
    public bool isStampTableNew;
    public VushiPostPopupList? popupList;
    private Routine? downloading;
    private ImageCache? request;

    /// <summary>The whole stamp picture, for the postcard.</summary>
    public Sprite? sprite => dimedImage?.Sprite;

    protected override void Awake()
    {
        for (int i = 0; i < pieceImages.Length && i < PieceOrder.Length; i++) dicPieceImages[PieceOrder[i]] = pieceImages[i];
    }

    public void LoadStamp(bool isTableNew, TodayStampItem pItem)
    {
        stampItem = pItem;
        isStampTableNew = isTableNew;
        SetSendState();
        // The old download is stopped before the new stamp is drawn, so a late picture of the
        // former stamp cannot land on this row.
        StopDownload();
        var url = VushiPostShared.GetStampURL(pItem.stamp_id);
        // Null keeps the whole picture as it is and only redraws the dimming and the quarters for
        // the new item.
        SetTexture(null);
        if (url.Length == 0) CleanAll();
        else downloading = StartRoutine(Download(url));
    }

    /// <summary>Shows the stamp's picture, or the empty pieces when it cannot be had; the request is released however it ends.</summary>
    public System.Collections.IEnumerator Download(string url)
    {
        // The local keeps hold of this routine's own request, even if the field is later given
        // another.
        var pending = request = new ImageCache(url, false);
        try
        {
            while (!pending.isDone) yield return null;
            if (pending.error != null) CleanAll();
            else SetTexture(pending.texture);
        }
        finally
        {
            pending.Dispose();
            // The field is cleared only while it still points to this request, so a newer one is
            // not lost.
            if (ReferenceEquals(request, pending)) request = null;
        }
    }

    // A stopped routine never reaches its finally: its request is released here.
    private void StopDownload()
    {
        // The routine is stopped before its request is disposed, so it cannot go on polling a
        // released request.
        if (downloading != null) StopRoutine(downloading);
        downloading = null;
        request?.Dispose();
        request = null;
    }

    /// <summary>
    /// All marks go off first, so a reused row shows none of its last stamp's. A sent stamp gets
    /// comp and never the send button, even when complete; the new mark is independent and can
    /// appear beside either.
    /// </summary>
    public void SetSendState()
    {
        sendBtn?.SetActive(false);
        comp?.SetActive(false);
        newStamp?.SetActive(false);
        if (stampItem == null) return;
        if (stampItem.use_yn) comp?.SetActive(true);
        else if (stampItem.IsComplete) sendBtn?.SetActive(true);
        if (isStampTableNew) newStamp?.SetActive(true);
    }

    public void SetTexture(Texture? pTexture)
    {
        // A texture already on show is not wrapped again, so repeated calls create no further
        // Sprite.
        if (pTexture != null && dimedImage != null && !ReferenceEquals(dimedImage.Sprite?.Texture, pTexture))
        {
            CleanTexture(dimedImage);
            dimedImage.Sprite = new Sprite("stamp", pTexture);
            dimedImage.Color = Color.White;
        }
        dimdObj?.SetActive(stampItem is { use_yn: false });
        foreach (var piece in PieceOrder) SetPiece(piece);
    }

    public void SetPiece(eTODAY_STAMP_PIECE pPiece)
    {
        if (!dicPieceImages.TryGetValue(pPiece, out var image)) return;
        // A sent stamp shows all four quarters without asking which are held; an unsent one shows
        // only those held. Before the whole picture exists, a shown quarter carries defaultImage.
        bool shown = stampItem != null && (stampItem.Has(pPiece) || stampItem.use_yn);
        image.SceneObject.SetActive(shown);
        var whole = dimedImage?.Sprite;
        image.Sprite = shown && whole != null ? PostImageDownLoader.Quarter(whole.Texture, PieceOf(pPiece)) : defaultImage;
    }

    private static PostImageDownLoader.eSTAMP_PIECE PieceOf(eTODAY_STAMP_PIECE p) => p switch
    {
        eTODAY_STAMP_PIECE.RIGHT_TOP => PostImageDownLoader.eSTAMP_PIECE.T2,
        eTODAY_STAMP_PIECE.LEFT_BOTTOM => PostImageDownLoader.eSTAMP_PIECE.B1,
        eTODAY_STAMP_PIECE.RIGHT_BOTTOM => PostImageDownLoader.eSTAMP_PIECE.B2,
        _ => PostImageDownLoader.eSTAMP_PIECE.T1,
    };

    public void CleanTexture(Image image)
    {
        if (image.Sprite != null && !ReferenceEquals(image.Sprite, defaultImage)) image.Sprite = defaultImage;
    }

    /// <summary>
    /// Hides the quarters and resets the whole picture, but leaves the dimming object and the marks
    /// as SetTexture and SetSendState put them.
    /// </summary>
    public void CleanAll()
    {
        foreach (var image in pieceImages)
        {
            image.Sprite = defaultImage;
            image.SceneObject.SetActive(false);
        }
        if (dimedImage != null) CleanTexture(dimedImage);
    }

    protected override void OnDisable()
    {
        // Disabling just the component while its object stays visible lets the download finish;
        // only a hidden object stops it.
        if (!SceneObject.ActiveInHierarchy) StopDownload();
    }

    protected override void OnDestroy()
    {
        StopDownload();
        CleanAll();
        base.OnDestroy();
    }

    public void OBB_OnWritePopup()
    {
        if (popupList == null) return;
        // Set before the popup is opened, because OnOpenPopup is given null and so does not itself
        // carry the chosen stamp.
        popupList.selectedPiece = this;
        popupList.OnOpenPopup(VUSHI_POST_POPUP_TYPE.kVushiSend, null);
    }
}
