/*
 * Collects configuration overrides and builds the environment object from them in layers.
 * Configure, AddOverride and SetLoopbackBase record keys and values as text in shared static
 * fields and then drop the cached asset; whether a key or value fits a field is not checked at
 * that point. The next read of QTL_Environment_0.Instance calls LoadAsset, which lays the embedded
 * JSON, the optional file and the recorded overrides over the field defaults, one value at a time
 * through ApplyOne. Configure empties the record first, so AddOverride and SetLoopbackBase have to
 * come after it to count.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// Builds the environment asset: the environment file embedded in the build, then an optional file
/// named by <c>--env-file</c> or MATGO_ENV_FILE, then environment variables, then command-line
/// options (the last one wins).
/// <list type="bullet">
/// <item><c>--store NAME|N</c>, <c>--server NAME|N</c>, <c>--qn NAME|N</c>, <c>--brevanta NAME|N</c>
/// (variables MATGO_STORE, MATGO_SERVER, MATGO_QN, MATGO_BREVANTA);</item>
/// <item><c>--env key=value</c> for any field, <c>hosts.ROLE</c> or <c>settings.NAME</c>
/// (variables MATGO_ENV_KEY, with "__" for ".").</item>
/// </list>
/// Values are never logged: some are secrets.
/// </summary>
public static class EnvironmentLoader
{
    public const string ResourceName = "QTL_Environment.json";

    /// <summary>Largest environment file read (--env-file): far above any, far below what would strain the memory.</summary>
    public const long MaxEnvironmentFileBytes = 1024 * 1024;

    /// <summary>
    /// A list rather than a dictionary because its order is the precedence: LoadAsset applies it
    /// front to back, so the later of two entries with the same key wins, and one appended at run
    /// time beats what Configure collected.
    /// </summary>
    private static readonly List<KeyValuePair<string, string>> s_overrides = new();
    private static string? s_envFile;

    static EnvironmentLoader() => ProcessState.Register(() =>
    {
        s_overrides.Clear();
        s_envFile = null;
    });

    /// <summary>
    /// The values are field names of QTL_Environment_0, found by reflection in ApplyOne. Renaming
    /// such a field means changing both alias tables; a stale name shows up only as an unknown-key
    /// warning at load.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> s_optionAliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["--store"] = "storeType",
        ["--server"] = "serverType",
        ["--qn"] = "qnType",
        ["--brevanta"] = "brevantaType",
    };

    private static readonly IReadOnlyDictionary<string, string> s_variableAliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["MATGO_STORE"] = "storeType",
        ["MATGO_SERVER"] = "serverType",
        ["MATGO_QN"] = "qnType",
        ["MATGO_BREVANTA"] = "brevantaType",
    };

    /// <summary>
    /// Takes the overrides from options and variables and reloads the environment. Returns the
    /// arguments it did not use, for the caller to read.
    /// </summary>
    public static IReadOnlyList<string> Configure(IReadOnlyList<string>? args, IDictionary? variables = null)
    {
        s_overrides.Clear();
        s_envFile = null;
        var rest = new List<string>();

        // Variables are read before the arguments, so options land later in the list and win; for
        // the file path, an option simply overwrites the single field.
        if (variables != null)
        {
            // MATGO_ENV_HOSTS__WEB, for example, becomes HOSTS.WEB, which ApplyOne and the host
            // dictionary match without regard to case.
            foreach (DictionaryEntry entry in variables)
            {
                if (entry.Key is not string name || entry.Value is not string value)
                    continue;
                // This test has to precede the MATGO_ENV_ prefix test, or the path would be
                // recorded as an override of a field called FILE.
                if (name.Equals("MATGO_ENV_FILE", StringComparison.OrdinalIgnoreCase))
                    s_envFile = value;
                else if (s_variableAliases.TryGetValue(name, out var field))
                    s_overrides.Add(new(field, value));
                else if (name.StartsWith("MATGO_ENV_", StringComparison.OrdinalIgnoreCase))
                    s_overrides.Add(new(name["MATGO_ENV_".Length..].Replace("__", ".", StringComparison.Ordinal), value));
            }
        }

        if (args != null)
        {
            for (int i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string option = arg, inline = string.Empty;
                bool hasInline = false;
                var eq = arg.IndexOf('=');
                // Only the first '=' splits: --server=QA gives --server and QA, while
                // --env=hosts.web=X leaves hosts.web=X for the second split below. An argument
                // such as --=X has no name and stays whole, as does key=value without dashes; both
                // go to the returned rest.
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    option = arg[..eq];
                    inline = arg[(eq + 1)..];
                    hasInline = true;
                }

                bool known = s_optionAliases.ContainsKey(option) || option is "--env" or "--env-file";
                if (!known)
                {
                    rest.Add(arg);
                    continue;
                }

                // Advancing i consumes the value, so it is not read again as an argument of its
                // own. Null arises only when a known option stands last without an inline value.
                string? value = hasInline ? inline : (i + 1 < args.Count ? args[++i] : null);
                if (value == null)
                {
                    AppLog.Warning($"Option {option} needs a value");
                    continue;
                }

                if (option == "--env-file")
                    s_envFile = value;
                else if (option == "--env")
                {
                    var sep = value.IndexOf('=');
                    // Rejects a missing '=' (-1) and an empty key (0). An empty value, as in
                    // localHost=, is accepted and blanks a string field.
                    if (sep <= 0)
                        AppLog.Warning("Option --env takes key=value");
                    else
                        s_overrides.Add(new(value[..sep], value[(sep + 1)..]));
                }
                else
                    s_overrides.Add(new(s_optionAliases[option], value));
            }
        }

        // This only drops the cached objects; LoadAsset runs at the next read of Instance. A
        // reference taken before keeps its old values.
        QTL_Environment_0.ReloadAsset();
        return rest;
    }

    /// <summary>Forgets every override (tests use it to start clean).</summary>
    public static void ClearOverrides()
    {
        s_overrides.Clear();
        s_envFile = null;
        QTL_Environment_0.ReloadAsset();
    }

    /// <summary>Adds one override, as <c>--env key=value</c> would, and reloads.</summary>
    public static void AddOverride(string key, string value)
    {
        s_overrides.Add(new(key, value));
        QTL_Environment_0.ReloadAsset();
    }

    /// <summary>Points every host and domain at one loopback base address (the embedded server's).</summary>
    public static void SetLoopbackBase(string baseUrl, int gatewayPort)
    {
        // The slash is trimmed so that each entry can decide its own ending, and those endings
        // matter: GetPatchURL appends a bare game name to the web host, while the Web UI and
        // static addresses append paths that begin with a slash. Live and review roles are both
        // set because serverType picks between them at each read.
        var b = baseUrl.TrimEnd('/');
        AddOverrides(new Dictionary<string, string>
        {
            ["hosts.web"] = b + "/",
            ["hosts.reviewPatch"] = b + "/review/",
            ["hosts.webUi"] = b,
            ["hosts.reviewWebUi"] = b + "/review-ui",
            ["hosts.liveStatic"] = b + "/static/matgo",
            ["hosts.stagingStatic"] = b + "/static-rdy/matgo",
            ["hosts.reviewStatic"] = b + "/static-review/matgo",
            ["hosts.file"] = b + "/files/",
            ["hosts.reviewFile"] = b + "/review-files/",
            ["hosts.gameRule"] = b,
            ["localDomain"] = b + "/",
            ["localBundlePath"] = b + "/bundles/",
            ["localPort"] = gatewayPort.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// Appends the whole batch before one reload, where AddOverride would reload for each pair.
    /// </summary>
    private static void AddOverrides(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        s_overrides.AddRange(pairs);
        QTL_Environment_0.ReloadAsset();
    }

    /// <summary>The asset: embedded file, extra file, overrides.</summary>
    public static QTL_Environment LoadAsset()
    {
        // Starts from the field initializers, and each layer replaces only the keys it names.
        // Nothing in here may read QTL_Environment_0.Instance: its getter is what calls this
        // method by default, with nothing held yet, so the read would recurse without end.
        var env = new QTL_Environment();
        var embedded = ReadEmbedded();
        if (embedded != null)
            Apply(env, embedded, "the embedded environment");
        else
            AppLog.Warning("The embedded environment file is missing or broken; defaults are used");

        if (!string.IsNullOrEmpty(s_envFile))
        {
            JsonDictionary? file = null;
            try
            {
                file = Json.Deserialize(OwnerOnlyFiles.ReadBoundedText(s_envFile, MaxEnvironmentFileBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AppLog.Warning($"Environment file {s_envFile} could not be read: {e.Message}");
            }
            if (file != null)
                Apply(env, file, s_envFile);
            else
                AppLog.Warning($"Environment file {s_envFile} is not a JSON object; it is ignored");
        }

        // Applied last so they beat both files. An override that ApplyOne rejects is skipped,
        // leaving the value from the layer below.
        foreach (var pair in s_overrides)
            ApplyOne(env, pair.Key, pair.Value, "an override");
        return env;
    }

    /// <summary>
    /// Gives null when the assembly has no resource of that exact name or the text yields no JSON
    /// object; LoadAsset then carries on from the defaults.
    /// </summary>
    private static JsonDictionary? ReadEmbedded()
    {
        using var stream = typeof(EnvironmentLoader).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
            return null;
        using var reader = new StreamReader(stream);
        return Json.Deserialize(reader.ReadToEnd());
    }

    /// <summary>Applies a JSON object of fields, "hosts" and "settings" to the environment.</summary>
    public static void Apply(QTL_Environment_0 env, JsonDictionary json, string source)
    {
        foreach (var pair in json)
        {
            var key = pair.Key as string ?? string.Empty;
            // Flattens a group into dotted keys, so {"hosts":{"web":"X"}} becomes hosts.web = X.
            // Entries are merged into those already there, not swapped for the whole group. The
            // group names are matched in exact case here.
            if ((key == "hosts" || key == "settings") && pair.Value is JsonDictionary group)
            {
                foreach (var item in group)
                    ApplyOne(env, key + "." + item.Key, ValueText(item.Value), source);
            }
            else
                ApplyOne(env, key, ValueText(pair.Value), source);
        }
    }

    /// <summary>
    /// Turns JSON values into the text form that overrides already have, so ApplyOne has a single
    /// parser for every source. The invariant culture keeps numbers readable to it under any system
    /// locale. Null becomes empty text, which blanks a string but is rejected for a bool, int or
    /// enum.
    /// </summary>
    private static string ValueText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Json.Serialize(value),
    };

    /// <summary>Sets one value by key; a bad key or value is reported and skipped.</summary>
    public static bool ApplyOne(QTL_Environment_0 env, string key, string value, string source)
    {
        // Roles and setting names are free-form, so these two branches accept any name and report
        // success; a misspelt one is stored and simply never read.
        if (key.StartsWith("hosts.", StringComparison.OrdinalIgnoreCase))
        {
            env.SetHost(key["hosts.".Length..], value);
            return true;
        }
        if (key.StartsWith("settings.", StringComparison.OrdinalIgnoreCase))
        {
            env.SetSetting(key["settings.".Length..], value);
            return true;
        }

        // Only public instance fields match, in any case. Constants, properties and the internal
        // hosts and settings dictionaries are out of reach, so a plain "hosts" key with a
        // non-object value is reported as unknown.
        var field = typeof(QTL_Environment_0).GetField(key,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
        if (field == null)
        {
            AppLog.Warning($"Unknown environment key '{key}' in {source}");
            return false;
        }

        object? parsed = null;
        var t = field.FieldType;
        var text = value.Trim();
        // Strings keep their surrounding spaces; the other kinds are parsed from the trimmed text.
        if (t == typeof(string))
            parsed = value;
        else if (t == typeof(bool))
        {
            if (bool.TryParse(text, out var b)) parsed = b;
            else if (text == "1") parsed = true;
            else if (text == "0") parsed = false;
        }
        else if (t == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) parsed = n;
        }
        else if (t.IsEnum)
        {
            // A number is converted as it stands, even one with no member. A name must also pass
            // IsDefined, because TryParse accepts comma lists: "N_STORE,GOOGLE_PINDU" combines 2
            // and 8 into 10, which is no store, and is rejected.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                parsed = Enum.ToObject(t, n);
            else if (Enum.TryParse(t, text, true, out var e) && Enum.IsDefined(t, e!))
                parsed = e;
        }

        // Null can stand for failure because false and 0 are boxed and so not null. The message
        // gives key and source but leaves the value out, as it may be a secret.
        if (parsed == null)
        {
            AppLog.Warning($"Environment key '{key}' in {source} has a value of the wrong kind; it is ignored");
            return false;
        }
        field.SetValue(env, parsed);
        return true;
    }
}
