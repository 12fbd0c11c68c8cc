using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// "giftbox/send" of a reward the game sends the player itself (a finished profile, a changed picture, shared
/// contacts): the receiver, the sender's name shown and the gift's kind; the server picks the reward by the kind.
/// </summary>
public sealed record SystemGiftRequest(long TargetGsn, string GifterNick, int GiftType) : IWebRequest
{
    public string Path => pConst.Global.URL_GIFT_SEND;

    public JsonDictionary? ToJson() => new()
    {
        ["target_gsn"] = TargetGsn.ToString(CultureInfo.InvariantCulture), ["gifter_nick"] = GifterNick, ["gift_type"] = GiftType,
    };
}
