/*
 * Carries the data of cross-promotion callbacks to event handlers; CrossPromotionClient builds
 * each record on the main thread when the queued event runs. Properties have no setter, so
 * handlers can share a record.
 */
namespace Matgo.Game.Ads.Brevanta.Model.Cross;

// The cross-promotion event records; the banner types and flags are the SDK's, passed through.

public sealed class BannerResult(int bannerType)
{
    public int BannerType { get; } = bannerType;
    public override string ToString() => $"BannerResult{{BannerType=\"{BannerType}\"}}";
}

public sealed class BannerCloseResult(int bannerType, int flag)
{
    /// <summary>
    /// Falls to 0 when the native callback brought no such argument, as does Flag.
    /// </summary>
    public int BannerType { get; } = bannerType;
    public int Flag { get; } = flag;
    public override string ToString() => $"BannerCloseResult{{BannerType=\"{BannerType}\"Flag=\"{Flag}\"}}";
}

public sealed class BannerFailure(int bannerType, BrevantaError? error)
{
    public int BannerType { get; } = bannerType;
    /// <summary>
    /// Nullable by type, though the client's conversion supplies a record even for a missing native
    /// error.
    /// </summary>
    public BrevantaError? Error { get; } = error;
    public override string ToString() => $"BannerFailure{{BannerType=\"{BannerType}\"Error=\"{Error}\"}}";
}

public sealed class InitializationFailure(BrevantaError? error)
{
    public BrevantaError? Error { get; } = error;
    public override string ToString() => $"InitializationFailure{{Error=\"{Error}\"}}";
}
