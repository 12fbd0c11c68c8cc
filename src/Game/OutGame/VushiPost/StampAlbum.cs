using Matgo.Engine;

namespace Matgo.Game.OutGame.VushiPost;

using Image = Matgo.Engine.Image;

/// <summary>The album: one tab per table kind, a grid of the stamps sent, or the empty view. It opens on the week tab each time.</summary>
public sealed class StampAlbum : Behaviour
{
    /// <summary>The post's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiPostShared post = null!;

    public List<StampAlbumItem> stampItemList = new();
    public SceneObject? contents, noContents;
    public Dictionary<VushiPostShared.eSTAMP_ALBUM_TAB, Image> tabFaces = new();
    /// <summary>Grids built so far, for tests of the rebuild rule.</summary>
    public int builds;

    protected override void OnEnable()
    {
        if (post.currentTab == VushiPostShared.eSTAMP_ALBUM_TAB.NONE) SetContents(VushiPostShared.eSTAMP_ALBUM_TAB.WEEK);
    }

    protected override void OnDisable() => post.currentTab = VushiPostShared.eSTAMP_ALBUM_TAB.NONE;

    public void TabChange(VushiPostShared.eSTAMP_ALBUM_TAB tab)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.TAB, null, true);
        SetContents(tab);
    }

    public void SetContents(VushiPostShared.eSTAMP_ALBUM_TAB tab)
    {
        var shared = post;
        if (shared.currentTab == tab) return;
        shared.currentTab = tab;
        Draw();
    }

    /// <summary>Redraws the current tab after a new album answer.</summary>
    public void Refresh()
    {
        if (post.currentTab != VushiPostShared.eSTAMP_ALBUM_TAB.NONE) Draw();
    }

    private void Draw()
    {
        builds++;
        var shared = post;
        foreach (var (tab, face) in tabFaces) face.Sprite = PopupSprites.ButtonFace(tab == shared.currentTab ? 'a' : 'b', false);
        var list = shared.GetCurrentStampAlbumItemList();
        bool any = list is { Count: > 0 };
        contents?.SetActive(any);
        noContents?.SetActive(!any);
        for (int i = 0; i < stampItemList.Count; i++) UpdateCell(i, stampItemList[i]);
    }

    public void UpdateCell(int index, StampAlbumItem cell)
    {
        var list = post.GetCurrentStampAlbumItemList();
        if (index < 0 || list == null) return;
        cell.stampID = index < list.Count ? list[index] : StampAlbumItem.BLANK_STAMP_ID;
        cell.StartDownload();
    }
}

/// <summary>One album cell: a stamp's picture or the blank.</summary>
public sealed class StampAlbumItem : Behaviour
{
    public const long BLANK_STAMP_ID = long.MaxValue;

    public long stampID = BLANK_STAMP_ID;
    public SceneObject? blankImg, stampImg;
    public ImageOnline2? imageDownloader;

    public void StartDownload()
    {
        bool blank = stampID == BLANK_STAMP_ID;
        if (blankImg != null && blankImg.ActiveSelf != blank) blankImg.SetActive(blank);
        if (stampImg != null && stampImg.ActiveSelf == blank) stampImg.SetActive(!blank);
        if (!blank && VushiPostShared.GetStampURL(stampID) is { Length: > 0 } url) imageDownloader?.Load(url, (ImageOnline2.OnDownloadComplete?)null);
    }
}
