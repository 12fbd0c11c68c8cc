using Matgo.Core;

namespace Matgo.Game.Platform.Pindu;

/// <summary>The partner platform's login record as the core library reads it, always the current one.</summary>
public sealed class PinduUserSource : IPinduUserSource
{
    public long UserId => PinduHandle.userInfo.id;
}
