namespace Matgo.LocalServer.WebApi;

/// <summary>The threads that run the web API's reads.</summary>
public interface IReadWorkers
{
    /// <summary>Queues a new request's read unless the queue is full: false then, and nothing is queued.</summary>
    bool TryPost(Action action);

    /// <summary>Queues work that must run (the read after a write already done), whatever the queue holds.</summary>
    void Post(Action action);
}
