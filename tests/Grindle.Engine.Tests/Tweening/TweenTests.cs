/*
 * Steps a test engine frame by frame and checks where tweens have brought a node and whether they
 * are still active. Each test creates an EngineFixture, starts its tweens, advances time with
 * Frames and compares. The expected values follow from frames times 0.02 s, divided by the
 * duration and passed through the ease. The last test goes through the TweenAnimation component,
 * while the others use the Tweens calls directly.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Tweening;

namespace Grindle.Engine.Tests.Tweening;

public sealed class TweenTests
{
    // Frames of 0.02 s: 10 frames = 0.2 s.

    [Fact]
    public void Yoyo_pulse_on_real_time_keeps_breathing_at_time_scale_zero()
    {
        using var fx = new EngineFixture();
        var button = new Node("Button");
        var scaled = new Node("Scaled");
        fx.Context.Time.TimeScale = 0f;
        // Loops without end between 1 and 1.12. One way takes 0.4 s or 20 frames, so a sample
        // every 10 frames falls on the middle and the end of each way.
        var pulse = Tweens.ScaleTo(button, Vector3.One * 1.12f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        var frozen = Tweens.ScaleTo(scaled, Vector3.One * 2f, 0.4f);

        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            fx.Frames(10);
            seen.Add(button.LocalScale.X);
        }
        // Half way up (sine in-out is 0.5 at the middle), peak, half way down, rest, half way up again.
        Assert.Equal(new[] { 1.06f, 1.12f, 1.06f, 1.0f, 1.06f }, seen.Select(v => MathF.Round(v, 3)));
        // Another 10 s, or 25 more ways, to show that the pulse does not run out.
        fx.Frames(500);
        Assert.True(pulse.IsActive);
        // Without SetUpdate(true) the tween follows the scaled time, so at scale zero it neither
        // moves nor ends.
        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.True(frozen.IsActive);
    }

    [Theory]
    [InlineData(false, 1.5f)] // stays where it was stopped
    [InlineData(true, 2.0f)]  // jumps to the target
    public void Kill_with_or_without_completing(bool complete, float expected)
    {
        using var fx = new EngineFixture();
        var n = new Node("n");
        bool completed = false;
        var t = Tweens.ScaleTo(n, Vector3.One * 2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // 25 frames are 0.5 s of 1 s, so the scale is 1.5 at the moment of the kill.
        fx.Frames(25);
        t.Kill(complete);
        // Ten more frames would show a tween that kept running after the kill.
        fx.Frames(10);
        Assert.Equal(expected, n.LocalScale.X, 4);
        Assert.False(t.IsActive);
        Assert.Equal(complete, completed);
    }

    [Fact]
    public void Killing_a_target_stops_all_its_tweens_and_only_its()
    {
        using var fx = new EngineFixture();
        var a = new Node("a");
        var b = new Node("b");
        var s = Tweens.ScaleTo(a, Vector3.One * 3f, 1f);
        var m = Tweens.MoveLocalTo(a, Vector3.UnitX, 1f);
        var other = Tweens.ScaleTo(b, Vector3.One * 3f, 1f);
        fx.Frames(5);
        // Returns how many tweens it stopped: the scale and the move on a, but not the one on b.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(s.IsActive || m.IsActive);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Restart_loops_count_and_finish_on_the_target()
    {
        using var fx = new EngineFixture();
        var n = new Node("n");
        var t = Tweens.ScaleTo(n, Vector3.One * 2f, 0.2f).SetEase(Ease.Linear).SetLoops(2);
        fx.Frames(15); // a quarter into the second loop: restarted from 1
        // 15 frames are 0.3 s: one full loop of 0.2 s, then 0.1 s of the next, which gives 1 +
        // 0.5.
        Assert.Equal(1.5f, n.LocalScale.X, 3);
        fx.Frames(10);
        Assert.False(t.IsActive);
        // 25 frames are 0.5 s, past the 0.4 s of both loops. The node must rest on the target and
        // not go back to the start value.
        Assert.Equal(2f, n.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    public void Door_reversed_midway_returns_from_where_it_is(Ease ease)
    {
        // Both are filled in by the callback that the fixture runs while it is being constructed,
        // so they are set before the first use below.
        Node door = null!;
        TweenAnimation anim = null!;
        using var fx = new EngineFixture(_ =>
        {
            door = new Node("Door") { LocalPosition = new Vector3(1f, 0f, 0f) };
            anim = door.AddComponent<TweenAnimation>();
            anim.EndValue = new Vector3(1f, 3f, 0f);
            anim.Duration = 1f;
            anim.Ease = ease;
        });
        anim.PlayForward();
        fx.Frames(25); // half way
        float mid = door.LocalPosition.Y;
        // Y runs from 0 to 3, and each of the three eases is at 0.5 half way, so the door stands
        // at 1.5.
        Assert.Equal(Eases.Evaluate(ease, 0.5f) * 3f, mid, 3);

        anim.PlayBackward();
        fx.Frames(1);
        // A linear door moves 3 × 0.02 = 0.06 in one frame. Starting the way back from the open
        // position would put it about 1.5 off.
        Assert.True(MathF.Abs(door.LocalPosition.Y - mid) < 0.2f, "reversing must not jump");
        // 1 + 23 frames back is one short of the 25 it went forward, so it must still be playing.
        fx.Frames(23);
        Assert.True(anim.IsPlaying);
        fx.Frames(1); // as long back as it went forward
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(1f, 0f, 0f), door.LocalPosition);

        anim.PlayForward();
        // 60 frames are 1.2 s, more than the full second, so the door must reach its end again
        // after the reversal.
        fx.Frames(60);
        Assert.Equal(3f, door.LocalPosition.Y, 4);
    }
}
