using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// A popup's data from one web request: the answer's "value" when its "result" is above 0, else an
/// error. The wait runs on the owner's routines, so the answer is handled on the main thread and
/// dropped with the owner.
/// </summary>
public abstract class WebPopupContextBuilder<T> : PopupContextBuilder<T> where T : PopupContext, new()
{
    /// <summary>The web request a builder sends: path and parameters to the answer's text.</summary>
    public delegate Task<QRVBuisinessContentsResult> Request(string path, JsonDictionary? param);

    private readonly Behaviour owner;
    private readonly Request request;

    protected WebPopupContextBuilder(Behaviour owner, Request request)
    {
        this.owner = owner;
        this.request = request;
    }

    protected abstract string Path { get; }
    protected virtual JsonDictionary? Parameters => null;

    /// <summary>Fills the context from the answer's value; false when the value does not serve.</summary>
    protected abstract bool Read(JsonDictionary value, T context);

    public override void Build(CompleteCallback completeCallback)
    {
        base.Build(completeCallback);
        var task = request(Path, Parameters);
        owner.StartRoutine(Wait(task));
    }

    private System.Collections.IEnumerator Wait(Task<QRVBuisinessContentsResult> task)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully)
        {
            OnComplete(true);
            yield break;
        }
        if (!Accept(task.Result.jsonString, out var value)) yield break;
        OnComplete(value is null || !Read(value, _context!));
    }

    /// <summary>
    /// The answer's value when its "result" is above 0, else none (an error). False when the answer
    /// ended the feature itself (an error popup) and the callback is not to be called.
    /// </summary>
    protected virtual bool Accept(string? json, out JsonDictionary? value)
    {
        value = Json.Deserialize(json) is { } root && root.GetLong("result") > 0 ? root.GetDictionary("value") : null;
        return true;
    }
}
