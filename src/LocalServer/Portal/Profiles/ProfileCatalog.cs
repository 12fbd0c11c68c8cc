using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Profiles;

/// <summary>One listed area: a district, or a county of one.</summary>
public sealed record ProfileArea(long Srl, string Name);

/// <summary>
/// The portal profile's configuration: the districts with their counties ("portal/profile_geo.json")
/// and the profile pictures ("portal/profile_images.json", names the content site serves under
/// "/images"). A missing or malformed file gives an empty list, never a failed start.
/// </summary>
public sealed class ProfileCatalog
{
    public const string GeoFile = "profile_geo.json";
    public const string ImageFile = "profile_images.json";

    private readonly Func<string> imageBase;

    public ProfileCatalog(IReadOnlyList<(ProfileArea District, IReadOnlyList<ProfileArea> Counties)> districts, IReadOnlyList<string> imageNames, Func<string>? imageBase = null)
    {
        Districts = districts;
        ImageNames = imageNames;
        this.imageBase = imageBase ?? (() => "");
    }

    public IReadOnlyList<(ProfileArea District, IReadOnlyList<ProfileArea> Counties)> Districts { get; }
    public IReadOnlyList<string> ImageNames { get; }

    /// <summary>The picture addresses, on the content site's address as it is now.</summary>
    public IReadOnlyList<string> ImageUrls()
    {
        var root = imageBase().TrimEnd('/');
        return ImageNames.Select(n => root + "/" + n).ToList();
    }

    /// <summary>The counties of a listed district, or null when the district is not listed.</summary>
    public IReadOnlyList<ProfileArea>? CountiesOf(long districtSrl)
    {
        foreach (var (district, counties) in Districts)
            if (district.Srl == districtSrl) return counties;
        return null;
    }

    /// <summary>Whether the pair names a listed area: a county of the district, or "0" for a district without counties.</summary>
    public bool IsListed(long districtSrl, long countySrl)
    {
        var counties = CountiesOf(districtSrl);
        if (counties == null) return false;
        return counties.Count == 0 ? countySrl == 0 : counties.Any(c => c.Srl == countySrl);
    }

    /// <summary>The catalog from the fixture folder's "portal" files; <paramref name="imageBase"/> gives the pictures' folder address.</summary>
    public static ProfileCatalog Load(string? dataDirectory, Func<string>? imageBase = null, Action<string>? log = null)
    {
        var folder = dataDirectory == null ? null : Path.Combine(dataDirectory, "portal");
        return new ProfileCatalog(ReadGeo(folder, log), ReadImages(folder, log), imageBase);
    }

    private static JsonObject? Read(string? folder, string file, Action<string>? log)
    {
        if (folder == null) return null;
        var path = Path.Combine(folder, file);
        try
        {
            return File.Exists(path) ? JsonNode.Parse(Storage.DataFile.ReadText(path)) as JsonObject : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke("portal: " + file + " is unreadable; its list is empty");
            return null;
        }
    }

    private static IReadOnlyList<(ProfileArea, IReadOnlyList<ProfileArea>)> ReadGeo(string? folder, Action<string>? log)
    {
        var list = new List<(ProfileArea, IReadOnlyList<ProfileArea>)>();
        if (Read(folder, GeoFile, log)?["districts"] is not JsonArray districts) return list;
        foreach (var node in districts)
            if (Area(node) is { } district)
                list.Add((district, (node!["counties"] as JsonArray ?? []).Select(Area).OfType<ProfileArea>().ToList()));
        return list;
    }

    private static IReadOnlyList<string> ReadImages(string? folder, Action<string>? log) =>
        (Read(folder, ImageFile, log)?["images"] as JsonArray ?? [])
            .Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null)
            .OfType<string>().Where(s => s.Length > 0).ToList();

    private static ProfileArea? Area(JsonNode? node) =>
        node is JsonObject o && o["srl"] is JsonValue srl && srl.TryGetValue<long>(out var id)
                             && o["name"] is JsonValue name && name.TryGetValue<string>(out var text)
            ? new ProfileArea(id, text)
            : null;
}
