/*
 * Opens one of four profile dialogs on sample data, and both the success and the failure answer
 * end in the caller's report callback. Open picks the dialog by type and starts it. The area
 * dialog later calls back into LoadAreas for each level of its list, while the image dialog is
 * filled with pictures drawn here in memory.
 */
using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// The profile dialogs with sample data, for the developer's popup test screen, which talks to no
/// portal: a small area list answered at once and generated pictures in place of the downloads.
/// Each answer goes to <c>report</c> instead of the portal.
/// </summary>
public static class ProfileDialogSamples
{
    private static readonly (string Name, string Srl, string[] Counties)[] Areas =
    [
        ("서울시", "1", ["강남구", "마포구", "송파구", "종로구", "중구"]),
        ("부산시", "2", ["해운대구", "수영구"]),
        ("대구시", "3", ["수성구"]),
        ("인천시", "4", ["남동구", "연수구"]),
        ("세종시", "8", []),
        ("경기도", "9", ["수원시", "성남시", "고양시"]),
    ];

    public static void Open(Constants.ProfileType type, Action<string> report)
    {
        var handler = new QNEventHandler(v => report(v), f => report(f));
        switch (type)
        {
            case Constants.ProfileType.nickname:
                // Success also closes the dialog from here, after reporting; a failure only
                // reports and leaves it open.
                QNProfileHelper.Dialog<ProfileNicknameDialog>().init("", new QNEventHandler(v =>
                {
                    report(v);
                    QNProfileHelper.Dialog<ProfileNicknameDialog>().CloseUI();
                }, f => report(f)));
                break;
            case Constants.ProfileType.gender:
                QNProfileHelper.Dialog<ProfileGenderDialog>().init("", handler);
                break;
            case Constants.ProfileType.area:
                var area = QNProfileHelper.Dialog<ProfileAreaDialog>();
                // Set before init, because the dialog's Start reads the loader to fetch the
                // districts.
                area.DateLoader = LoadAreas;
                // No sample area has serial "0", so no button starts out drawn as chosen.
                area.init("0", "0", handler);
                break;
            case Constants.ProfileType.image:
                var image = QNProfileHelper.Dialog<ProfileImageDialog>();
                image.init([], handler);
                for (int i = 0; i < 10; i++)
                    image.emoticonImgs.Add((Picture(i), "sample://profile/" + (i + 1)));
                // The pictures were added after init, so the content is built again to include
                // them.
                image.Redraw();
                break;
        }
    }

    private static IEnumerator LoadAreas(string srl, ProfileAreaDialog dialog)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (srl.Length == 0)
            foreach (var a in Areas) map.TryAdd(a.Name, a.Srl);
        else
        {
            // An unknown serial yields a default tuple whose Counties is null, hence the fallback
            // to an empty list.
            var counties = Areas.FirstOrDefault(a => a.Srl == srl).Counties ?? [];
            // County serials are the district's plus a two-digit position: the second county of
            // "1" gets "102".
            for (int i = 0; i < counties.Length; i++) map.TryAdd(counties[i], srl + (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        }
        dialog.loadAreaData(srl, map);
        yield break;
    }

    // A face on a coloured disc, one hue each.
    private static Texture Picture(int i)
    {
        var img = new ImageData(ProfileImageDialog.ImageSide, ProfileImageDialog.ImageSide);
        var p = new Art.Painter(img);
        // The remainder is taken before the sum, which keeps each channel within a byte: i = 9
        // gives 233, 83, 201.
        var hue = Color.FromBytes((byte)(80 + i * 17 % 160), (byte)(200 - i * 13 % 120), (byte)(90 + i * 29 % 150));
        p.FillCircle(40, 40, 38, hue);
        p.FillCircle(40, 34, 16, Color.FromBytes(255, 224, 189));
        p.FillEllipse(40, 70, 26, 14, Color.FromBytes(255, 224, 189));
        p.FillCircle(34, 32, 2.5f, Color.Black);
        p.FillCircle(46, 32, 2.5f, Color.Black);
        return new Texture("sample://profile/" + (i + 1), img);
    }
}
