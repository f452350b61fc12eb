using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

using Grindle.Wiring;

namespace Grindle.FrontEnd;

/// <summary>
/// The star-rating popup. A star press fills the stars up to it and, 300 ms of real time later, submits:
/// four stars or more hand the player to the in-app review, fewer just close the popup. One submit per
/// opening: a press within the 300 ms corrects the stars shown and the rating that submit sends.
/// </summary>
public sealed class RateUsManager : Component
{
    public const float SubmitDelay = 0.3f;
    public const int HighRating = 4;

    public static RateUsManager? Instance => ContextInstance.Get<RateUsManager>();

    public InAppReviewGooglePlay? inAppReviewGooglePlay;
    public Node? rateUsPanel;
    public readonly List<Image?> starImages = new();
    public readonly List<Button?> starButtons = new();
    public UiSprite? filledStar;
    public UiSprite? emptyStar;
    public int currentRating;

    private readonly List<Action> _starActions = new();
    private bool _submitting;

    /// <summary>A chosen rating is waiting for its submit.</summary>
    public bool IsSubmitting => _submitting;

    public bool IsOpen => rateUsPanel is not null && rateUsPanel.ActiveSelf;

    protected override void Awake() => ContextInstance.Set(this);

    protected override void OnEnable() => UpdateStarUI(0);

    protected override void OnDestroy()
    {
        ContextInstance.Release(this);
    }

    public void OpenPopUp()
    {
        _submitting = false;
        UpdateStarUI(0);
        rateUsPanel?.SetActive(true);
    }

    public void ClosePopUp()
    {
        rateUsPanel?.SetActive(false);
        _submitting = false;
    }

    public void SelectStars(int rating)
    {
        currentRating = rating;
        UpdateStarUI(rating);
        Log.Info($"User selected: {rating} stars");
        // The submit already waiting sends whatever is chosen when it runs: a second one would start a
        // second review flow and close the popup twice.
        if (_submitting) return;
        _submitting = true;
        StartRoutine(SubmitLater());
    }

    private IEnumerator SubmitLater()
    {
        yield return Wait.RealSeconds(SubmitDelay);
        SubmitRating();
    }

    public void SubmitRating()
    {
        if (currentRating < HighRating)
        {
            Log.Info("Rating low thi, closing popup.");
        }
        else
        {
            inAppReviewGooglePlay?.RequestInAppReview();
            Log.Info("Shabash! High rating mili hai. Prompting Store Link...");
        }
        ClosePopUp();
    }

    private void UpdateStarUI(int rating)
    {
        for (int i = 0; i < starImages.Count; i++)
        {
            var img = starImages[i];
            if (img is not null) img.Sprite = i < rating ? filledStar : emptyStar;
        }
        while (_starActions.Count < starButtons.Count)
        {
            int stars = _starActions.Count + 1;
            _starActions.Add(() => SelectStars(stars));
        }
        for (int k = 0; k < starButtons.Count; k++)
        {
            var b = starButtons[k];
            if (b is null) continue;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(_starActions[k]);
        }
    }
}
