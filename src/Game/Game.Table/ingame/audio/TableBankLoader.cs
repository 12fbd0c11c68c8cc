using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Audio;

/// <summary>
/// Creates the table's sound and voice banks from the content. A bank that cannot be created is
/// reported once per run (one log line, never a popup per seat record or room message); its
/// accessors then answer no clip quietly.
/// </summary>
public static class TableBankLoader
{
    private static readonly ConditionalWeakTable<EngineHost, HashSet<string>> s_reported = new();

    public static SceneObject? Create(string key, Transform? parent)
    {
        var content = UiServices.Addressables;
        if (!content.HasKey(key))
        {
            Report(key, "is not in the content");
            return null;
        }
        var o = content.InstantiateSync(key, parent);
        if (o == null) Report(key, "could not be created");
        return o;
    }

    public static void Report(string key, string why)
    {
        var reported = EngineHost.CurrentOrNull is { } host ? s_reported.GetOrCreateValue(host) : new HashSet<string>();
        lock (reported)
            if (!reported.Add(key)) return;
        AppLog.Warning($"table bank {key} {why}; its sounds stay silent");
    }
}
