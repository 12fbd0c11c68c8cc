using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.Splash;

namespace Matgo.Desktop;

/// <summary>
/// The splash's first card, drawn the moment the window opens: the engine, the game's boot and the
/// splash scene are built behind it, and the splash's own first frame shows the same card.
/// </summary>
public static class SplashFirstLook
{
    public static DrawList Build(int width, int height, ITextMeasurer text, eSTORE_TYPE store)
    {
        // The partner edition starts on its own yellow card; every other on the corporate identity.
        if (store == eSTORE_TYPE.GOOGLE_WIRL) return new DrawList { ClearColor = SplashScene.WirlBackground };
        var list = new DrawList { ClearColor = Color.White };
        float scale = Math.Min(width / 1280f, height / 720f), size = SplashScene.CorporateNameSize * scale;
        var measured = text.Measure(SplashScene.CorporateName, size);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = SplashScene.CorporateName, FontSize = size, Color = SplashScene.CorporateInk,
            Position = new Vector2(width, height) / 2 - measured / 2 - new Vector2(0, SplashScene.CorporateNameRise * scale),
        });
        return list;
    }
}
