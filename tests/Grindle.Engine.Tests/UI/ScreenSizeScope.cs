using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.UI;

/// <summary>The screen size is process-wide; tests that set it run alone and put it back.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenSizeCollection
{
    public const string Name = "Screen size";
}

internal sealed class ScreenSizeScope : IDisposable
{
    private readonly Vector2 _previous;

    public ScreenSizeScope(float width, float height)
    {
        _previous = Camera.ScreenSize;
        Camera.ScreenSize = new Vector2(width, height);
    }

    public void Dispose() => Camera.ScreenSize = _previous;
}
