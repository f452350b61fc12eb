using System.Text.Json.Serialization;

namespace Grindle.Platform.Review;

/// <summary>One recorded review event: "request", "stars" (with the stars given) or "dismissed".</summary>
public sealed record ReviewLine(
    [property: JsonPropertyName("event")] string Event,
    [property: JsonPropertyName("ticket")] int Ticket,
    [property: JsonPropertyName("stars")] int? Stars,
    [property: JsonPropertyName("at")] string At);
