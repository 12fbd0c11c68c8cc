/*
 * Runs the profile picture widget on a headless engine host, where nothing advances until a test
 * calls for frames. Show starts loading an effect by its code from the addressable content, puts
 * it under the widget's container and then loads the picture. The tests look at the widget right
 * after Show and again after a few frames, to tell the loading state from the shown one. Engine,
 * content and services are built anew for each test and torn down afterwards.
 */
using Matgo.Engine;
using Matgo.Game.Content;
using Matgo.Game.Social;
using Matgo.Game.Ui;
using Matgo.Game.Ui.Image;
using Matgo.Tests.Support;
using Xunit;
using Image = Matgo.Engine.Image;

namespace Matgo.Tests.Game.Social;

/// <summary>The profile widget over our effect objects, on a headless host.</summary>
[Collection(SocialCollection.Name)]
public sealed class ProfileUITests : IDisposable
{
    // Both pictures sit in the memory cache, so a download ends within its frame and never on the
    // network's timing (a refused one would clear the address whenever the refusal arrived).
    private const string Url = "http://127.0.0.1:9/a.png", Url2 = "http://127.0.0.1:9/b.png";
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
    private readonly EngineHost host;
    private readonly ProfileUI ui;
    private readonly QTLAddressable content = new();

    /// <summary>
    /// The services are reset before the host and the content are put in place, since a later reset
    /// could take them away again. The pictures are stored before any Show, and the closing frame
    /// lets the attached widget start before a test uses it.
    /// </summary>
    public ProfileUITests()
    {
        TestServices.Reset();
        host = new EngineHost(new EngineServices());
        UiServices.Addressables = content;
        ProfileEffects.Register();
        // A template that loads without trouble but carries no ProfileAnimation, for the case of
        // an effect that cannot be played.
        QTLAddressable.RegisterTemplate("prof_plain", () => new SceneObject("plain", ui: true));
        var portrait = new SceneObject("Portrait", ui: true);
        portrait.AddComponent<Image>();
        ui = ProfileUI.Attach(portrait);
        MemoryContext.SharedInstance.Put(Url, OnePixelPng);
        MemoryContext.SharedInstance.Put(Url2, OnePixelPng);
        host.Frame(0.02f, default);
    }

    public void Dispose()
    {
        host.Shutdown();
        TestServices.Reset();
    }

    /// <summary>
    /// Each frame is 0.02 seconds. Two are enough for an effect and a picture from the memory cache
    /// to finish loading.
    /// </summary>
    private void Frames(int n = 2)
    {
        for (int i = 0; i < n; i++) host.Frame(0.02f, default);
    }

    /// <summary>
    /// Counts active direct children of the container, so an effect that was switched off does not
    /// count.
    /// </summary>
    private int Effects => ui.container!.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    [Fact]
    public void An_effect_code_loads_its_effect_under_the_container_and_the_picture_after_it()
    {
        ui.Show("prof_star", Url);
        // No frame has run since Show, so the load is still under way; it is finished by the
        // frames that follow.
        Assert.True(ui.isLoading());
        Frames();
        Assert.True(ui.isShowing());
        Assert.False(ui.isLoading());
        Assert.Equal(("prof_star", 1, Url), (ui.profileEffCode, Effects, ui.shownUrl));
        Assert.True(ui.container!.ActiveSelf);
    }

    [Fact]
    public void The_same_code_again_loads_no_object_and_only_reloads_the_picture()
    {
        ui.Show("prof_star", Url);
        Frames();
        var effect = ui.profileAnimation;
        ui.Show("prof_star", Url2);
        Frames();
        Assert.Same(effect, ui.profileAnimation);
        Assert.Equal((1, Url2), (Effects, ui.shownUrl));
    }

    [Fact]
    public void One_effect_asked_twice_while_loading_and_again_once_shown_is_made_once()
    {
        // Counts runs of the template, which shows a second object even if it were removed again
        // before the final look at the container.
        var made = 0;
        QTLAddressable.RegisterTemplate("prof_counted", () =>
        {
            made++;
            var o = new SceneObject("counted", ui: true);
            o.AddComponent<ProfileAnimation>();
            return o;
        });
        ui.Show("prof_counted", Url);
        ui.Show("prof_counted", Url);
        Frames();
        ui.Show("prof_counted", Url2);
        Frames();
        Assert.Equal((1, 1, "prof_counted"), (made, Effects, ui.profileEffCode));
    }

    /// <summary>
    /// The rows fail at different points: no code at all, a code with no template, and a template
    /// whose object has no animation. A working effect is shown first, so the test also proves that
    /// the old effect and its address are cleared.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("prof_none")]
    [InlineData("prof_plain")]
    public void An_empty_unknown_or_lifeless_code_leaves_no_effect(string code)
    {
        ui.Show("prof_star", Url);
        Frames();
        ui.Show(code, "default");
        Frames();
        Assert.False(ui.isShowing());
        Assert.Equal(("", 0, ""), (ui.profileEffCode, Effects, ui.shownUrl));
    }

    /// <summary>
    /// Both calls come before any frame, so the first load is still pending when the second starts.
    /// A load that was not stopped would leave two effects or the wrong picture.
    /// </summary>
    [Fact]
    public void A_newer_show_stops_the_older_load_so_only_its_picture_is_shown()
    {
        ui.Show("prof_star", Url);
        ui.Show("prof_heart", Url2);
        Frames();
        Assert.Equal(("prof_heart", 1, Url2), (ui.profileEffCode, Effects, ui.shownUrl));
    }

    private sealed class Motions : IProfileAnimation
    {
        public readonly List<ProfileAnimationType> Played = new();
        public void Play(ProfileAnimationType type) => Played.Add(type);
    }

    /// <summary>
    /// The widget plays through the interface, so a recorder can stand in for a real effect. Of the
    /// five numbers cast to the enum three reach it, in the order they were asked; the others are
    /// dropped without an error.
    /// </summary>
    [Fact]
    public void Only_the_three_motions_are_played()
    {
        var motions = new Motions();
        ui.profileAnimation = motions;
        foreach (var t in new[] { 0, 1, 2, 3, 4 }) ui.PlayAnimation((ProfileAnimationType)t);
        Assert.Equal([ProfileAnimationType.Normal, ProfileAnimationType.Hi, ProfileAnimationType.Fever], motions.Played);
    }

    [Fact]
    public void Our_effects_play_the_motion_states_and_Hi_returns_to_Normal()
    {
        ui.Show("prof_flame", "");
        Frames();
        var animator = ui.container!.GetComponentInChildren<Animator>()!;
        Assert.Equal("Normal", animator.CurrentState.Name);
        ui.PlayAnimation(ProfileAnimationType.Fever);
        Frames();
        Assert.Equal("Fever", animator.CurrentState.Name);
        ui.PlayAnimation(ProfileAnimationType.Hi);
        // Forty frames make 0.8 seconds, long enough for Hi to play out. It ends in Normal,
        // although Fever was the state before it.
        Frames(40);
        Assert.Equal("Normal", animator.CurrentState.Name);
    }
}
