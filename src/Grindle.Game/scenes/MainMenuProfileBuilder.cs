/*
 * Builds the menu's profile UI in two passes that must run in order. BuildCard places a card with
 * placeholder text on the main panel; Build then looks that card up by name under the canvas, adds
 * a ProfileManagement there and hands it the card's labels and images. Build goes on to create the
 * flag, bio and avatar steps, which fill the same box, and connects their buttons to that
 * component's methods. Grid lays out the picture choices for the flag and avatar steps and appends
 * one selector per picture to the lists it is given.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>The menu's profile: the card on the main panel and the creation flow (flag, bio, avatar steps).</summary>
internal static class MainMenuProfileBuilder
{
    /// <summary>
    /// Build finds the card by this name, and MainMenuScene looks it up with the same text as a
    /// literal, so a new value has to be changed there too.
    /// </summary>
    public const string Card = "Profile Card";

    /// <summary>
    /// The child names "Name", "Age", "Avatar" and "Flag" are a contract with Build, which fetches
    /// each by name; renaming one here breaks the lookup there.
    /// </summary>
    public static void BuildCard(FrontEndUi ui, Node main)
    {
        // Below the medium rectangle, which owns the top right corner.
        var card = FrontEndUi.Rect(main, Card, new(1f, 1f), new(-60f, -340f), new(520f, 150f), new(1f, 1f));
        var img = ui.Panel(card, FrontEndUi.PanelColor);
        // No click handler is attached here: the scene adds one after Build has returned, because
        // it needs the ProfileManagement to decide whether to open the flow.
        card.Node.AddComponent<Button>().TargetGraphic = img;
        var ring = FrontEndUi.Rect(card.Node, "Avatar Ring", new(0f, 0.5f), new(20f, 0f), new(118f, 118f), new(0f, 0.5f));
        ui.Panel(ring, FrontEndUi.Accent, rounded: true).RaycastTarget = false;
        ui.Picture(ring.Node, "Avatar", FrontEndArt.Avatar(0), new(0.5f, 0.5f), Vector2.Zero, new(108f, 108f));
        // With the pivot on the left edge, x = 160 is where the text starts, 22 units past the
        // ring, which ends at 20 + 118 = 138.
        FrontEndUi.Text(card.Node, "Name", "New player", 36f, new(0f, 0.5f), new(160f, 22f), new(340f, 50f), bold: true, align: Label.TextAlignment.Left)
            .Node.GetComponent<RectTransform>()!.Pivot = new(0f, 0.5f);
        FrontEndUi.Text(card.Node, "Age", "No profile yet", 28f, new(0f, 0.5f), new(160f, -28f), new(260f, 40f), color: FrontEndUi.Muted, align: Label.TextAlignment.Left)
            .Node.GetComponent<RectTransform>()!.Pivot = new(0f, 0.5f);
        // The chosen flag, bottom right of the card; hidden until a profile is made.
        var flag = ui.Picture(card.Node, "Flag", null, new(1f, 0f), new(-20f, 20f), new(84f, 56f));
        RectTransform.Of(flag.Node).Pivot = new(1f, 0f);
        // Only the image is switched off; the node stays active under the card.
        flag.Enabled = false;
    }

    /// <summary>
    /// Needs the card from BuildCard already under the canvas, since the lookup result is used
    /// without a null check.
    /// </summary>
    public static ProfileManagement Build(FrontEndUi ui, Node canvas, AudioSource click)
    {
        var card = canvas.FindDeep(Card)!;
        // Sits on the canvas rather than on the profile panel, so hiding that panel does not
        // deactivate it.
        var profile = canvas.AddComponent<ProfileManagement>();
        profile.btnClickSFX = click;
        profile.displayName = card.FindChild("Name")!.GetComponent<Label>();
        profile.displayAge = card.FindChild("Age")!.GetComponent<Label>();
        // A deep search, because the avatar picture is nested inside the ring while the other
        // three are direct children of the card.
        profile.displayAvatar = card.FindDeep("Avatar")!.GetComponent<Image>();
        profile.displayFlag = card.FindChild("Flag")!.GetComponent<Image>();

        var parent = FrontEndUi.Fill(canvas, FrontEndNodeNames.ProfilePanel).Node;
        UiLayers.OwnLayer(parent);
        ui.Backdrop(parent, "Dim");
        // Narrow enough to keep clear of the medium rectangle in the top right corner.
        var box = FrontEndUi.Rect(parent, "Card", new(0.5f, 0.5f), Vector2.Zero, new(1140f, 760f));
        ui.Panel(box, FrontEndUi.PanelColor);
        UiKit.FitSafeArea(box);
        FrontEndUi.Text(box.Node, "Heading", "Make your profile", 54f, new(0.5f, 1f), new(0f, -60f), new(1100f, 70f), bold: true);
        profile.profilePanelParent = parent;

        // Both option lists must be filled before the Grid calls below, which create one slot per
        // entry.
        for (int i = 0; i < FrontEndArt.FlagCount; i++) profile.flagOptions.Add(FrontEndArt.Flag(i));
        for (int i = 0; i < FrontEndArt.AvatarCount; i++) profile.avatarOptions.Add(FrontEndArt.Avatar(i));

        // Step 1: the flag.
        var flag = FrontEndUi.Fill(box.Node, FrontEndNodeNames.FlagPanel).Node;
        FrontEndUi.Text(flag, "Hint", "Step 1 of 3 · pick your flag", 30f, new(0.5f, 1f), new(0f, -130f), new(1100f, 40f), color: FrontEndUi.Muted);
        // The preview sits between the hint and the grid, clear of both.
        profile.flagPreview = ui.Picture(flag, "Preview", null, new(0.5f, 1f), new(0f, -185f), new(130f, 86f));
        Grid(ui, flag, profile.flagOptions, profile.flagProfileButtonSelector, new(168f, 112f), "Flag", 0f);
        ui.Button(flag, FrontEndNodeNames.FlagNext, "Next", new(0.5f, 0f), new(0f, 70f), new(300f, 90f), FrontEndUi.Accent, profile.OnFlagConfirm, 38f);
        profile.flagPanel = flag;

        // Step 2: name and age.
        var bio = FrontEndUi.Fill(box.Node, FrontEndNodeNames.BioPanel).Node;
        FrontEndUi.Text(bio, "Hint", "Step 2 of 3 · who are you?", 30f, new(0.5f, 1f), new(0f, -130f), new(1100f, 40f), color: FrontEndUi.Muted);
        FrontEndUi.Text(bio, "Name Caption", "Name", 30f, new(0.5f, 0.5f), new(-330f, 110f), new(200f, 40f), bold: true, align: Label.TextAlignment.Left);
        profile.nameInput = ui.Field(bio, "Name Input", "Your name", new(0.5f, 0.5f), new(60f, 110f), new(640f, 80f));
        FrontEndUi.Text(bio, "Age Caption", "Age", 30f, new(0.5f, 0.5f), new(-330f, -10f), new(200f, 40f), bold: true, align: Label.TextAlignment.Left);
        profile.ageInput = ui.Field(bio, "Age Input", "Age", new(0.5f, 0.5f), new(60f, -10f), new(640f, 80f));
        profile.ageInput.ContentType = InputField.ContentKind.IntegerNumber;
        profile.ageInput.CharacterLimit = 3;
        ui.Button(bio, FrontEndNodeNames.BioBack, "Back", new(0.5f, 0f), new(-170f, 70f), new(300f, 90f), FrontEndUi.Secondary, profile.OnBioBack, 38f);
        ui.Button(bio, FrontEndNodeNames.BioNext, "Next", new(0.5f, 0f), new(170f, 70f), new(300f, 90f), FrontEndUi.Accent, profile.OnSaveBio, 38f);
        profile.bioPanel = bio;

        // Step 3: the avatar.
        var avatar = FrontEndUi.Fill(box.Node, FrontEndNodeNames.AvatarPanel).Node;
        FrontEndUi.Text(avatar, "Hint", "Step 3 of 3 · pick your astronaut", 30f, new(0.5f, 1f), new(0f, -130f), new(1100f, 40f), color: FrontEndUi.Muted);
        profile.avatarPreview = ui.Picture(avatar, "Preview", null, new(0.5f, 1f), new(0f, -178f), new(96f, 96f));
        Grid(ui, avatar, profile.avatarOptions, profile.avatarProfileButtonSelector, new(120f, 120f), "Avatar", -20f);
        ui.Button(avatar, FrontEndNodeNames.AvatarBack, "Back", new(0.5f, 0f), new(-170f, 70f), new(300f, 90f), FrontEndUi.Secondary, profile.OnAvatarBack, 38f);
        ui.Button(avatar, FrontEndNodeNames.AvatarDone, "Done", new(0.5f, 0f), new(170f, 70f), new(300f, 90f), FrontEndUi.Accent, profile.OnFinalSubmit, 38f);
        profile.avatarPanel = avatar;

        // The flag step stays active inside the hidden parent, so showing the parent for the first
        // time starts at step 1.
        bio.SetActive(false);
        avatar.SetActive(false);
        parent.SetActive(false);
        return profile;
    }

    /// <summary>Two rows of picture buttons with a highlight ring each.</summary>
    private static void Grid(FrontEndUi ui, Node parent, List<UiSprite> pictures, List<ProfileButtonSelector?> selectors, Vector2 cell, string kind, float yOffset)
    {
        // Rounds up so an odd count puts the extra picture in the first row: 7 pictures give rows
        // of 4 and 3. An empty list gives 0, but the loop with the division by it then never runs.
        int perRow = (pictures.Count + 1) / 2;
        float gap = 24f;
        float width = perRow * cell.X + (perRow - 1) * gap;
        for (int i = 0; i < pictures.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Centres a full row around x = 0. Four flags 168 wide span 4 × 168 + 3 × 24 = 744, so
            // their centres fall at -288, -96, 96 and 288. A shorter second row keeps the same
            // columns and is not centred.
            var pos = new Vector2(-width / 2f + cell.X / 2f + col * (cell.X + gap), -20f - row * (cell.Y + gap) + cell.Y / 2f);
            // The slot is 14 units larger than the picture, leaving a 7-unit rim on each side
            // where the highlight shows.
            var slot = FrontEndUi.Rect(parent, $"{kind} {i}", new(0.5f, 0.5f), pos + new Vector2(0f, -10f + yOffset), cell + new Vector2(14f, 14f));
            // Created before the picture so that it draws beneath it; added later, it would cover
            // the picture when selected.
            var ring = FrontEndUi.Fill(slot.Node, "Selected");
            ui.Panel(ring, FrontEndUi.Accent).RaycastTarget = false;
            ring.Node.SetActive(false);
            var pic = FrontEndUi.Rect(slot.Node, "Picture", new(0.5f, 0.5f), Vector2.Zero, cell);
            var img = pic.Node.AddComponent<Image>();
            img.Sprite = pictures[i];
            var button = pic.Node.AddComponent<Button>();
            button.TargetGraphic = img;
            var selector = slot.Node.AddComponent<ProfileButtonSelector>();
            selector.selectedLayer = ring.Node;
            selector.buttonForAction = button;
            // Appended in picture order, so with a list that starts empty selector i belongs to
            // pictures[i].
            selectors.Add(selector);
        }
    }
}
