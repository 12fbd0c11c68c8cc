/*
 * Turns the patch information JSON into typed entries and picks the version entry that fits a
 * build. Parse is the way in: it reads the text, keeps the store whose name matches, and gathers
 * that store's versions, the gateway servers, the asset bundles and the start notice into one
 * PatchDocument, whose setters are private. ChooseVersion works apart from the instance on a list
 * such as Versions, and relies on the ordering that AppInfo defines. Text that can't be read gives
 * null instead of an exception.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Connection;

public partial class QRVConnect_0
{
    /// <summary>One version entry of a store.</summary>
    public sealed class AppInfo : IComparable<AppInfo>
    {
        public int majorVersion;
        public int minorVersion;
        public bool isReview;
        public string serveName = "";
        public int slot;
        public bool needUpdate;
        public string option = "";
        public string assetBundle = "";
        public string popupImg = "";

        public static AppInfo FromEntry(JsonDictionary entry) => new()
        {
            majorVersion = (int)entry.GetLong("MajorVersion"),
            minorVersion = (int)entry.GetLong("MinorVersion"),
            isReview = IsYes(entry.GetString("Review")),
            serveName = entry.GetString("Server"),
            slot = (int)entry.GetLong("Slot"),
            needUpdate = IsYes(entry.GetString("NeedUpdate")),
            option = entry.GetString("Option"),
            assetBundle = entry.GetString("AssetBundle"),
            popupImg = entry.GetString("PopupImg"),
        };

        /// <summary>
        /// Major decides and minor counts only on a tie, so 1.9 sorts before 2.0. Null sorts first,
        /// and the result is brought to -1, 0 or 1. The other fields play no part: two entries with
        /// equal numbers compare as 0 even when their servers differ.
        /// </summary>
        public int compareTo(AppInfo? other)
        {
            if (other == null) return 1;
            var c = majorVersion.CompareTo(other.majorVersion);
            if (c == 0) c = minorVersion.CompareTo(other.minorVersion);
            return Math.Sign(c);
        }

        public int CompareTo(AppInfo? other) => compareTo(other);

        /// <summary>
        /// Static form that Comparer.Create takes in ChooseVersion; x must not be null.
        /// </summary>
        public static int compare(AppInfo x, AppInfo y) => x.compareTo(y);

        public override string ToString() =>
            $"AppInfo(major={majorVersion}, minor={minorVersion}, review={isReview}, server={serveName}, slot={slot}, " +
            $"needUpdate={needUpdate}, option={option}, assetBundle={assetBundle}, popupImg={popupImg})";
    }

    /// <summary>The chosen store entry with its chosen version.</summary>
    public sealed class StoreInfo
    {
        public string storeName = "";
        public string updateURL = "";
        public AppInfo? appInfo;

        public override string ToString() => $"StoreInfo(store={storeName}, url={updateURL}, app={appInfo})";
    }

    /// <summary>One content set: where its remote bundles live.</summary>
    public sealed class BundleInfo
    {
        public string Name = "";
        public string Desc = "default";
        public string BundlePath = "";
    }

    /// <summary>
    /// Only "Y" or "y" counts as yes; "Yes", "1", an empty text and null are all false.
    /// </summary>
    internal static bool IsYes(string text) => string.Equals(text, "Y", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The start notice of the patch information.</summary>
public sealed record PatchNotice(bool Use, string Slot, string Contents1, string Contents2, string Contents3)
{
    /// <summary>True when the notice is on and names every slot ("S00") or the given one ("S03").</summary>
    public bool AppliesTo(int slot) =>
        Use && (Slot.Contains("S00", StringComparison.Ordinal) || Slot.Contains("S" + slot.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
}

/// <summary>The patch information document, read into its entries.</summary>
public sealed class PatchDocument
{
    /// <summary>
    /// Null when no entry carries the store name given to Parse; Versions is empty then.
    /// </summary>
    public QRVConnect_0.StoreInfo? Store { get; private init; }
    public List<QRVConnect_0.AppInfo> Versions { get; private init; } = new();
    public Dictionary<string, ServerInfo> Servers { get; private init; } = new(StringComparer.Ordinal);
    public Dictionary<string, QRVConnect_0.BundleInfo> Bundles { get; private init; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when the document has no notice entry, so test it before calling AppliesTo.
    /// </summary>
    public PatchNotice? Notice { get; private init; }

    /// <summary>Reads the text; null when it is not a JSON object.</summary>
    public static PatchDocument? Parse(string? text, string storeFullName)
    {
        JsonDictionary? doc;
        try { doc = Json.Deserialize(text); }
        catch (Exception) { return null; }
        if (doc == null) return null;

        QRVConnect_0.StoreInfo? store = null;
        var versions = new List<QRVConnect_0.AppInfo>();
        var stores = doc.FindList("AppVersionInfoList");
        if (stores != null)
        {
            for (var i = 0; i < stores.Count; i++)
            {
                var entry = stores[i];
                // Names must match exactly, case included. The loop doesn't stop at a match, so a
                // later entry of the same store replaces the earlier one.
                if (entry == null || entry.GetString("Store") != storeFullName) continue;
                store = new QRVConnect_0.StoreInfo { storeName = entry.GetString("Store"), updateURL = entry.GetString("URL") };
                var list = entry.GetList("List");
                if (list == null) continue;
                versions = new List<QRVConnect_0.AppInfo>();
                for (var j = 0; j < list.Count; j++)
                    if (list[j] is { } v) versions.Add(QRVConnect_0.AppInfo.FromEntry(v));
            }
        }

        var bundles = new Dictionary<string, QRVConnect_0.BundleInfo>(StringComparer.Ordinal);
        var bundleList = doc.GetList("AssetBundlesInfoList");
        if (bundleList != null)
        {
            for (var i = 0; i < bundleList.Count; i++)
            {
                var entry = bundleList[i];
                if (entry == null) continue;
                var b = new QRVConnect_0.BundleInfo
                {
                    Name = entry.GetString("Name"),
                    Desc = entry.HasKey("Desc") ? entry.GetString("Desc") : "default",
                    BundlePath = entry.GetString("URL"),
                };
                // The first bundle of a name wins and later duplicates are dropped, unlike the
                // store loop, where the last match wins.
                bundles.TryAdd(b.Name, b);
            }
        }

        PatchNotice? notice = null;
        var notices = doc.GetList("Notice");
        // Only the first element is read; further notices are ignored.
        if (notices is { Count: > 0 } && notices[0] is { } n)
            notice = new PatchNotice(QRVConnect_0.IsYes(n.GetString("Use")), n.GetString("Slot"),
                n.GetString("Contents1"), n.GetString("Contents2"), n.GetString("Contents3"));

        return new PatchDocument
        {
            Store = store,
            Versions = store == null ? new() : versions,
            Servers = ServerInfo.ParseGatewayList(doc.GetList("QRVGatewayInfoList")),
            Bundles = bundles,
            Notice = notice,
        };
    }

    /// <summary>The version entry for a build: its own version, else the nearest usable one.</summary>
    public static QRVConnect_0.AppInfo? ChooseVersion(IReadOnlyList<QRVConnect_0.AppInfo> versions, int major, int minor)
    {
        // A build's own entry is returned even when it is marked for review or update, because
        // those flags are filtered only further down. Among duplicates the last one wins.
        QRVConnect_0.AppInfo? exact = null;
        foreach (var v in versions)
            if (v.majorVersion == major && v.minorVersion == minor) exact = v;
        if (exact != null) return exact;

        // Carries just the two numbers, so that compareTo can measure entries against the build.
        var build = new QRVConnect_0.AppInfo { majorVersion = major, minorVersion = minor };
        var usable = versions.Where(v => !v.isReview && !v.needUpdate).ToList();
        // Stable ascending order: equal versions keep their document order.
        var sameMajor = usable.Where(v => v.majorVersion == major).OrderBy(v => v.minorVersion).ToList();
        // The nearest lower minor is preferred, then the nearest higher one. For build 2.5,
        // entries 2.3, 2.4 and 2.7 give 2.4, while 2.7 and 2.9 give 2.7. An equal minor can't
        // occur here, as it would have been returned as exact.
        var pick = sameMajor.LastOrDefault(v => v.minorVersion < minor) ?? sameMajor.FirstOrDefault(v => v.minorVersion > minor);
        if (pick != null) return pick;

        // Reached only when no usable entry has the build's major. The same rule then runs over
        // whole versions: for build 2.5, entries 1.8 and 3.0 give 1.8, and 3.0 and 3.1 give 3.0.
        // The result is null when nothing is usable.
        var all = usable.OrderBy(v => v, Comparer<QRVConnect_0.AppInfo>.Create(QRVConnect_0.AppInfo.compare)).ToList();
        return all.LastOrDefault(v => v.compareTo(build) < 0) ?? all.FirstOrDefault(v => v.compareTo(build) >= 0);
    }
}
