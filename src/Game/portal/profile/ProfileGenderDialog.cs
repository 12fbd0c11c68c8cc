/*
 * Lets the player pick one of two genders and hands the choice to the caller's handler. A caller
 * runs init, which marks the view dirty; the base class then rebuilds it in LateUpdate through
 * BuildContent. A press on a gender button goes to Choose, which reports through callback.Success
 * and raises the close flag, and the base removes the dialog in a later frame's Update. The close
 * button reports a cancel through callback.Fail instead.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>The gender dialog: a male and a female button, the current one shown on; a press reports "M" or "F" and closes.</summary>
public sealed class ProfileGenderDialog : QNDialog
{
    public Texture? okButton, backButton, profileGenderBackground;
    public Texture? profileGenderMaleOnButton, profileGenderMaleOffButton, profileGenderFemaleOnButton, profileGenderFemaleOffButton;
    public string myGender = "";

    public bool isDestory { get => isDestroy; set => isDestroy = value; }

    protected override string BackgroundName => "qn_profileGender_bg";
    protected override Texture? Background => profileGenderBackground;

    protected override void LoadTextures()
    {
        base.LoadTextures();
        okButton = ProfileTextures.Load(okButton, "qn_ok_btn");
        backButton = ProfileTextures.Load(backButton, "qn_profile_back");
        profileGenderBackground = ProfileTextures.Load(profileGenderBackground, BackgroundName);
        profileGenderMaleOnButton = ProfileTextures.Load(profileGenderMaleOnButton, "qn_profile_man_on");
        profileGenderMaleOffButton = ProfileTextures.Load(profileGenderMaleOffButton, "qn_profile_man_off");
        profileGenderFemaleOnButton = ProfileTextures.Load(profileGenderFemaleOnButton, "qn_profile_woman_on");
        profileGenderFemaleOffButton = ProfileTextures.Load(profileGenderFemaleOffButton, "qn_profile_woman_off");
    }

    public void init(string? curGender, QNEventHandler? handler)
    {
        EnsureTextures();
        myGender = curGender ?? "";
        callback = handler;
        // Lowers a close flag still waiting for Update, so a dialog started again right after
        // closing is not removed.
        Reopen();
    }

    /// <summary>
    /// Case is ignored, so "m" and "M" both match; the empty text kept for a null gender lights
    /// neither button.
    /// </summary>
    public bool IsMaleOn => myGender.ToLowerInvariant() == "m";
    public bool IsFemaleOn => myGender.ToLowerInvariant() == "f";

    /// <summary>Chooses a gender, as its button does.</summary>
    public void Choose(Constants.Gender gender)
    {
        myGender = gender.ToString();
        Redraw();
        callback?.Success?.Invoke(myGender);
        Close();
    }

    protected override void BuildContent(SceneObject frame, Vector2 size)
    {
        var top = CloseRow(frame, size, CancelAndClose) + 30;
        // The name travels with its texture, because Size looks up a fallback size under that name
        // when the texture is null.
        var (maleTex, maleName) = IsMaleOn ? (profileGenderMaleOnButton, "qn_profile_man_on") : (profileGenderMaleOffButton, "qn_profile_man_off");
        var (femaleTex, femaleName) = IsFemaleOn ? (profileGenderFemaleOnButton, "qn_profile_woman_on") : (profileGenderFemaleOffButton, "qn_profile_woman_off");
        var male = ProfileTextures.Size(maleTex, maleName);
        var female = ProfileTextures.Size(femaleTex, femaleName);
        // Between two stretching spaces: the row is centred.
        var left = (size.X - (male.X + 20 + female.X)) / 2;
        // At the fallback sizes, unscaled, left is (460 - 320) / 2 = 70, and the female button
        // runs from 240 to 390, again 70 from the rim.
        ImageButton("Male", frame.Transform, new Vector2(left, top), maleTex, maleName, () => Choose(Constants.Gender.M));
        ImageButton("Female", frame.Transform, new Vector2(left + male.X + 20, top), femaleTex, femaleName, () => Choose(Constants.Gender.F));
    }
}
