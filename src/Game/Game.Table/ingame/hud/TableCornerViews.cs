using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Builds the options layer, the emoticon layer and the play-time notice on a table and puts them
/// in draw order: the emoticons over the seats and cards beside the head-up buttons, the options
/// over the notices, the play-time notice over everything.
/// </summary>
public static class TableCornerViews
{
    /// <summary>Installs them on a table of <paramref name="seats"/> seats (the seat layer need not have woken: it is not asked).</summary>
    public static void Install(Transform root, Vector2 reference, int seats)
    {
        InstallLayers(root, reference, seats);
        BuildRatingInfo(root, reference);
    }

    /// <summary>The emoticon and options layers, each in its place.</summary>
    public static void InstallLayers(Transform root, Vector2 reference, int seats)
    {
        bool portrait = reference.Y > reference.X;
        var emoticons = EmoticonViews.Build(root, reference, portrait, seats);
        var options = OptionViews.Build(root, reference, portrait);
        if (root.Find("SunGame") is { } sun) emoticons.Transform.SiblingIndex = sun.SiblingIndex;
        if (root.Find("DoubleUp") is { } doubleUp) options.Transform.SiblingIndex = doubleUp.SiblingIndex;
    }

    /// <summary>The play-time notice, over everything built before it; its hours count from its start.</summary>
    public static void BuildRatingInfo(Transform root, Vector2 size)
    {
        var info = TableKit.Ui("RatingInfo", root, size).AddComponent<RatingInfo>();
        var box = TableKit.Panel(info.Transform, "RatingNotice", new Vector2(600, 130), new Vector2(0, size.Y / 2 - 110), Color.FromBytes(20, 20, 20, 225));
        box.RaycastTarget = false;
        info.text = TableKit.Label(box.Transform, "", Vector2.Zero, 21, null, new Vector2(570, 116));
        info.container = box.SceneObject;
        box.SceneObject.SetActive(false);
    }
}
