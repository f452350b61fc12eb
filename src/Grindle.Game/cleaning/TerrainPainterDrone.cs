using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;

namespace Grindle.Cleaning;

/// <summary>
/// A small hovering cleaner that shows the terrain painter at work: it sweeps its terrain row by row,
/// painting a disc below itself as it goes; when the whole ground is clean it rests, then the mud creeps
/// back a few rows at a time (each row a small block, so only the chunks there are rebuilt) and it starts over.
/// </summary>
public sealed class TerrainPainterDrone : Component
{
    public TerrainCleanPainter? painter;
    public float hoverHeight = 1.1f;
    public float speed = 1.6f;
    public float strokeRadius = 0.9f;
    public float strokeSpacing = 0.25f;
    public float rowSpacing = 1.4f;
    public float margin = 0.8f;
    public float restSeconds = 8f;
    public float regrowRowsPerSecond = 24f;

    private float _along;
    private int _row;
    private float _sinceStroke;
    private float _rest;
    private float _regrowRow = -1f;
    private float[] _mudRow = Array.Empty<float>();
    private float[] _heightRow = Array.Empty<float>();

    /// <summary>Whole sweeps finished so far.</summary>
    public int Sweeps { get; private set; }

    protected override void Start()
    {
        if (!EngineObject.Exists(painter) || !painter!.EnsureReady()) return;
        painter.ReserveStroke(strokeRadius);
        // The regrow's row buffers at the most rows one frame can lay back (the longest frame the clock allows).
        var data = painter.TerrainRef!.Data!;
        int rows = (int)MathF.Ceiling(regrowRowsPerSecond * EngineContext.Current.Time.MaximumDeltaTime) + 1;
        _mudRow = new float[rows * data.AlphamapResolution * data.AlphamapLayers];
        _heightRow = new float[(rows * (data.HeightmapResolution - 1) / Math.Max(data.AlphamapResolution - 1, 1) + 2) * data.HeightmapResolution];
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || !EngineObject.Exists(painter) || !painter!.EnsureReady()) return;
        var terrain = painter.TerrainRef!;
        var data = terrain.Data!;
        var size = data.Size;
        if (_regrowRow >= 0f)
        {
            Regrow(data, dt);
            Hover(terrain.Corner + new Vector3(size.X * 0.5f, 0f, -0.5f), dt);
            return;
        }
        if (_rest > 0f)
        {
            _rest -= dt;
            if (_rest <= 0f) _regrowRow = 0f;
            return;
        }

        float width = size.X - 2f * margin;
        int rows = Math.Max(1, (int)MathF.Floor((size.Z - 2f * margin) / rowSpacing) + 1);
        _along += speed * dt;
        if (_along > width)
        {
            _along = 0f;
            _row++;
            if (_row >= rows)
            {
                _row = 0;
                Sweeps++;
                _rest = restSeconds;
            }
        }
        // Back and forth, one row after the other.
        float x = (_row % 2 == 0) ? _along : width - _along;
        var target = terrain.Corner + new Vector3(margin + x, 0f, margin + _row * rowSpacing);
        Hover(target, dt);

        _sinceStroke += speed * dt;
        if (_sinceStroke >= strokeSpacing)
        {
            _sinceStroke = 0f;
            painter.PaintWorldPoint(new Vector3(Node.Position.X, 0f, Node.Position.Z), strokeRadius, 1f);
        }
    }

    private void Hover(Vector3 target, float dt)
    {
        target.Y = painter!.SampleTerrainY(target) + hoverHeight + 0.08f * MathF.Sin(Time.TimeSinceStart * 3f);
        Node.Position = Vector3.Lerp(Node.Position, target, 1f - MathF.Exp(-6f * dt));
    }

    /// <summary>Lays the mud back and the initial heights, a block of rows per frame.</summary>
    private void Regrow(TerrainData data, float dt)
    {
        int n = data.AlphamapLayers, r = data.AlphamapResolution, hr = data.HeightmapResolution;
        int from = (int)_regrowRow;
        _regrowRow += regrowRowsPerSecond * dt;
        int to = Math.Min((int)_regrowRow, r);
        bool last = to >= r;
        if (to > from)
        {
            int rows = to - from;
            if (_mudRow.Length < rows * r * n) _mudRow = new float[rows * r * n];
            var block = _mudRow.AsSpan(0, rows * r * n);
            block.Clear();
            for (int i = 0; i < rows * r; i++) block[i * n + painter!.mudLayerIndex] = 1f;
            data.WriteAlphamaps(0, from, r, rows, block);
        }

        int scale = Math.Max(r - 1, 1);
        int hFrom = Math.Min(from * (hr - 1) / scale, hr), hTo = last ? hr : Math.Min(to * (hr - 1) / scale, hr);
        if (hTo > hFrom)
        {
            var original = painter!.OriginalHeights;
            int rows = hTo - hFrom;
            if (_heightRow.Length < rows * hr) _heightRow = new float[rows * hr];
            original.Slice(hFrom * hr, rows * hr).CopyTo(_heightRow);
            data.WriteHeights(0, hFrom, hr, rows, _heightRow);
        }
        if (last) _regrowRow = -1f;
    }
}
