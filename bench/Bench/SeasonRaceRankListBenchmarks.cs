/*
 * Times one scroll step of a 500-row rank list inside a popup built once in setup. Each measured
 * call moves the scroll position kept between calls and runs the list's drag handler directly, so
 * no host frame, input or drawing is in the figure.
 */
using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;

namespace Matgo.Bench;

/// <summary>
/// The race's rank list with 500 rows, scrolled one step a frame with the player's marker following or pinned,
/// as a drag does (the budget is 1 ms, 6% of a 60 Hz frame).
/// </summary>
[MemoryDiagnoser]
public class SeasonRaceRankListBenchmarks
{
    private EngineHost _host = null!;
    private SeasonRaceRankList _list = null!;
    private float _position = 1;

    [GlobalSetup]
    public void Setup()
    {
        // A fresh temporary folder for each setup keeps the run off data left by earlier ones.
        CorePaths.DataDirectory = Directory.CreateTempSubdirectory("matgo-bench-ranklist-").FullName;
        GameData.userInfo.gsn = 77;
        _host = new EngineHost(new EngineServices(), 1280, 720);
        UiTemplates.Install();
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var popup = SeasonRaceMainPopupLook.Build(new SeasonRaceArt.Look("bench", "4FC3F7", "1A237E"));
        popup.Transform.SetParent(canvas.Transform, false);
        foreach (var path in new[] { "Body/Ranking", "Body/Ranking/On" }) popup.Transform.Find(path)!.SceneObject.SetActive(true);
        _list = popup.GetComponent<SeasonRaceMainPopup>()!.m_rankingList!;
        var rows = Enumerable.Range(1, 500).Select(r => new SeasonRaceRankInfo { gsn = r == 250 ? 77 : r, raceRank = r, racePoint = 1000 - r, userName = "레이서" + r }).ToList();
        _list.SetRankInfoList(rows);
        _list.SetRankingListUI();
    }

    [Benchmark]
    public float ScrollOneStep()
    {
        _position -= 0.002f;
        // At 0.002 a call, a pass from 1 down to 0 takes about 500 calls, then jumps back to 1, so
        // long runs keep covering the whole list.
        if (_position < 0) _position = 1;
        _list.scrollRect!.VerticalNormalizedPosition = _position;
        _list.DragObserving();
        // Returning the marker's height hands BenchmarkDotNet a result to consume.
        return _list.myRankMarker!.Transform.Position.Y;
    }
}
