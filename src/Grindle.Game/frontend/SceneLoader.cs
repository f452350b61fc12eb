using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.Monetisation;

namespace Grindle.FrontEnd;

/// <summary>
/// A loading screen: when its panel is enabled it fills the bar on its own node over <see cref="duration"/>
/// seconds of game time, then loads the scene that follows the current one by name — the splash loads build
/// index 1, the menu loads "Gameplay", the gameplay scene reloads itself (or goes to "MainMenu" after
/// <see cref="ChangeStatus"/>). On the splash it also asks for the app-open ad 8.8 s after it shows.
/// </summary>
public sealed class SceneLoader : Component
{
    public const float AppOpenDelay = 8.8f;

    public Slider? loading;
    public float duration = 5f;
    public bool goBack;

    private Action? _appOpen;

    protected override void OnEnable()
    {
        // A paused game runs again behind the loading screen.
        FocusStack.Current.ThawAll();
        loading = GetComponent<Slider>();
        StartRoutine(FillLoading());
        if (EngineContext.Current.Scenes.ActiveScene?.BuildIndex == 0)
            Invoke(_appOpen ??= AppOpenAd, AppOpenDelay);
    }

    private IEnumerator FillLoading()
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            if (loading is not null) loading.Value = Math.Clamp(elapsed / duration, 0f, 1f);
            yield return null;
        }
        if (loading is not null) loading.Value = 1f;
        LoadNext();
    }

    private void LoadNext()
    {
        var scenes = EngineContext.Current.Scenes;
        switch (scenes.ActiveScene?.Name)
        {
            case SceneNames.Splash:
                scenes.LoadScene(1);
                break;
            case SceneNames.Gameplay:
                scenes.LoadScene(goBack ? SceneNames.MainMenu : SceneNames.Gameplay);
                break;
            case SceneNames.MainMenu:
                scenes.LoadScene(SceneNames.Gameplay);
                break;
        }
    }

    /// <summary>The next load in the gameplay scene goes back to the menu (for the life of this component).</summary>
    public void ChangeStatus() => goBack = true;

    public void AppOpenAd() => AdsManager.Instance?.ShowAppOpen();
}
