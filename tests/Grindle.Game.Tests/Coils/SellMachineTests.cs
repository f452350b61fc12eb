/*
 * Checks the machine that buys deposited coils: crediting them, counting weight and total up on
 * its screen, paying out, running the fan and pile fade, and offering the SELL button when aimed
 * at. Rig builds the whole scene around a CoilRig, and most tests credit coils straight through
 * HandleCoilDeposited, call TrySell and step frames until OnSellCompleted. Payment happens when a
 * sale starts, while the fan only delays its end, so cash is asserted before RunSale. The last
 * test uses real picked and dropped coils to cover one that lands in mid-sale.
 */
using System.Numerics;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Coils;

public class SellMachineTests
{
    /// <summary>
    /// The coil rig plus a cash bar, a machine screen with its three lines, a pile under the drop point, a
    /// fan effect, and the physical sell button 5 m straight ahead of the eye with a crate in front of it.
    /// </summary>
    internal sealed class Rig : IDisposable
    {
        /// <summary>
        /// These fields are filled by Start, mostly inside its scene callback, so a Rig made with
        /// new alone is not usable.
        /// </summary>
        public GameFixture F = null!;
        public CoilRig Coils = null!;
        public SandSellMachine Machine = null!;
        public CashRewardHud Cash = null!;
        public Node Button = null!;
        public MeshRenderer Pile = null!;
        public Label Rate = null!, Weight = null!, Total = null!;
        public int Completed;

        /// <summary>
        /// The order matters: CoilRig comes first because the HUD, the drop point and the touch
        /// controls come from it, and the machine is added last, when everything it looks for
        /// exists. configure runs on the machine before it joins the scene, so changed settings are
        /// in place before its first frame.
        /// </summary>
        public static Rig Start(Action<SandSellMachine>? configure = null)
        {
            var r = new Rig();
            r.F = new GameFixture(scene =>
            {
                r.Coils = CoilRig.Build(scene);
                var hud = scene.FindByName("HUD")!;
                r.Cash = GameplayEconomyContent.BuildCashBar(hud);

                // The screen and its three lines carry the names from the machine's own constants;
                // nothing here hands them to the machine directly.
                var screen = Canvas.CreateScreenCanvas(SandSellMachine.ScreenName);
                r.Rate = Line(screen.Node, SandSellMachine.RateLabelName);
                r.Weight = Line(screen.Node, SandSellMachine.WeightLabelName);
                r.Total = Line(screen.Node, SandSellMachine.TotalLabelName);

                var lit = Shader.Find(ShaderNames.Lit)!;
                var pile = scene.CreateNode("SandPile", r.Coils.DropPoint);
                pile.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.5f, 0.2f, 8, Color.White);
                r.Pile = pile.AddComponent<MeshRenderer>();
                // The pile gets a material of its own, so fading its alpha does not touch the
                // other objects built with the Lit shader.
                r.Pile.SharedMaterial = new Material(lit) { Color = new Color(0.8f, 0.6f, 0.3f, 1f) };
                var fan = scene.CreateNode("Fan Particle WhirlwindSides", r.Coils.DropPoint);
                fan.AddComponent<ParticleSystem>();

                r.Button = scene.CreateNode("Sell button");
                r.Button.Position = new Vector3(0f, 1.6f, 0f);
                r.Button.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.3f, 0.3f, 0.1f), Color.White);
                r.Button.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit);
                r.Button.AddComponent<Outline>();

                var crate = scene.CreateNode("Crate");
                // Stands between the eye, which the aiming test puts at z = -5, and the button at
                // z = 0, so a plain ray would hit the crate first.
                crate.Position = new Vector3(0f, 1.6f, -2f);
                crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

                var machine = new SandSellMachine();
                configure?.Invoke(machine);
                r.Machine = machine;
                scene.CreateNode("Sand Sell Machine").AddComponent(machine);
            });
            // Subscribed before the first frame so that no completed sale can be missed by the
            // count.
            r.Machine.OnSellCompleted += () => r.Completed++;
            r.F.Frames(1);
            return r;
        }

        private static Label Line(Node screen, string name) => RectTransform.Create(name, screen).Node.AddComponent<Label>();

        /// <summary>
        /// Clones a coil without the coil system, so it never appears in the system's own lists.
        /// </summary>
        public SandCoil Coil()
        {
            var node = Node.Instantiate(Coils.Template);
            return node.GetComponent<SandCoil>()!;
        }

        /// <summary>
        /// Credits coils as if they had just landed, skipping the flight. The count-up and the
        /// pile's fade-in still need frames afterwards.
        /// </summary>
        public void Credit(int n)
        {
            for (int i = 0; i < n; i++) Machine.HandleCoilDeposited(Coil());
        }

        /// <summary>Runs frames until the sale ends; returns the game time it took.</summary>
        public float RunSale()
        {
            float t0 = Time.TimeSinceStart;
            int before = Completed;
            // 400 frames are about 6.7 s, well over the 3 s limit of the fan, so reaching the cap
            // means the sale never ended and the assertion below fails. A sale must already be
            // running when this is called.
            for (int i = 0; i < 400 && Completed == before; i++) F.Frames(1);
            Assert.Equal(before + 1, Completed);
            return Time.TimeSinceStart - t0;
        }

        public Node SellUi => Machine.SellUiButton!.Node;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// A coil counts as 5 kg at 0.5$ per kg, so 2.5$. Halves round to the even number: one coil
    /// pays 2, three coils (7.5) pay 8 and five (12.5) pay 12. The screen must show the same
    /// rounded figure that is paid.
    /// </summary>
    [Theory]
    [InlineData(1, "weight 5kg", "Total Amount 2$", 2)]
    [InlineData(2, "weight 10kg", "Total Amount 5$", 5)]
    [InlineData(3, "weight 15kg", "Total Amount 8$", 8)]
    [InlineData(4, "weight 20kg", "Total Amount 10$", 10)]
    [InlineData(5, "weight 25kg", "Total Amount 12$", 12)]
    public void A_sale_shows_weight_and_the_total_it_pays_pays_it_and_empties_the_machine(int coils, string weight, string total, int paid)
    {
        using var r = Rig.Start();
        Assert.Equal("Rate 0.5$ KG", r.Rate.Text);
        Assert.Equal("weight 0kg", r.Weight.Text);
        r.Machine.TrySell(); // nothing credited: nothing happens
        Assert.False(r.Machine.IsSelling);

        r.Credit(coils);
        // One second is enough for the numbers to finish counting and for the pile to become fully
        // opaque.
        r.F.Frames(60);
        Assert.Equal(weight, r.Weight.Text);
        Assert.Equal(total, r.Total.Text);
        Assert.True(r.Pile.Enabled);
        Assert.Equal(1f, r.Machine.PileAlpha);

        r.Machine.TrySell();
        // No frame has run since TrySell: the money is paid and the screen reset at the start of
        // the sale, not when the fan stops.
        Assert.Equal(paid, r.Cash.Balance);
        Assert.True(r.Machine.IsSelling);
        Assert.Equal("weight 0kg", r.Weight.Text);
        Assert.Equal("Total Amount 0$", r.Total.Text);
        Assert.True(r.Machine.fanParticle!.Node.ActiveSelf);
        // Neither this coil nor the second press may add to the running sale; the balance, Sales
        // and CashPaid all stay at one payment.
        r.Machine.HandleCoilDeposited(r.Coil()); // arrives during the sale
        r.Machine.TrySell();                      // a press during the sale
        Assert.Equal(paid, r.Cash.Balance);

        r.RunSale();
        Assert.False(r.Machine.IsSelling);
        Assert.False(r.Machine.fanParticle.Node.ActiveSelf);
        Assert.Equal(1, r.Completed);
        Assert.Equal(1, r.Machine.Sales);
        Assert.Equal(paid, r.Machine.CashPaid);
    }

    /// <summary>
    /// 2.96 lies close enough to 3 to be written whole, while 7.44 keeps one decimal and becomes
    /// 7.4. A trailing ".0" is not shown.
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(12.5f, "12.5")]
    [InlineData(2.96f, "3")]
    [InlineData(0.4f, "0.4")]
    [InlineData(0f, "0")]
    [InlineData(7.44f, "7.4")]
    [InlineData(2.5f, "2.5")]
    public void Numbers_are_written_whole_when_near_a_whole_number_else_with_one_decimal(float v, string expected) =>
        Assert.Equal(expected, SandSellMachine.FormatNum(v));

    [Fact]
    public void A_second_coil_during_the_count_up_continues_from_the_numbers_on_screen()
    {
        using var r = Rig.Start();
        r.Credit(1);
        // A third of a second, so the count is caught on its way between 0 and 5.
        r.F.Frames(20);
        float midWeight = r.Machine.DisplayWeight;
        float midTotal = r.Machine.DisplayTotal;
        Assert.InRange(midWeight, 0.5f, 4.9f);

        r.Credit(1);
        float afterW = r.Machine.DisplayWeight;
        // Read right after the credit. The small allowance leaves room for a step of the animation
        // but not for a jump to the new goal.
        Assert.InRange(afterW, midWeight, midWeight + 2f); // not back to 0, not a jump to 10
        Assert.True(r.Machine.DisplayTotal >= midTotal);
        r.F.Frames(60);
        Assert.Equal(10f, r.Machine.DisplayWeight);
        Assert.Equal("Total Amount 5$", r.Total.Text);
    }

    [Fact]
    public void A_count_up_shorter_than_a_fifth_of_a_second_still_takes_a_fifth()
    {
        // The setting asks for 0.1 s, but the count takes at least 0.2 s, which is 12 frames.
        // Seven frames fall inside that time and fifteen are past it.
        using var r = Rig.Start(m => m.pumpAnimSeconds = 0.1f);
        r.Credit(1);
        r.F.Frames(7); // ~0.12 s
        Assert.True(r.Machine.IsCountingUp);
        Assert.True(r.Machine.DisplayWeight < 5f);
        r.F.Frames(8); // ~0.25 s
        Assert.False(r.Machine.IsCountingUp);
        Assert.Equal(5f, r.Machine.DisplayWeight);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(5f, 3f)]
    public void The_fan_blows_between_two_and_three_seconds(float setting, float expected)
    {
        // The setting is clamped: 1 becomes 2, 5 becomes 3, and 2.5 passes unchanged. The static
        // function is checked first, then a real sale is timed against the same value.
        Assert.Equal(expected, SandSellMachine.FanDuration(setting));
        using var r = Rig.Start(m => m.sellFanSeconds = setting);
        r.Credit(1);
        r.F.Frames(60);
        r.Machine.TrySell();
        float took = r.RunSale();
        // The sale ends on a frame boundary, so it may run up to two frames of 1/60 s long.
        Assert.InRange(took, expected - 0.001f, expected + 2f / 60f + 0.001f);
        Assert.Equal(0f, r.Machine.PileAlpha);
        Assert.False(r.Pile.Enabled);
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(2.46f, false)]
    public void A_fan_clip_loops_only_when_it_would_end_before_the_fan(float clipSeconds, bool loops)
    {
        // At 1000 samples per second the array length is the clip length in milliseconds: 1.2 s
        // gives 1200 samples.
        var clip = new AudioClip("fan", new float[(int)(clipSeconds * 1000)], 1000);
        using var r = Rig.Start(m => m.fanClip = clip);
        r.Credit(1);
        r.F.Frames(60);
        r.Machine.TrySell();
        var audio = r.Machine.machineAudio!;
        Assert.Equal(loops, audio.Loop);
        // A looping clip is assigned to the source and has to be cleared when the fan stops, or it
        // would play on. A clip that isn't looped leaves Clip null.
        Assert.Equal(loops ? clip : null, audio.Clip);
        r.RunSale();
        Assert.False(audio.Loop);
        Assert.Null(audio.Clip);
    }

    [Fact]
    public void With_the_pile_not_yet_faded_in_the_sale_shows_it_full_and_fades_it_over_the_fan()
    {
        using var r = Rig.Start();
        r.Credit(1);
        Assert.True(r.Machine.PileAlpha <= 0.01f); // the fade-in has only just begun
        // Selling this early cuts into the fade-in. The pile has to jump to full first, otherwise
        // the sale would fade out something barely visible.
        r.Machine.TrySell();
        r.F.Frames(1);
        Assert.InRange(r.Machine.PileAlpha, 0.95f, 1f);
        Assert.True(r.Pile.Enabled);
        // The machine's alpha must reach the material, and the material must be blended, because
        // an opaque one would ignore alpha.
        Assert.Equal(r.Machine.PileAlpha, r.Pile.SharedMaterial!.Color.A, 4);
        Assert.True(r.Pile.SharedMaterial.IsBlended);
        r.F.Frames(74); // half the fan
        Assert.InRange(r.Machine.PileAlpha, 0.35f, 0.65f);
    }

    [Fact]
    public void Aiming_at_the_button_through_a_crate_offers_SELL_and_the_outline_and_looking_away_takes_them_at_once()
    {
        using var r = Rig.Start();
        var outline = r.Button.GetComponent<Outline>()!;
        Assert.False(outline.Enabled);
        Assert.False(r.SellUi.ActiveSelf);
        Assert.Equal("Sell UI Button", r.SellUi.Name);
        Assert.Same(r.Coils.TouchControls, r.SellUi.Parent);
        var pickPos = r.Coils.PickDrop.Node.GetComponent<RectTransform>()!.AnchoredPosition;
        // The clone stands clear above PICK/DROP, never on it.
        var pickSize = r.Coils.PickDrop.Node.GetComponent<RectTransform>()!.SizeDelta;
        var sellPos = r.SellUi.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal(pickPos.X, sellPos.X);
        Assert.True(sellPos.Y >= pickPos.Y + pickSize.Y, $"SELL at {sellPos.Y} overlaps PICK/DROP ({pickPos.Y} + {pickSize.Y})");
        // The SELL button is a clone of PICK/DROP. If the clone kept the copied handler, a sale
        // would also trigger a pick or a drop.
        Assert.Equal(1, r.Coils.PickDrop.OnClick.ListenerCount); // the pick button keeps only its own handler
        Assert.Equal(1, r.Machine.SellUiButton!.OnClick.ListenerCount);

        r.Coils.PlaceEye(new Vector3(0f, 1.6f, -5f));
        r.F.Frames(2);
        // The aim is already right here; what is missing is a credited coil. Focus needs both.
        Assert.False(r.Machine.IsSellFocused); // nothing to sell: no offer

        r.Credit(1);
        r.F.Frames(1);
        Assert.True(r.Machine.IsSellFocused);
        Assert.True(outline.Enabled);
        Assert.True(r.SellUi.ActiveSelf);
        Assert.Equal("SELL", r.Machine.sellUiLabel!.Text);

        // One frame is enough to withdraw the offer, so a press can't sell while the player looks
        // elsewhere.
        r.Coils.PlaceEye(new Vector3(0f, 1.6f, -5f), yaw: 40f);
        r.F.Frames(1);
        Assert.False(r.Machine.IsSellFocused);
        Assert.False(outline.Enabled);
        Assert.False(r.SellUi.ActiveSelf);

        r.Coils.PlaceEye(new Vector3(0f, 1.6f, -5f));
        r.F.Frames(1);
        Assert.True(r.SellUi.ActiveSelf);
        Assert.True(r.Machine.SellUiButton!.Press());
        Assert.Equal(2, r.Cash.Balance);
        // Checked without a frame after the press: the sale itself takes the offer away, which
        // leaves no moment for a second press.
        Assert.False(r.SellUi.ActiveSelf);
        Assert.False(outline.Enabled);
    }

    [Fact]
    public void A_coil_landing_during_a_sale_is_kept_credited_after_it_and_paid_by_the_next_sale()
    {
        using var r = Rig.Start();
        var f = r.F;
        var system = r.Coils.System;
        var a = r.Coils.SpawnLanded(f);
        var b = r.Coils.SpawnLanded(f);
        system.TryPick(a);
        system.TryPick(b);
        // Both pick flights have to end before the drop, so that the hand really holds two coils.
        f.Frames(40);
        r.Coils.PlaceEye(CoilRig.DropPointAt + new Vector3(0f, 1.3f, -2f), pitch: 30f);
        f.Frames(1);
        var landed = new List<SandCoil>();
        // Subscribed before the press so that the landing order is recorded; landed[1] is later
        // taken as the late coil.
        system.OnCoilDeposited += landed.Add;
        r.Coils.PickDrop.Press();
        // Stops at the first landing. The coils come down one after the other, and the test needs
        // the second still in the air when the sale starts.
        for (int i = 0; i < 60 && landed.Count == 0; i++) f.Frames(1);
        Assert.Single(landed);
        Assert.Equal(1, r.Machine.CoilCount);

        r.Machine.TrySell(); // the second coil is still on its way down
        Assert.Equal(2, r.Cash.Balance);
        f.Frames(40);
        Assert.Equal(2, landed.Count);
        var late = landed[1];
        // A coil landing in mid-sale is counted apart from CoilCount, so the sale that is already
        // paid neither includes it nor clears it away.
        Assert.Equal(1, r.Machine.LateCoilCount);
        Assert.Equal(0, r.Machine.CoilCount);

        r.RunSale();
        // The end of the sale removes the coils it sold. The late one must survive that and move
        // from the late count to the normal one.
        Assert.True(late.IsAlive);
        Assert.Contains(late, system.DepositedCoils);
        Assert.Equal(1, r.Machine.CoilCount);
        Assert.Equal(0, r.Machine.LateCoilCount);
        f.Frames(60);
        Assert.Equal("weight 5kg", r.Weight.Text);

        r.Machine.TrySell();
        // Each sale rounds on its own: 2.5 pays 2 twice and makes 4, whereas both coils in one
        // sale would have paid 5.
        Assert.Equal(4, r.Cash.Balance);
        f.Frames(1);
        Assert.False(late.Node.ActiveInHierarchy || late.CanPick); // sold: out of play
        Assert.Empty(system.DepositedCoils);
    }
}
