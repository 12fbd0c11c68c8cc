using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// How the profile dialogs get and show their pictures: a field a builder set wins, else the
/// resource of the listed name; the drawing size is scaled to the screen by
/// <see cref="QNResizeUtil"/>. A picture that cannot be loaded is drawn as a plain panel of the
/// size that picture has in our art.
/// </summary>
public static class ProfileTextures
{
    public static readonly Color PlainPanel = Color.FromBytes(236, 226, 204);

    private static readonly IReadOnlyDictionary<string, (int W, int H)> FallbackSizes = new Dictionary<string, (int W, int H)>(StringComparer.OrdinalIgnoreCase)
    {
        ["qn_close_btn"] = (44, 44), ["qn_ok_btn"] = (90, 48), ["qn_profile_back"] = (44, 44),
        ["qn_nickname_bg"] = (460, 150), ["qn_nickname_input_bg"] = (340, 48), ["qn_profileGender_bg"] = (460, 260),
        ["qn_profile_man_on"] = (150, 150), ["qn_profile_man_off"] = (150, 150),
        ["qn_profile_woman_on"] = (150, 150), ["qn_profile_woman_off"] = (150, 150),
        ["qn_profileArea_bg"] = (600, 440), ["qn_btn_profileArea_on"] = (120, 44), ["qn_btn_profileArea_off"] = (120, 44),
        ["qn_profile_bg"] = (660, 460), ["qn_profile_image_guide"] = (560, 60),
    };

    /// <summary>The field's texture, or the named resource when the field is empty.</summary>
    public static Texture? Load(Texture? field, string resourceName) => field ?? Resources.Load<Texture>(resourceName);

    /// <summary>The size a picture is drawn at on this screen.</summary>
    public static Vector2 Size(Texture? texture, string resourceName)
    {
        var (w, h) = texture is null ? FallbackSizes.GetValueOrDefault(resourceName, (64, 64)) : (texture.Width, texture.Height);
        var (sw, sh) = QNResizeUtil.ProfileResourceSize(w, h, Screen.Height);
        return new Vector2(sw, sh);
    }

    /// <summary>The picture on a node: the texture, or a plain panel when there is none.</summary>
    public static Graphic Show(SceneObject node, Texture? texture, bool raycast)
    {
        if (texture is null)
        {
            var panel = node.AddComponent<Image>();
            panel.Color = PlainPanel;
            panel.RaycastTarget = raycast;
            return panel;
        }
        var raw = node.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.RaycastTarget = raycast;
        return raw;
    }

    /// <summary>The font size for this screen.</summary>
    public static int FontSize(int size) => QNResizeUtil.ResizeTextSizeByScreenSize(size, Screen.Height);
}
