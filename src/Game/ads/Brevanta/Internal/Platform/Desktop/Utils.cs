/*
 * Reads native error, reward and unit-status objects getter by getter and builds the model records
 * from them. Guard puts a fallback in place of a getter that throws, so one unreadable field does
 * not lose the others.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>Native answers into records; each getter is guarded on its own, so a conversion never fails.</summary>
public static class Utils
{
    public static BrevantaError ConvertToBrevantaError(NativeCall native, object? error)
    {
        // Minus one is the UNKNOWN_ERROR code, so a missing error object still gives callers a
        // record they can report.
        if (error == null) return new BrevantaError(-1, "no error info", "");
        // A null answer converts to 0, which is INTERNAL_ERROR; just a throw, such as for text
        // that is no number, gives -1.
        var code = Guard(() => Convert.ToInt32(native(error, Values.MTD_GET_CODE, []), CultureInfo.InvariantCulture), -1);
        var description = Guard(() => (string?)native(error, Values.MTD_GET_DESCRIPTION, []), "parsing error");
        var trace = Guard(() => (string?)native(error, Values.MTD_GET_XB3TRACEID, []), "parsing error");
        return new BrevantaError(code, description, trace);
    }

    public static RewardItem ConvertToRewardItem(NativeCall native, string? unitId, object? rewardItem)
    {
        if (rewardItem == null) return new RewardItem(unitId, "nullObject", -1);
        var type = Guard(() => (string?)native(rewardItem, Values.MTD_GET_TYPE, []), "unableToParse");
        // As with the code above, null gives 0 and a failed conversion gives -1.
        var amount = Guard(() => Convert.ToInt64(native(rewardItem, Values.MTD_GET_AMOUNT, []), CultureInfo.InvariantCulture), -1L);
        return new RewardItem(unitId, type, amount);
    }

    public static UnitStatus? ConvertToUnitStatus(NativeCall native, object? unitStatus)
    {
        if (unitStatus == null) return null;
        var live = Guard(() => native(unitStatus, Values.MTD_IS_LIVE, []) is true, false);
        var active = Guard(() => native(unitStatus, Values.MTD_IS_ACTIVE, []) is true, false);
        return new UnitStatus(live, active);
    }

    /// <summary>
    /// The read must happen inside the lambda: a value computed before the call would throw outside
    /// the try.
    /// </summary>
    private static T Guard<T>(Func<T> read, T fallback)
    {
        try { return read(); }
        catch (Exception) { return fallback; }
    }
}
