using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

public sealed class UiEventTests
{
    // What each pass calls when a listener rewires the event while a pass runs: the running pass keeps the
    // listeners it started with, the next pass sees the change.
    public static TheoryData<string, string, string> Rewires => new()
    {
        { "adds", "a,b", "a,b,c,a,b,c" },
        { "removes", "a,b", "a,a" },
        { "clears", "a,b", "" },
        { "clicks again", "a,a,b,b", "a,b,a,b" },
        { "removes itself and clicks again", "a,b,b", "b,b" },
    };

    [Theory]
    [MemberData(nameof(Rewires))]
    public void A_listener_that_rewires_during_a_pass_changes_the_next_pass_only(string rewire, string firstPass, string secondPass)
    {
        var e = new UiEvent();
        var calls = new List<string>();
        bool rewired = false;
        Action b = () => calls.Add("b");
        Action c = () => calls.Add("c");
        Action? a = null;
        a = () =>
        {
            calls.Add("a");
            if (rewired) return;
            rewired = true;
            switch (rewire)
            {
                case "adds": e.AddListener(c); break;
                case "removes": e.RemoveListener(b); break;
                case "clears": e.RemoveAllListeners(); break;
                case "clicks again": e.Invoke(); break; // a nested pass over the same listeners
                default:
                    e.RemoveListener(a!);
                    e.Invoke(); // a nested pass over the changed listeners
                    break;
            }
        };
        e.AddListener(a);
        e.AddListener(b);

        e.Invoke();
        Assert.Equal(firstPass, string.Join(",", calls));
        calls.Clear();
        e.Invoke();
        e.Invoke();
        Assert.Equal(secondPass, string.Join(",", calls));
    }

    [Fact]
    public void A_click_after_the_listeners_change_allocates_nothing_once_the_snapshot_has_room()
    {
        var e = new UiEvent();
        int calls = 0;
        Action count = () => calls++;
        Action other = () => calls += 10;
        e.AddListener(count);
        e.AddListener(other);
        e.Invoke();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A panel rewired on every opening, as the game's screens do, then clicked.
        for (int i = 0; i < 50; i++)
        {
            e.RemoveAllListeners();
            e.AddListener(count);
            e.Invoke();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(11 + 50, calls);
        Assert.Equal(0, bytes);
    }

    // Buttons are wired at load and clicked in play: the very first click of a button must not make the
    // snapshot its listeners are called from.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_first_click_after_wiring_allocates_nothing(int listeners)
    {
        var e = new UiEvent();
        int calls = 0;
        Action count = () => calls++;
        for (int i = 0; i < listeners; i++) e.AddListener(count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(listeners, calls);
        Assert.Equal(0, bytes);
    }
}
