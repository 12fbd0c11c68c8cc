namespace Matgo.Tests.Support;

public sealed partial class BootedProgram
{
    private QRVHandle? _requests;

    /// <summary>
    /// A request facade the harness keeps for the program's life. The platform manager holds answer
    /// receivers only as long as their facade lives, so a facade made for one call and dropped can lose
    /// its answer to a garbage collection before the answer comes.
    /// </summary>
    public QRVHandle Requests => _requests ??= new QRVHandle();
}
