using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The marble world "MarbleWorld": the row of the products the server lists for the player, asked for on every visit,
/// with the top bar's amounts and the world's music; the back key leads to the lobby.
/// </summary>
public sealed class MarbleWorldScene : QRVScene<MarbleWorldScene>
{
    /// <summary>The marble world's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly MarbleWorldShared world = LobbyVisit.Current.MarbleWorld;
    /// <summary>The marble tree's state, whose level and time the world's answer carries.</summary>
    public readonly MarbleTreeShared tree = LobbyVisit.Current.MarbleTree;

    public const string SceneName = "MarbleWorld";

    public MarbleWorldScrollView? scrollView;
    public Canvas? rootCanvas;
    public QRVHandle qrvHandle = new();
    private float _dragThreshold = -1;

    protected override void Start()
    {
        if (Resources.Exists("BGMPlayer")) BGMPlayer.Instance.PlayMarbleWorldBGM();
        RequestMarbleWorld();
    }

    protected override void OnDestroy()
    {
        if (Resources.Exists("BGMPlayer")) BGMPlayer.Instance.Stop();
        if (_dragThreshold >= 0) Input.DragThreshold = _dragThreshold;
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public override void OnClickBackKey() => QRVHandle.ChangeScene(pConst.Move.Channel);

    public void RequestMarbleWorld()
    {
        var request = new MarbleWorldRequest();
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseMarbleWorld);
    }

    public void ResponseMarbleWorld(string url, string json)
    {
        MarbleWorldAnswer.Read(json, world, tree);
        scrollView?.InitScrollView(world.marbleProductInfoList);
        AssetUpdate();
        SetDragPixel();
        FortunePage.AfterAPIParsing(world, MarbleWorldPopupList.Instance);
    }

    /// <summary>The drag starts after the same distance on screen whatever the canvas's scale.</summary>
    private void SetDragPixel()
    {
        if (_dragThreshold < 0) _dragThreshold = Input.DragThreshold;
        Input.DragThreshold = (int)((rootCanvas?.ScaleFactor ?? 1f) * MarbleWorldConst.DRAG_PIXEL_NUM);
    }
}
