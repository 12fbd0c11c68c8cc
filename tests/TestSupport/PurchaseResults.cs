using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.Support;

/// <summary>Every result a purchase reported, in order, with whether it counted as a success.</summary>
public sealed class PurchaseResults : CallBackPurchaseResult
{
    public readonly List<(bool Success, PResult Result)> List = new();

    /// <summary>The results alone.</summary>
    public List<PResult> Results => List.Select(r => r.Result).ToList();

    public void OnPurchaseResult(bool success, PResult result, PurchaseBase info) => List.Add((success, result));
}
