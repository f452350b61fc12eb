using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform.Review;

namespace Grindle.FrontEnd;

/// <summary>
/// Drives the store's two-step in-app review: request a flow (a ticket), then launch it with the ticket.
/// A failed request ends quietly; a failed launch is ignored. The flow outlives the rating popup.
/// </summary>
public sealed class InAppReviewGooglePlay : Component
{
    private static ReviewTicket? _playReviewInfo;
    private IInAppReviewService? _reviewManager;

    /// <summary>Flows started so far (for the report and the tests).</summary>
    public int FlowsStarted { get; private set; }

    protected override void Start() => _reviewManager = EngineContext.Current.GetService<IInAppReviewService>();

    public void RequestInAppReview() => StartRoutine(ReviewFlow());

    private IEnumerator ReviewFlow()
    {
        _reviewManager = EngineContext.Current.GetService<IInAppReviewService>();
        if (_reviewManager is null) yield break;
        FlowsStarted++;
        var request = _reviewManager.RequestReviewFlow();
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone);
        if (request.Error is not null || request.Ticket is null) yield break;
        _playReviewInfo = request.Ticket;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        if (!launch.IsDone) yield return Wait.Until(() => launch.IsDone);
    }
}
