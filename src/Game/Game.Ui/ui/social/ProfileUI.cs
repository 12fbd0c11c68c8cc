using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Social;

using Image = Matgo.Engine.Image;

/// <summary>The motions of a profile effect.</summary>
public enum ProfileAnimationType { None = 0, Normal = 1, Hi = 2, Fever = 3 }

/// <summary>A loaded profile effect plays its motions.</summary>
public interface IProfileAnimation
{
    void Play(ProfileAnimationType type);
}

/// <summary>The component of an effect object: its animator state of the motion's name.</summary>
public sealed class ProfileAnimation : Behaviour, IProfileAnimation
{
    public Animator? animator;

    protected override void Start() => Play(ProfileAnimationType.Normal);

    public void Play(ProfileAnimationType type) => animator?.Play(type.ToString());

    public void TestNormal() => Play(ProfileAnimationType.Normal);
    public void TestHi() => Play(ProfileAnimationType.Hi);
    public void TestFever() => Play(ProfileAnimationType.Fever);
}

/// <summary>
/// A player's picture with the profile effect of an effect code over it. The effect is a content
/// object keyed by the code; a code without one, or whose object has no animation, shows no effect.
/// </summary>
public sealed class ProfileUI : Behaviour
{
    public ImageDownload? imageProfile;
    public Image? defaultProfile;
    public SceneObject? container;
    public string profileEffCode = "";
    public IProfileAnimation? profileAnimation;
    private SceneObject? effectObject;
    private Routine? profileAnimationLoader;

    /// <summary>The address last shown (empty for the default picture).</summary>
    public string shownUrl => imageProfile?.ImageUrl ?? "";

    /// <summary>
    /// Gives a picture object the widget: the default picture stays on it, the downloaded picture and
    /// the effect's place are children stretched over it.
    /// </summary>
    public static ProfileUI Attach(SceneObject portrait)
    {
        var ui = portrait.AddComponent<ProfileUI>();
        ui.defaultProfile = portrait.GetComponent<Image>();
        var picture = Child(portrait, "ProfileImage");
        var raw = picture.AddComponent<RawImage>();
        raw.Enabled = false;
        raw.RaycastTarget = false;
        ui.imageProfile = picture.AddComponent<ImageDownload>();
        ui.imageProfile.rawImage = raw;
        ui.container = Child(portrait, "ProfileEffect");
        ui.container.SetActive(false);
        return ui;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        ((RectTransform)o.Transform).Stretch();
        return o;
    }

    public void Show(string? eff_code, string? imageUrl) => ApplyProfile(eff_code, () => ApplyImage(imageUrl));

    public void ApplyProfile(string? eff_code, Action? callback = null)
    {
        if (profileAnimationLoader != null)
        {
            StopRoutine(profileAnimationLoader);
            profileAnimationLoader = null;
            DeleteProfileAnimation();
        }
        profileAnimationLoader = StartRoutine(LoadEffect(eff_code ?? "", callback));
    }

    private IEnumerator LoadEffect(string code, Action? callback)
    {
        if (code.Length == 0) DeleteProfileAnimation();
        else if (code != profileEffCode)
        {
            DeleteProfileAnimation();
            profileEffCode = code;
            // Another player's code may name an effect our content lacks: asked quietly, no error popup.
            yield return null;
            var o = UiServices.Addressables.HasKey(code) ? UiServices.Addressables.InstantiateSync(code, null) : null;
            Adopt(o);
        }
        profileAnimationLoader = null;
        callback?.Invoke();
    }

    private void Adopt(SceneObject? o)
    {
        if (o is null)
        {
            profileEffCode = "";
            return;
        }
        if (o.GetComponent<ProfileAnimation>() is not { } animation || container is null)
        {
            if (!UiServices.Addressables.ReleaseInstance(o)) EngineObject.Destroy(o);
            container?.SetActive(false);
            DeleteProfileAnimation();
            return;
        }
        profileAnimation = animation;
        var rect = (RectTransform)o.Transform;
        var (at, size) = (rect.AnchoredPosition, rect.SizeDelta);
        container.SetActive(true);
        o.Transform.SetParent(container.Transform, false);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        o.SetActive(true);
        effectObject = o;
    }

    /// <summary>A web address is downloaded; anything else shows the default picture.</summary>
    public void ApplyImage(string? imageUrl)
    {
        var url = imageUrl ?? "";
        if (IsWebAddress(url)) imageProfile?.Load(url, null);
        else imageProfile?.Clear();
        if (defaultProfile != null) defaultProfile.Enabled = true;
    }

    /// <summary>A secure or plain web address; anything else stands for the default picture.</summary>
    public static bool IsWebAddress(string url) =>
        url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("http://", StringComparison.OrdinalIgnoreCase);

    public void PlayAnimation(ProfileAnimationType type)
    {
        if (type is < ProfileAnimationType.Normal or > ProfileAnimationType.Fever || profileAnimation == null) return;
        profileAnimation.Play(type);
    }

    public void ImageClear() => imageProfile?.Clear();

    public void ResetProfileUI()
    {
        ImageClear();
        DeleteProfileAnimation();
    }

    public void DeleteProfileAnimation()
    {
        if (effectObject is { } o)
        {
            o.SetActive(false);
            if (!UiServices.Addressables.ReleaseInstance(o)) EngineObject.Destroy(o);
        }
        effectObject = null;
        profileAnimation = null;
        profileEffCode = "";
    }

    public bool isShowing() => profileAnimation != null;

    public bool isLoading() => profileAnimationLoader != null;

    /// <summary>The size the effect art is drawn for; other pictures scale it.</summary>
    public static readonly Vector2 ArtSize = new(136, 136);
}
