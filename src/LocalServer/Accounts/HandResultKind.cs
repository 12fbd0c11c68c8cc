/*
 * Gives settlement a hand's outcome, passed beside its money change.
 */
namespace Matgo.LocalServer.Accounts;

/// <summary>
/// An unset value reads as Win (0).
/// </summary>
public enum HandResultKind { Win, Loss, Draw }
