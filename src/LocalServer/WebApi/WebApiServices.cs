using Matgo.LocalServer.Accounts;
using QRV;

namespace Matgo.LocalServer.WebApi;

/// <summary>What the web-API handlers read and write: the accounts and LocalServer's database, its clock and log.</summary>
public sealed record WebApiServices(AccountStore Accounts, IMonotonicClock Clock, Action<string>? Log)
{
    public string DatabasePath => Accounts.DatabasePath;
}
