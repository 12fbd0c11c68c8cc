using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Art;
using Matgo.Game.Portal;
using Matgo.Game.Portal.Profile;

namespace Matgo.Tests.Game.Portal.Profile;

/// <summary>The plug controller on a recording native side, our profile art, and the portal's REST answers given by hand.</summary>
public abstract class ProfileTest : PortalTest
{
    protected ProfileTest()
    {
        ProfileArt.Register();
        _ = Plug;
    }

    protected readonly List<string> Ok = new(), Failed = new();

    protected QNEventHandler Callback() => new(a => Ok.Add(a), f => Failed.Add(f));

    /// <summary>The REST requests sent, as "METHOD path params token".</summary>
    protected IEnumerable<string> Requests =>
        Native.Calls.Select((c, i) => (c, i)).Where(x => x.c.StartsWith("request(", StringComparison.Ordinal))
            .Select(x => Native.Args[x.i]).Select(a => $"{a[2]} {a[0]} {a[1] ?? "-"} {((bool)a[3]! ? "token" : "open")}");

    /// <summary>Answers the last REST request with success (response code 0) or with the given failure text.</summary>
    protected void Answer(string json, bool ok = true)
    {
        var key = Native.KeyOf("request", 5);
        Plug.OnEvent($"{key}|{(ok ? "onRequest" : "onRequestFail")}|{json}");
    }

    protected static string Success(string value) => "{\"response_code\":0,\"value\":" + value + "}";
    protected static string Refusal(string detail) =>
        "{\"response_code\":300,\"value\":{\"error_message\":\"LOGIC_FAIL\",\"result_code\":2,\"error_message_detail\":\"" + detail + "\"}}";

    protected T? DialogOf<T>() where T : QNDialog => Plug.SceneObject.GetComponent<T>();

    /// <summary>Texture names of the sprites the last frame drew, in drawing order.</summary>
    protected IReadOnlyList<string> Sprites => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Sprite && c.Texture is not null)
        .Select(c => c.Texture!.Name).ToList();

    protected IReadOnlyList<string> Texts => Host.DrawList.Texts().ToList();

    protected DrawCommand TextRun(string text) => Host.DrawList.Commands.Last(c => c.Kind == DrawKind.Text && c.Text == text);

    protected DrawCommand SpriteOf(string name) => Host.DrawList.Commands.Last(c => c.Kind == DrawKind.Sprite && c.Texture?.Name == name);

    protected static Vector2 Centre(DrawCommand c) => c.Position - c.Origin + c.Size / 2;

    /// <summary>One frame of the manual clock with the pointer held or not at a point.</summary>
    protected void Pointer(Vector2 at, bool down, float dt = 0.05f) =>
        Host.Frame(dt, new InputSnapshot { PointerPosition = at, PointerDown = down });

    /// <summary>A quick tap: pressed for one frame of 50 ms.</summary>
    protected void Tap(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }
}
