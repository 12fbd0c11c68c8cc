using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>
/// Fetches the season, preloads its pictures and hands the parser's result to the scene once; meanwhile it passes
/// the intro look to the screen pieces, and the start look once loaded.
/// </summary>
public sealed class GoldCarLoading : Behaviour
{
    public GoldCarTop? top;
    public GoldCarBackground? background;
    public GoldCarContents? contents;
    public GoldCarIntroPiece? vushi, introTitle, mask;
    public GoldCarScene? scene;
    /// <summary>The golden car's state of this lobby visit, handed by the scene's builder.</summary>
    public GoldCarShared goldCar = null!;
    public Action<string>? completeCallBack;
    public string goldCarInfoResult = "";
    public int countImageDownload;
    private Routine? routine;

    public void LoadingUI(bool enable)
    {
        top?.LoadingUI(enable);
        background?.LoadingUI(enable);
        contents?.LoadingUI(enable);
        if (vushi is { IsAlive: true }) vushi.LoadingUI(enable);
        if (introTitle is { IsAlive: true }) introTitle.LoadingUI(enable);
        if (mask is { IsAlive: true }) mask.LoadingUI(enable);
    }

    public void StartLoading(Action<string> callback)
    {
        completeCallBack = callback;
        if (routine != null) StopRoutine(routine);
        routine = StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        goldCar.Init();
        goldCarInfoResult = "";
        ReqGoldCarInfo();
        while (goldCarInfoResult.Length == 0) yield return null;
        if (goldCarInfoResult == GoldCarConst.GC_LOADING_SUCCESS)
        {
            countImageDownload = 0;
            var shared = goldCar;
            ReqImageCache(shared.goldCarInfo?.imgUrl);
            foreach (var g in shared.goldCarGoodsInfo ?? [])
            {
                ReqImageCache(g.imgUrl);
                ReqImageCache(g.detailUrl);
            }
            while (countImageDownload != GoldCarConst.COMPLETE_IMAGEDOWNLOAD) yield return null;
        }
        CallbackResult();
    }

    public void ReqGoldCarInfo()
    {
        var request = new GoldCarInfoRequest();
        scene?.Send(request.Path, request.ToJson(), false, (_, json) => goldCarInfoResult = GoldCarJSONParser.ParseGoldCarInfo(json, goldCar));
    }

    /// <summary>Puts a picture into the image cache; an address that is no web address is left to its later download.</summary>
    public void ReqImageCache(string? imgUrl)
    {
        if (string.IsNullOrEmpty(imgUrl) || !imgUrl.Contains("http", StringComparison.Ordinal))
        {
            if (countImageDownload == 0) countImageDownload = GoldCarConst.COMPLETE_IMAGEDOWNLOAD;
            return;
        }
        if (countImageDownload == GoldCarConst.COMPLETE_IMAGEDOWNLOAD) countImageDownload = 0;
        countImageDownload++;
        StartRoutine(Preload(imgUrl));
    }

    private IEnumerator Preload(string url)
    {
        var cache = new ImageCache(url, false);
        while (!cache.isDone) yield return null;
        if (--countImageDownload == 0) countImageDownload = GoldCarConst.COMPLETE_IMAGEDOWNLOAD;
    }

    public void CallbackResult()
    {
        var callback = completeCallBack;
        completeCallBack = null;
        var result = goldCarInfoResult;
        goldCarInfoResult = "";
        countImageDownload = 0;
        callback?.Invoke(result);
    }
}
