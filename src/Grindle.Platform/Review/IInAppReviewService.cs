namespace Grindle.Platform.Review;

/// <summary>The store's in-app review: ask for a review flow (a ticket), then launch it. Whether a dialog shows is the service's call.</summary>
public interface IInAppReviewService
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewTicket ticket);
}
