/*
 * Runs the player's profile from first creation to the card shown on the menu, with the stored
 * settings as the link between the two. Start wires the picture buttons, restores the saved
 * pictures, then shows either the card or the creation panel. Picking a flag or avatar stores it
 * at once, while name and age are stored only by the final submit, which also marks the profile as
 * made. The card is filled from the stored values and not from the input fields, so anything to be
 * shown must be written first.
 */
using System.Globalization;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;

using Grindle.Wiring;

namespace Grindle.FrontEnd;

/// <summary>
/// The player profile: a three-step creation flow (flag, bio, avatar) kept in the stored settings, and the
/// profile card on the menu. The first frame restores the saved flag and avatar, and opens the creation panel
/// only while no profile exists.
/// </summary>
public sealed class ProfileManagement : Component
{
    public static ProfileManagement? Instance => ContextInstance.Get<ProfileManagement>();

    public Label? displayName;
    public Label? displayAge;
    public Image? displayAvatar;

    /// <summary>The chosen flag on the profile card (the player picked it, so the card shows it too).</summary>
    public Image? displayFlag;
    public Node? profilePanelParent, flagPanel, bioPanel, avatarPanel;
    public string defalutName = "Player001";
    public int defalutAge = 25;
    public InputField? nameInput, ageInput;
    public AudioSource? btnClickSFX;
    public Image? flagPreview;
    public readonly List<UiSprite> flagOptions = new();
    /// <summary>
    /// Matched to flagOptions by position: button i picks option i. A null entry is skipped but
    /// still holds its place.
    /// </summary>
    public readonly List<ProfileButtonSelector?> flagProfileButtonSelector = new();
    public Image? avatarPreview;
    public readonly List<UiSprite> avatarOptions = new();
    public readonly List<ProfileButtonSelector?> avatarProfileButtonSelector = new();

    /// <summary>
    /// Set in Start from the stored mark, and again when the final submit succeeds in writing the
    /// profile.
    /// </summary>
    public bool isProfileComplete { get; private set; }

    /// <summary>
    /// Registered in Awake, ahead of Start, and given up in OnDestroy only if this instance still
    /// holds the slot.
    /// </summary>
    protected override void Awake() => ContextInstance.Set(this);

    protected override void OnDestroy()
    {
        ContextInstance.Release(this);
    }

    protected override void Start()
    {
        for (int i = 0; i < flagProfileButtonSelector.Count; i++)
        {
            // A for loop's variable is shared by its lambdas, so without this copy a click on any
            // button would pass the final count instead of the button's own position.
            int index = i;
            flagProfileButtonSelector[i]?.SetButtonAction(() => SelectFlag(index));
        }
        for (int i = 0; i < avatarProfileButtonSelector.Count; i++)
        {
            int index = i;
            avatarProfileButtonSelector[i]?.SetButtonAction(() => SelectAvatar(index));
        }

        // Restore the saved choices rather than resetting them to the first picture.
        SelectFlag(StoredProfile.ReadPictureIndex(StoredProfile.FlagKey, flagOptions.Count));
        // Restoring takes the same path as a click, so it also updates the preview and highlight
        // and writes the index back.
        SelectAvatar(StoredProfile.ReadPictureIndex(StoredProfile.AvatarKey, avatarOptions.Count));

        // A missing key reads as 0, so a first run goes to creation. Flag and avatar keys may
        // already be stored by then; only this mark tells a finished profile from one left
        // halfway.
        if (Prefs.GetInt(StoredProfile.ProfileMadeKey, 0) == 1)
        {
            isProfileComplete = true;
            LoadAndShowProfile();
            profilePanelParent?.SetActive(false);
        }
        else
        {
            isProfileComplete = false;
            ShowProfilePanel();
        }

        if (nameInput is not null)
        {
            nameInput.CharacterLimit = StoredProfile.NameLimit;
            nameInput.Text = StoredProfile.SafeName(defalutName);
        }
        if (ageInput is not null) ageInput.Text = defalutAge.ToString(CultureInfo.InvariantCulture);
    }

    public void SelectFlag(int index) =>
        Select(index, flagOptions, flagPreview, flagProfileButtonSelector, StoredProfile.FlagKey);

    public void SelectAvatar(int index) =>
        Select(index, avatarOptions, avatarPreview, avatarProfileButtonSelector, StoredProfile.AvatarKey);

    /// <summary>
    /// Shared by flag and avatar, which differ only in the lists, preview and key passed in. With
    /// no options it returns before anything is stored or played.
    /// </summary>
    private void Select(int index, List<UiSprite> options, Image? preview, List<ProfileButtonSelector?> buttons, string key)
    {
        if (options.Count == 0) return;
        // The checked index replaces the requested one for the preview, the stored value and the
        // highlight, so the three agree.
        index = StoredProfile.CheckedIndex(key, index, options.Count);
        if (preview is not null) preview.Sprite = options[index];
        Prefs.SetInt(key, index);
        Prefs.Save();
        PlayClick();
        foreach (var b in buttons) b?.SetSelectedLayer(false);
        // There may be fewer buttons than options: with 8 buttons, index 9 still sets the picture
        // but highlights none.
        if (index < buttons.Count) buttons[index]?.SetSelectedLayer(true);
    }

    /// <summary>The creation panel, at the flag step.</summary>
    public void ShowProfilePanel()
    {
        profilePanelParent?.SetActive(true);
        flagPanel?.SetActive(true);
        bioPanel?.SetActive(false);
        avatarPanel?.SetActive(false);
        PlayClick();
    }

    public void OnFlagConfirm()
    {
        SwitchPanel(true, false, false);
        PlayClick();
    }

    /// <summary>Bio step → back to the flag step; what was typed stays in the fields.</summary>
    public void OnBioBack()
    {
        SwitchPanel(false, true, false);
        PlayClick();
    }

    /// <summary>Avatar step → back to the bio step.</summary>
    public void OnAvatarBack()
    {
        SwitchPanel(true, false, false);
        PlayClick();
    }

    public void OnSaveBio()
    {
        SwitchPanel(false, false, true);
        PlayClick();
    }

    public void OnFinalSubmit()
    {
        // The values and the mark are written before LoadAndShowProfile, which reads them back
        // from storage; called earlier, it would show the old profile.
        Prefs.SetString(StoredProfile.NameKey, StoredProfile.SafeName(nameInput?.Text));
        // Age is kept as the typed text, or empty with no field, and becomes a number only when
        // read, with defalutAge passed along.
        Prefs.SetString(StoredProfile.AgeKey, ageInput?.Text ?? "");
        Prefs.SetInt(StoredProfile.ProfileMadeKey, 1);
        Prefs.Save();
        isProfileComplete = true;
        LoadAndShowProfile();
        SwitchPanel(false, false, false);
        profilePanelParent?.SetActive(false);
        PlayClick();
    }

    public void LoadAndShowProfile()
    {
        if (displayName is not null) displayName.Text = "Name: " + StoredProfile.ReadName();
        if (displayAge is not null) displayAge.Text = "Age: " + StoredProfile.ReadAge(defalutAge).ToString(CultureInfo.InvariantCulture);
        // The count check keeps an empty list from being indexed, leaving the picture as it was.
        if (displayAvatar is not null && avatarOptions.Count > 0)
            displayAvatar.Sprite = avatarOptions[StoredProfile.ReadPictureIndex(StoredProfile.AvatarKey, avatarOptions.Count)];
        if (displayFlag is not null && flagOptions.Count > 0)
        {
            displayFlag.Sprite = flagOptions[StoredProfile.ReadPictureIndex(StoredProfile.FlagKey, flagOptions.Count)];
            displayFlag.Enabled = true;
        }
        SwitchPanel(false, false, false);
    }

    public void StartProfileCreation() => SwitchPanel(true, false, false);

    /// <summary>
    /// The order is bio, flag, avatar, not the order of the steps: (true, false, false) shows bio
    /// and (false, true, false) shows flag. The parent panel is left alone, so callers open or
    /// close it themselves.
    /// </summary>
    private void SwitchPanel(bool bio, bool flag, bool avatar)
    {
        bioPanel?.SetActive(bio);
        flagPanel?.SetActive(flag);
        avatarPanel?.SetActive(avatar);
    }

    private void PlayClick()
    {
        if (btnClickSFX is not null && btnClickSFX.IsActiveAndEnabled) btnClickSFX.Play();
    }
}
