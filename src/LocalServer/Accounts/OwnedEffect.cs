namespace Matgo.LocalServer.Accounts;

/// <summary>An effect an account owns ("card_gold", "emt_vushi"), shown at the table until its end (yyyyMMddHHmmss).</summary>
public sealed record OwnedEffect(string Code, long EndDate);
