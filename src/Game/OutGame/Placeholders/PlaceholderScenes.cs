using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Placeholders;

/// <summary>The main object of a scene that is not built yet: it says what the scene will be.</summary>
public sealed class PlaceholderScene : QRVScene<PlaceholderScene>
{
    public string SceneName { get; set; } = "";
    public string Purpose { get; set; } = "";
}

/// <summary>
/// Every scene name navigation can reach, registered with the engine as a named placeholder unless
/// a real scene has already been registered under that name.
/// </summary>
public static class PlaceholderScenes
{
    public const string Notice = "준비 중인 화면입니다";
    public const string BackLabel = "로비로";

    /// <summary>Scene name and what it will be.</summary>
    public static readonly IReadOnlyDictionary<string, string> Purposes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Intro"] = "인트로: 접속과 로그인",
        ["Channel"] = "로비: 채널과 방 입장",
        ["PCChannel"] = "PC 로비: 채널과 방 입장",
        ["Loading"] = "게임방 입장 로딩",
        ["InGame"] = "게임 테이블",
        ["Gostop"] = "고스톱 테이블",
        ["Friend"] = "친구",
        ["Setting"] = "설정",
        ["MyInfo"] = "내 정보",
        ["MyBag"] = "가방: 선물, 아이템, 메시지",
        ["Store"] = "상점",
        ["MarbleWorld"] = "마블 월드",
        ["MarbleTree"] = "마블 트리",
        ["Choice3Kwang"] = "삼광 고르기",
        ["VushiVushiBangBang"] = "부시부시 방방",
        ["VushiVushiBangBang_Special"] = "부시부시 방방 스페셜",
        ["Mission"] = "미션",
        ["MarbleExchange"] = "마블 교환소",
        ["DailyEvent"] = "매일 이벤트",
        ["VushiPost"] = "부시 우편",
        ["FamilyGame"] = "패밀리 게임",
        ["GoldCar"] = "황금 마차",
        ["PiggyBank"] = "저금통",
    };

    /// <summary>The screen's Korean name: its top bar's title, else its purpose up to the colon.</summary>
    public static string HeadingOf(string name, string purpose) =>
        OutGameTopUGUI.TitleOf(name, QRVHandle_0.currentScene) ?? purpose.Split(':')[0];

    /// <summary>Registers the placeholders that are still missing; returns how many were added.</summary>
    public static int RegisterMissing()
    {
        var added = 0;
        foreach (var (name, purpose) in Purposes)
        {
            if (SceneManager.IsRegistered(name)) continue;
            SceneManager.Register(name, _ => Build(name, purpose));
            added++;
        }
        return added;
    }

    private static void Build(string name, string purpose)
    {
        var root = new SceneObject(name, ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var framed = OutGameTopLayout.IsFramed(name);
        var content = framed ? OutGameTopLayout.Content(root, name) : root;
        var bg = Child("Background", content, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bg.AddComponent<Image>().Color = Color.FromBytes(28, 58, 44);
        var heading = HeadingOf(name, purpose);
        Label(content, heading, new Vector2(0, 80), 48);
        if (purpose != heading) Label(content, purpose, new Vector2(0, 10), 30);
        Label(content, Notice, new Vector2(0, -50), 24);
        // The out-game scenes carry the top bar until their own issues build them.
        if (framed) OutGameTopLayout.Add(content, purpose);
        var scene = root.AddComponent<PlaceholderScene>();
        scene.SceneName = name;
        scene.Purpose = purpose;
        if (name != "Intro" && name != "Channel" && name != "PCChannel")
        {
            var button = Child("Back", content, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 56), new Vector2(0, -150));
            button.AddComponent<Image>().Color = Color.FromBytes(200, 150, 40);
            button.AddComponent<Button>().OnClick.AddListener(scene.OnClickBackKey);
            var t = Child("Text", button, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
            t.Value = BackLabel;
            t.FontSize = 24;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        }
        PopupManager.Create();
    }

    private static void Label(SceneObject parent, string value, Vector2 position, float size)
    {
        var t = Child("Text", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1000, size * 1.6f), position).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = Color.White;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
    }

    private static SceneObject Child(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }
}

/// <summary>Content scenes from the engine's own registry alone, with no download gate (screens and tests without content).</summary>
public sealed class EngineSceneAssets : ISceneAssets
{
    public IEnumerator? LoadSceneAsync(string sceneName, Action<bool> callback)
    {
        if (!SceneManager.IsRegistered(sceneName)) return null;
        return Load(sceneName, callback);
    }

    private static IEnumerator Load(string sceneName, Action<bool> callback)
    {
        yield return SceneManager.LoadSceneAsync(sceneName);
        callback(true);
    }
}
