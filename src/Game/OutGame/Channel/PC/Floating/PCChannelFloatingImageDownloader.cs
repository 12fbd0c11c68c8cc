/*
 * Shows loadingObj when a load starts, then swaps it for the picture once LoadTexture has run.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Floating;

/// <summary>A server banner's picture with a loading mark until it arrives.</summary>
public sealed class PCChannelFloatingImageDownloader : ImageOnline2
{
    public SceneObject? loadingObj;

    public override void Load(string? url)
    {
        QtlUtil.FunctionUtil.SetSafeActive(loadingObj, true);
        base.Load(url);
    }

    public override void LoadTexture(Texture? texture, string url)
    {
        base.LoadTexture(texture, url);
        QtlUtil.FunctionUtil.SetSafeActive(loadingObj, false);
        // The picture may be hidden at this point, by the builder or by a local notice shown in
        // the same item.
        QtlUtil.FunctionUtil.SetSafeActive(image?.SceneObject, true);
    }
}
