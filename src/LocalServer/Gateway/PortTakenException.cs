namespace Matgo.LocalServer.Gateway;

/// <summary>A port the server was told to listen on is held by another program (or may not be used).</summary>
public sealed class PortTakenException(string message, Exception inner) : IOException(message, inner)
{
    public PortTakenException(int port, Exception inner) : this($"port {port} is already in use", inner) { }
}
