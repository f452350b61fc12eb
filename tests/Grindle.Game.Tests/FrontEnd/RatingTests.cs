/*
 * Checks the rating popup of the main menu and the counter that opens it. A star press sets the
 * rating and starts a 300 ms wait; when that ends, the latest rating is submitted once and the
 * popup closes. Four stars or more lead to a review request and launch, counted by a fake service
 * that has to be registered before the scene loads.
 */
using Grindle.Engine.Core;
using Grindle.FrontEnd;
using Grindle.Monetisation;
using Grindle.Platform.Review;
using Grindle.Scenes;

namespace Grindle.Game.Tests.FrontEnd;

public class RatingTests
{
    /// <summary>
    /// Stands in for the platform's review service. Its operations are already complete when
    /// returned, so the request and the launch need no waiting in the test.
    /// </summary>
    private sealed class CountingReview : IInAppReviewService
    {
        public int Requests, Launches;

        public ReviewOperation RequestReviewFlow()
        {
            Requests++;
            var op = new ReviewOperation();
            op.Complete(new ReviewTicket(Requests));
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
        {
            Launches++;
            var op = new ReviewOperation();
            op.Complete(ticket);
            return op;
        }
    }

    /// <summary>
    /// The pairs show that the last press decides: 2 then 5 starts a review, while 5 then 2 starts
    /// none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 0, "Rating low thi, closing popup.")]
    [InlineData(new[] { 4 }, 1, "Shabash! High rating mili hai. Prompting Store Link...")]
    [InlineData(new[] { 5 }, 1, "Shabash! High rating mili hai. Prompting Store Link...")]
    [InlineData(new[] { 5, 4, 5 }, 1, "Shabash! High rating mili hai. Prompting Store Link...")] // presses within the 300 ms submit once
    [InlineData(new[] { 2, 5 }, 1, "Shabash! High rating mili hai. Prompting Store Link...")]    // a correction within it is what counts
    [InlineData(new[] { 5, 2 }, 0, "Rating low thi, closing popup.")]
    public void Stars_submit_the_latest_press_once_after_300_ms_and_four_or_more_start_one_review(int[] presses, int reviews, string line)
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        var review = new CountingReview();
        f.Context.SetService<IInAppReviewService>(review);
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(1);
        var rate = RateUsManager.Instance!;
        rate.OpenPopUp();
        foreach (int stars in presses)
        {
            // Star numbers start at 1 and the list at 0, so four stars is entry 3.
            rate.starButtons[stars - 1]!.OnClick.Invoke();
            f.Frames(2);
        }
        Assert.True(rate.IsOpen); // still waiting out the 300 ms
        int last = presses[^1];
        Assert.Equal(last, rate.currentRating);
        // Images below the rating are filled and the rest are empty: a rating of 4 fills entries 0
        // to 3.
        Assert.Equal(Enumerable.Range(0, rate.starImages.Count).Select(i => i < last ? rate.filledStar : rate.emptyStar), rate.starImages.Select(img => img!.Sprite));
        f.Seconds(0.4f);
        Assert.False(rate.IsOpen);
        Assert.Equal((reviews, reviews), (review.Requests, review.Launches));
        // Exactly one matching line shows that several presses led to a single submission.
        Assert.Single(f.Messages(LogLevel.Info), m => m == line);

        rate.OpenPopUp(); // a new opening takes a new rating
        rate.starButtons[1]!.OnClick.Invoke();
        Assert.Equal(2, rate.currentRating);
    }

    [Fact]
    public void The_rating_counter_opens_the_menus_popup_on_every_second_opportunity()
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(1);
        var rate = RateUsManager.Instance!;
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            AdsManager.RateUs(2);
            seen.Add(rate.IsOpen);
            // Closes the popup on each turn, so an opening on the second call can't be mistaken
            // for one on the third.
            rate.ClosePopUp();
        }
        Assert.Equal(new[] { false, true, false, true }, seen);
    }
}
