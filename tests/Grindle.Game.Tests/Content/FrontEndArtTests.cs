using Grindle.Content;
using Grindle.Engine.UI;

namespace Grindle.Game.Tests.Content;

public class FrontEndArtTests
{
    public static TheoryData<string> Pictures => new() { "moon", "avatar", "flag" };

    private static UiTexture Paint(string picture) => picture switch
    {
        "moon" => FrontEndArt.TitleMoon().Texture,
        "avatar" => FrontEndArt.Avatar(3).Texture,
        _ => FrontEndArt.Flag(6).Texture,
    };

    // A picture is painted once and copied after: every call still hands out a texture of its own, showing the
    // same picture, that a scene may change or let go without touching the others.
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_call_gives_the_same_picture_in_a_texture_of_its_own(string picture)
    {
        var first = Paint(picture);
        var second = Paint(picture);
        Assert.NotSame(first, second);
        Assert.NotSame(first.Pixels, second.Pixels);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.True(second.Version > 0, "the copy is not marked for upload");
        Assert.Contains(first.Pixels, b => b != 0);

        var painted = (byte[])first.Pixels.Clone();
        Array.Clear(first.Pixels);
        Array.Clear(second.Pixels);
        Assert.Equal(painted, Paint(picture).Pixels);
    }
}
