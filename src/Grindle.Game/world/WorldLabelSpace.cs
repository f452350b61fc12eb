using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.World;

/// <summary>
/// The screen boxes the world labels held on the screen took this frame, so the next one keeps off them (two
/// labels whose points are off the same edge would otherwise sit on each other). One per engine context.
/// </summary>
internal sealed class WorldLabelSpace
{
    private const int Max = 16;
    private readonly UiRect[] _taken = new UiRect[Max];
    private int _count;
    private long _frame = -1;

    public static WorldLabelSpace For(EngineContext context)
    {
        var s = context.GetService<WorldLabelSpace>();
        if (s is null) context.SetService(s = new WorldLabelSpace());
        return s;
    }

    /// <summary>The boxes taken so far this frame.</summary>
    public ReadOnlySpan<UiRect> Taken(long frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _count = 0;
        }
        return _taken.AsSpan(0, _count);
    }

    public void Take(UiRect box)
    {
        if (_count < Max) _taken[_count++] = box;
    }
}
