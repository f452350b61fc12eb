/*
 * Runs the real main menu scene to check how a player profile is created, shown and read back. The
 * creation flow goes from flag to bio to avatar, and Done writes the choices to Prefs and closes
 * the panel. Tests drive it by raising button events and then compare ProfileManagement's labels
 * and sprites with the stored keys. Stored values have to be written after the fixture exists and
 * before the scene loads, since the menu takes them up while it starts.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.FrontEnd;

public class ProfileTests
{
    /// <summary>
    /// Looks in the engine context that is current, so a fixture must be alive. A wrong name gives
    /// null here and fails at the caller's first use of it.
    /// </summary>
    private static Node Find(string name) => EngineContext.Current.Scenes.FindByName(name)!;

    /// <summary>
    /// Raises the click event directly, with no pointer input, so it doesn't show that the button
    /// is visible or can be reached.
    /// </summary>
    private static void Click(string name) => Find(name).GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void A_fresh_store_opens_the_flow_at_the_flag_step_and_the_three_steps_make_the_profile()
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(1);
        var profile = ProfileManagement.Instance!;
        Assert.True(Find(FrontEndNodeNames.FlagPanel).ActiveInHierarchy);
        Assert.False(profile.isProfileComplete);
        // These are the defaults offered when nothing is stored; the age is left alone below and
        // so is saved as "25".
        Assert.Equal(("Player001", "25"), (profile.nameInput!.Text, profile.ageInput!.Text));

        Find("Flag 3").GetComponent<ProfileButtonSelector>()!.buttonForAction!.OnClick.Invoke();
        Click(FrontEndNodeNames.FlagNext);
        Assert.True(Find(FrontEndNodeNames.BioPanel).ActiveInHierarchy);
        // An empty name is allowed: it doesn't block the next step, is stored as an empty string
        // and leaves the card showing just "Name: ".
        profile.nameInput.Text = "";
        Click(FrontEndNodeNames.BioNext);
        Find("Avatar 5").GetComponent<ProfileButtonSelector>()!.buttonForAction!.OnClick.Invoke();
        Click(FrontEndNodeNames.AvatarDone);

        Assert.False(Find(FrontEndNodeNames.ProfilePanel).ActiveSelf);
        Assert.Equal((1, "", "25", 3, 5), (Prefs.GetInt("ProfileMade"), Prefs.GetString("UserName"), Prefs.GetString("UserAge"), Prefs.GetInt("SavedFlagIndex"), Prefs.GetInt("SavedAvatarIndex")));
        Assert.Equal("Name: ", profile.displayName!.Text);
        Assert.Same(profile.avatarOptions[5], profile.displayAvatar!.Sprite);
    }

    [Fact]
    public void Back_on_the_bio_and_avatar_steps_returns_one_step_keeping_what_was_chosen_and_the_card_shows_the_flag()
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(1);
        var profile = ProfileManagement.Instance!;
        Find("Flag 2").GetComponent<ProfileButtonSelector>()!.buttonForAction!.OnClick.Invoke();
        Click(FrontEndNodeNames.FlagNext);
        profile.nameInput!.Text = "Ana";
        // (step clicked Back on, step it must show)
        (string Back, string Shows)[] steps = [(FrontEndNodeNames.BioBack, FrontEndNodeNames.FlagPanel), (FrontEndNodeNames.AvatarBack, FrontEndNodeNames.BioPanel)];
        // The first pass starts on the bio step, goes back to the flag step and forward again. The
        // second goes on to the avatar step and back to bio. Both passes therefore end on the bio
        // step, which the clicks after the loop rely on.
        foreach (var (back, shows) in steps)
        {
            if (back == FrontEndNodeNames.AvatarBack) Click(FrontEndNodeNames.BioNext);
            Click(back);
            // Checks all three panels, so a step left open behind the right one fails as well.
            foreach (var step in new[] { FrontEndNodeNames.FlagPanel, FrontEndNodeNames.BioPanel, FrontEndNodeNames.AvatarPanel })
                Assert.Equal(step == shows, Find(step).ActiveInHierarchy);
            if (shows == FrontEndNodeNames.FlagPanel) Click(FrontEndNodeNames.FlagNext);
        }
        Assert.Equal("Ana", profile.nameInput.Text);
        Click(FrontEndNodeNames.BioNext);
        Click(FrontEndNodeNames.AvatarDone);
        // The flag chosen before both trips back and the name typed between them must reach the
        // store unchanged.
        Assert.Equal(("Ana", 2), (Prefs.GetString("UserName"), Prefs.GetInt("SavedFlagIndex")));
        Assert.True(profile.displayFlag!.Enabled);
        Assert.Same(profile.flagOptions[2], profile.displayFlag.Sprite);
    }

    [Fact]
    public void An_existing_profile_keeps_its_flag_and_avatar_and_opens_no_creation_panel()
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        // ProfileMade set to 1 marks the profile as finished, which keeps the creation panel
        // closed.
        Prefs.SetInt("ProfileMade", 1);
        Prefs.SetString("UserName", "Vera");
        Prefs.SetInt("SavedFlagIndex", 4);
        Prefs.SetInt("SavedAvatarIndex", 7);
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(2);
        var profile = ProfileManagement.Instance!;
        Assert.True(profile.isProfileComplete);
        Assert.False(Find(FrontEndNodeNames.ProfilePanel).ActiveSelf);
        // Loading must not write default indexes over the stored ones.
        Assert.Equal((4, 7), (Prefs.GetInt("SavedFlagIndex"), Prefs.GetInt("SavedAvatarIndex")));
        Assert.Same(profile.avatarOptions[7], profile.displayAvatar!.Sprite);
        Assert.Same(profile.flagOptions[4], profile.flagPreview!.Sprite);
        Assert.Equal("Name: Vera", profile.displayName!.Text);
    }

    public static TheoryData<string, Action, Func<bool>> BadStoredData => new()
    {
        { "long name", () => Prefs.SetString("UserName", new string('x', 500) + "\n\u0007"), () => ProfileManagement.Instance!.displayName!.Text == "Name: " + new string('x', StoredProfile.NameLimit) },
        { "control characters", () => Prefs.SetString("UserName", "A\u0000b\u001bc"), () => ProfileManagement.Instance!.displayName!.Text == "Name: Abc" },
        { "age no number", () => Prefs.SetString("UserAge", "twelve"), () => ProfileManagement.Instance!.displayAge!.Text == "Age: 25" },
        { "avatar index too big", () => Prefs.SetInt("SavedAvatarIndex", 99), () => ProfileManagement.Instance!.displayAvatar!.Sprite == ProfileManagement.Instance.avatarOptions[0] },
        { "flag index negative", () => Prefs.SetInt("SavedFlagIndex", -3), () => ProfileManagement.Instance!.flagPreview!.Sprite == ProfileManagement.Instance.flagOptions[0] },
        { "flag index of another type", () => Prefs.SetString("SavedFlagIndex", "two"), () => ProfileManagement.Instance!.flagPreview!.Sprite == ProfileManagement.Instance.flagOptions[0] },
        { "volume above 1", () => Prefs.SetFloat("MusicVolume", 7f), () => AudioManager.Instance!.MusicVolume == 1f },
        { "volume NaN", () => Prefs.SetFloat("SoundVolume", float.NaN), () => AudioManager.Instance!.SoundVolume == 1f },
        { "volume of another type", () => Prefs.SetString("MusicVolume", "loud"), () => AudioManager.Instance!.MusicVolume == 1f },
    };

    [Theory]
    [MemberData(nameof(BadStoredData))]
    public void Bad_stored_data_becomes_a_sane_value_with_a_warning(string why, Action store, Func<bool> sane)
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        Prefs.SetInt("ProfileMade", 1);
        // Has to come before the load, so that the menu meets the bad value while starting up.
        store();
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(2);
        Assert.True(sane(), why);
        // The repair must not be silent: at least one warning has to be logged.
        Assert.NotEmpty(f.Messages(LogLevel.Warning));
    }
}
