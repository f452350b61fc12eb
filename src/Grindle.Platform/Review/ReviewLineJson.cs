using System.Text.Json.Serialization;

namespace Grindle.Platform.Review;

/// <summary>Source-generated serialiser of <see cref="ReviewLine"/> (no reflection at run time).</summary>
[JsonSerializable(typeof(ReviewLine))]
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
public sealed partial class ReviewLineJson : JsonSerializerContext
{
}
