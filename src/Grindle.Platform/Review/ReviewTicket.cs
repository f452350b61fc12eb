namespace Grindle.Platform.Review;

/// <summary>What a successful review request hands back; the launch step needs it.</summary>
public sealed record ReviewTicket(int Id);
