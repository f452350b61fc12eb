using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.FrontEnd;
using Grindle.Game.Tests.Monetisation;
using Grindle.Platform.App;
using Grindle.Platform.Mediation;
using Grindle.Platform.Network;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Focus;

/// <summary>
/// Going offline on the main menu: the check sees it, the menu freezes under the popup on the focus stack, the
/// banner and the MRec go and count nothing, Esc and the popup's Quit lead out of the game, and the network's
/// return gives the menu back.
/// </summary>
public sealed class MenuOfflineTests : IDisposable
{
    private readonly AdsFixture _f;
    private readonly ApplicationLifetime _lifetime = new();
    private readonly FixedNetworkReachability _net = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    private readonly InternetCheckSScript _check;

    public MenuOfflineTests()
    {
        _f = new AdsFixture(build: MainMenuScene.Build, frameTime: 1f / 30f);
        _f.Context.SetService<IApplicationLifetime>(_lifetime);
        Camera.SetScreenSize(_f.Context, new Vector2(1280, 720));
        InputUiSource.Connect(_f.Context);
        _check = Component.FindFirst<InternetCheckSScript>()
            ?? throw new InvalidOperationException("the main menu has no connectivity check");
        _check.reachability = _net;
        _f.RunUntilReady();
        _f.RunUntil(() => Visible(AdFormat.Banner) && Visible(AdFormat.MRec), 600);
    }

    public void Dispose() => _f.Dispose();

    private bool Visible(AdFormat format) => _f.Mediation.IsAdViewVisible(format);

    private Node Find(string name) => _f.Context.Scenes.ActiveScene!.FindByName(name) ?? throw new InvalidOperationException("no " + name);

    private void GoOffline()
    {
        _net.InternetReachability = NetworkReachability.NotReachable;
        // Within the online recheck's 10 s, as a player who just lost the network would see it.
        _f.RunUntil(() => _check.Offline == true, 30 * 12);
        _f.Frames(2);
    }

    private void Esc()
    {
        InputSystem.For(_f.Context).Feed.TapKey(Key.Escape);
        _f.Frames(2);
    }

    private void Click(Node node)
    {
        var feed = InputSystem.For(_f.Context).Feed;
        feed.MoveMouseTo(RectTransform.Of(node).ScreenRect.Center);
        _f.Frames(1);
        feed.SetMouseButton(MouseButton.Left, true);
        _f.Frames(3);
        feed.SetMouseButton(MouseButton.Left, false);
        _f.Frames(2);
    }

    private void AssertClickLandsOn(Node button)
    {
        var hit = EventSystem.For(_f.Context).Raycast(RectTransform.Of(button).ScreenRect.Center);
        Assert.True(hit is not null && (hit.Node == button || hit.Node.Parent == button), $"a click on {button.Name} lands on {hit?.Node.Name ?? "nothing"}");
    }

    [Fact]
    public void Offline_the_menu_freezes_under_the_popup_without_ads_and_the_network_gives_it_back()
    {
        GoOffline();
        int paid = 0;
        _f.Mediation.Events(AdFormat.Banner).RevenuePaid += (_, _) => paid++;
        _f.Mediation.Events(AdFormat.MRec).RevenuePaid += (_, _) => paid++;
        var stack = FocusStack.Current;
        Assert.True(Find(FrontEndNodeNames.OfflinePopup).ActiveInHierarchy);
        Assert.Equal((FocusNames.Offline, 0f), (stack.Top?.Name, Time.TimeScale));
        Assert.NotEqual(CursorLockMode.Locked, Input.CursorLockState);
        Assert.False(Visible(AdFormat.Banner) || Visible(AdFormat.MRec));
        _f.Host.RunSeconds(70f); // well past the views' refresh period
        Assert.Equal(0, paid);

        // Try again while still offline keeps it; with the network back it goes at once.
        Click(Find(FrontEndNodeNames.TryAgainButton));
        Assert.True(Find(FrontEndNodeNames.OfflinePopup).ActiveInHierarchy);
        _net.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Click(Find(FrontEndNodeNames.TryAgainButton));
        _f.Frames(2);
        Assert.False(Find(FrontEndNodeNames.OfflinePopup).ActiveInHierarchy);
        Assert.Equal((true, 1f), (stack.IsEmpty, Time.TimeScale));
        Assert.True(Visible(AdFormat.Banner) && Visible(AdFormat.MRec));
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("esc")]
    [InlineData("loading")]
    public void Offline_on_the_menu_the_game_can_still_be_left(string way)
    {
        if (way == "loading") Find(FrontEndNodeNames.LoadingPanel).SetActive(true); // going offline on the way into play
        GoOffline();
        Node quit;
        if (way == "esc")
        {
            Esc();
            Assert.True(Find(FrontEndNodeNames.QuitConfirm).ActiveInHierarchy);
            Assert.Equal(FocusNames.QuitConfirm, FocusStack.Current.Top?.Name);
            // Esc on the question backs out to the popup; asked again, Quit leaves.
            Esc();
            Assert.False(Find(FrontEndNodeNames.QuitConfirm).ActiveInHierarchy);
            Assert.Equal(FocusNames.Offline, FocusStack.Current.Top?.Name);
            Esc();
            quit = Find(FrontEndNodeNames.QuitConfirmQuitButton);
        }
        else quit = Find(FrontEndNodeNames.OfflineQuitButton);
        AssertClickLandsOn(quit);
        Assert.False(_lifetime.QuitRequested);
        Click(quit);
        Assert.True(_lifetime.QuitRequested);
    }
}
