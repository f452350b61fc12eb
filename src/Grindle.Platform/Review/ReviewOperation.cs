namespace Grindle.Platform.Review;

/// <summary>One asynchronous step of the review flow: it ends with a ticket (request), success (launch) or an error.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public ReviewTicket? Ticket { get; private set; }

    public void Complete(ReviewTicket? ticket = null)
    {
        if (IsDone) return;
        Ticket = ticket;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}
