using Matgo.Game;

namespace Matgo.Tests.Support;

/// <summary>Records the calls; its assert throws, as the real one does after showing its popup.</summary>
public sealed class RecordingDataStoreServices : IDataStoreServices
{
    private readonly List<string> calls = new();

    public IReadOnlyList<string> Calls => calls;

    public void AssertToIntro(string code, string message)
    {
        calls.Add($"AssertToIntro({code},{message})");
        throw new DataStoreAssertException(code, message);
    }
}

/// <summary>Raised by the stand-in's assert to abort its caller.</summary>
public sealed class DataStoreAssertException(string code, string message)
    : Exception($"assert to intro: {code} {message}")
{
    public string Code { get; } = code;
    public string Text { get; } = message;
}
