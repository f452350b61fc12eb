/*
 * Checks that the sand coil system gets its HUD, mode button, hand slots and drop point whether
 * the scene lacks them or already has them. The first test lets everything be created and then
 * calls Ensure again, which must add and restyle nothing. The second puts authored pieces in the
 * scene before the first frames and expects them to be bound and only completed. The third shows
 * that the target bar is the precondition for the rest.
 */
using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Game.Tests.Coils;

public class SandCoilHierarchyBuilderTests
{
    /// <summary>
    /// Counts the whole tree under each root, so a duplicate shows up wherever a second pass might
    /// put it.
    /// </summary>
    private static int CountNodes(Scene scene)
    {
        int n = 0;
        void Walk(Node node) { n++; foreach (var c in node.Children) Walk(c); }
        foreach (var r in scene.RootNodes) Walk(r);
        return n;
    }

    [Fact]
    public void The_builder_creates_the_missing_pieces_once_and_binds_them()
    {
        var (f, rig) = SandCoilSystemTests.Rig();
        using var _ = f;
        var s = rig.System;
        Assert.NotNull(s.toolSandHud);
        Assert.Equal("Fill", s.toolSandHud!.fillImage!.Node.Name);
        var modeLabel = s.modeSwitchButton!.Node.GetComponentInChildren<Label>(true)!;
        Assert.Equal("CARRY", modeLabel.Text);
        Assert.Equal(28f, modeLabel.FontSize);
        Assert.Same(rig.TouchControls, s.modeSwitchButton.Node.Parent);
        var modeRect = RectTransform.Of(s.modeSwitchButton.Node);
        // Anchors and pivot all lie on the corner (1, 0), so the offset (-40, 220) is measured
        // from that corner of the parent to the same corner of the button.
        Assert.Equal((new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 220f), new Vector2(160f, 70f)),
            (modeRect.AnchorMin, modeRect.AnchorMax, modeRect.Pivot, modeRect.AnchoredPosition, modeRect.SizeDelta));
        Assert.Equal(SandCoilHierarchyBuilder.HandPosCoilName, s.handPosCoil!.Name);
        Assert.Equal(new Vector3(0.65f, 0.65f, 0.65f), s.handPosCoil.LocalScale);
        Assert.Equal(new[] { "CoilSlot_0", "CoilSlot_1", "CoilSlot_2" }, s.coilHandSlots!.Select(n => n.Name));
        Assert.Equal(new Vector3(0f, 0.36f, 0.1f), s.coilHandSlots![2].LocalPosition);
        Assert.Same(rig.Cleaning.Eye, s.coilSpawnFront!.Parent);
        Assert.Same(rig.DropPoint, s.CoilDropPoint);
        Assert.Same(rig.PickDrop, s.PickDropButton);

        var amount = s.toolSandHud.amountText!;
        amount.FontSize = 99f; // an authored restyle must survive another pass
        int before = CountNodes(f.Scene);
        // The system has already been built once by now, so this is the repeated pass: the node
        // count must stay equal and the odd font size of 99 must remain.
        SandCoilHierarchyBuilder.Ensure(s);
        Assert.Equal(before, CountNodes(f.Scene));
        Assert.Equal(99f, amount.FontSize);
    }

    [Fact]
    public void Authored_pieces_are_reused_and_only_mended_where_they_lack_something()
    {
        Node? track = null, amountNode = null, pose = null, drop = null, mode = null;
        Image? fill = null;
        UiSprite? trackSprite = null;
        CoilRig? rig = null;
        var f = new GameFixture(scene =>
        {
            // Built without the rig's own drop point, so that the one made below is the only
            // candidate.
            rig = CoilRig.Build(scene, dropPoint: false);
            var barRect = rig.TargetBar.GetComponent<RectTransform>()!;
            barRect.SizeDelta = new Vector2(11f, 12f);
            var t = RectTransform.Create("FillTrack", rig.TargetBar);
            track = t.Node;
            trackSprite = UiSprite.CreateWhite("authored");
            t.Node.AddComponent<Image>().Sprite = trackSprite;
            fill = RectTransform.Create("Fill", t.Node).Node.AddComponent<Image>();
            amountNode = RectTransform.Create("AmountText", rig.TargetBar).Node;
            amountNode.AddComponent<Image>();
            // Nested one level below the hand, so the search has to go deeper than direct children
            // to find it.
            pose = new Node("hand pos coil", new Node("Deep", rig.Cleaning.Hand));
            drop = new Node("CoilDropPoint");
            // An inactive drop point must still be found and bound, or a second one would appear
            // beside it.
            drop.SetActive(false);
            var modeRect = RectTransform.Create(SandCoilHierarchyBuilder.ModeSwitchButtonName, rig.TouchControls);
            modeRect.SizeDelta = new Vector2(300f, 90f);
            mode = modeRect.Node;
            mode.AddComponent<Button>();
            // A label under another name than "Label": the button must take it over as its mode
            // label and not gain a second one.
            new Node("Caption", mode).AddComponent<Label>().Text = "MODE";
        });
        using var _ = f;
        f.Frames(2);
        Assert.Equal(new Vector2(11f, 12f), rig!.TargetBar.GetComponent<RectTransform>()!.SizeDelta); // has a FillTrack: layout kept
        Assert.Same(trackSprite, track!.GetComponent<Image>()!.Sprite);
        // The fill was authored without a sprite and with default settings, so these are the gaps
        // to be filled, whereas the track above keeps its own sprite.
        Assert.NotNull(fill!.Sprite);
        Assert.Equal(Image.ImageType.Filled, fill.Type);
        Assert.Equal(Image.FillMethods.Vertical, fill.FillMethod);
        // The authored amount node carried an image, which has to go before the node can serve as
        // the text line.
        Assert.Null(amountNode!.GetComponent<Image>());
        Assert.Same(pose, rig.System.handPosCoil);
        Assert.Null(rig.Cleaning.Hand.FindChild(SandCoilHierarchyBuilder.HandPosCoilName));
        Assert.Same(drop, rig.System.CoilDropPoint);
        Assert.Same(mode, rig.System.modeSwitchButton!.Node);
        Assert.Equal(new Vector2(300f, 90f), RectTransform.Of(mode!).SizeDelta);
        Assert.Null(mode!.FindChild("Label"));
        Assert.Same(mode.FindChild("Caption")!.GetComponent<Label>(), rig.System.modeSwitchLabel);
    }

    [Fact]
    public void Without_a_target_bar_nothing_is_built_or_bound()
    {
        CoilRig? rig = null;
        var f = new GameFixture(scene =>
        {
            rig = CoilRig.Build(scene);
            // The bar is looked up by name, so renaming it is enough to make it missing; the
            // button and the hand slots, which do not sit under it, must then be left out too.
            rig.TargetBar.Name = "Elsewhere";
        });
        using var _ = f;
        f.Frames(1);
        Assert.Null(rig!.System.toolSandHud);
        Assert.Null(rig.System.modeSwitchButton);
        Assert.Null(rig.Cleaning.Hand.FindChild(SandCoilHierarchyBuilder.CoilHandSlotsName));
    }
}
