using System.Numerics;
using System.Text;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Coils;

/// <summary>
/// Keeps the open ground and the coils written during play, so a kill loses at most a few seconds of cleaning:
/// when something was cleaned or a coil moved (picked, dropped, spawned) and <see cref="interval"/> seconds of
/// real time passed since the last write, it copies both on the game's thread into buffers it keeps, encodes
/// them on a pool thread, and a later frame stores them in one save (<c>Prefs.Batch</c>). A frame with nothing
/// new writes nothing, and none makes garbage. The writes made at once (leaving, quitting, the window's focus,
/// a sale) first land a write still on its way, so an older copy never follows a newer one.
/// </summary>
public sealed class KeptProgressWriter : Component, IThreadPoolWorkItem
{
    public const float DefaultInterval = 3f;

    public CleanShapeSystem? shapes;
    public SandCoilSystem? coils;

    /// <summary>Least real time between two writes, in seconds.</summary>
    public float interval = DefaultInterval;

    // Queued: handed to the pool, not begun; Running: being encoded (by the pool thread, or by Settle when the
    // pool had not begun it — whoever takes it first does it).
    private const int Idle = 0, Queued = 1, Running = 2, Done = 3;

    private readonly OpenGroundSnapshot _ground = new();
    private readonly List<Vector3> _world = new(64);
    private readonly StringBuilder _coilText = new(512);
    private int _carried, _inMachine;
    private float _barKg;
    private bool _takeGround, _takeCoils;
    private string? _groundText, _coilsText;
    private int _state;
    private float _lastWrite;
    private long _writtenCoils, _pendingCoils;
    private Action? _settle;
    private bool _prepared;

    /// <summary>Writes stored since the scene began (ground, coils or both at a time).</summary>
    public int Writes { get; private set; }

    protected override void Start()
    {
        _settle ??= Settle;
        if (shapes is not null) shapes.beforeGroundWrite = _settle;
        if (coils is not null) coils.beforeCoilsWrite = _settle;
        _lastWrite = Time.UnscaledTime;
        // The pool's threads start now, at load, not at the first write in play.
        Begin(ground: false, coilsToo: false);
    }

    protected override void Update()
    {
        // The ground's buffers are sized as soon as the ground is made (in the load's frames, not in play).
        if (!_prepared && shapes is not null && shapes.IsAlive) _prepared = shapes.PrepareGroundCopy(_ground);
        // Room for every coil the pool holds, so a copy in play never grows the list (from 64 as coils pile up).
        if (coils is not null && coils.IsAlive && _world.Capacity < coils.CoilCapacity) _world.Capacity = coils.CoilCapacity;
        // The coils as read back at the scene's start are what is stored already: noted on the first frame they
        // are back, so a coil that moves before the first write is due still counts as new.
        if (_writtenCoils == 0 && coils is not null && coils.IsAlive) _writtenCoils = coils.CoilSignature();
        if (Volatile.Read(ref _state) == Done) Apply();
        if (Volatile.Read(ref _state) != Idle || Time.UnscaledTime - _lastWrite < interval) return;
        bool ground = shapes is not null && shapes.IsAlive && shapes.HasUnsavedGround;
        long signature = coils is not null && coils.IsAlive ? coils.CoilSignature() : _writtenCoils;
        bool coilsMoved = signature != 0 && signature != _writtenCoils;
        if (!ground && !coilsMoved) return;
        ground = ground && shapes!.CaptureOpenGround(_ground);
        coilsMoved = coilsMoved && coils!.CaptureCoils(_world, out _carried, out _inMachine, out _barKg);
        if (!ground && !coilsMoved) return;
        _pendingCoils = signature;
        Begin(ground, coilsMoved);
    }

    private void Begin(bool ground, bool coilsToo)
    {
        _takeGround = ground;
        _takeCoils = coilsToo;
        Volatile.Write(ref _state, Queued);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>On a pool thread: the texts of the copies (only they are read; the game does not touch them meanwhile).</summary>
    void IThreadPoolWorkItem.Execute()
    {
        if (Interlocked.CompareExchange(ref _state, Running, Queued) == Queued) Encode();
    }

    private void Encode()
    {
        try
        {
            _groundText = _takeGround ? OpenGroundStore.Encode(_ground) : null;
            _coilsText = _takeCoils ? CoilProgressStore.EncodeForStore(_coilText, _carried, _inMachine, _world, _barKg) : null;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OutOfMemoryException)
        {
            _groundText = _coilsText = null;
        }
        Volatile.Write(ref _state, Done);
    }

    /// <summary>Stores the encoded copies in one save.</summary>
    private void Apply()
    {
        string? ground = _groundText, coilText = _coilsText;
        _groundText = _coilsText = null;
        Volatile.Write(ref _state, Idle);
        if (ground is null && coilText is null) return;
        // The interval runs from the store, so two stores are never closer than it.
        _lastWrite = Time.UnscaledTime;
        using (Prefs.Batch())
        {
            if (ground is not null && shapes is not null && shapes.IsAlive) shapes.WriteOpenGround(ground);
            if (coilText is not null && coils is not null && coils.IsAlive)
            {
                coils.WriteCoils(coilText);
                _writtenCoils = _pendingCoils;
            }
            Prefs.Save();
        }
        Writes++;
    }

    /// <summary>Lands a write still on its way (waiting for its encoding, or doing it: well under a millisecond on the gameplay mask).</summary>
    public void Settle()
    {
        // Not begun by the pool yet (a busy machine): encoded here and now, so the wait is one encoding at most.
        if (Interlocked.CompareExchange(ref _state, Running, Queued) == Queued) Encode();
        var spin = new SpinWait();
        while (Volatile.Read(ref _state) == Running) spin.SpinOnce();
        if (Volatile.Read(ref _state) == Done) Apply();
    }

    protected override void OnDestroy()
    {
        Settle();
        if (shapes is not null && ReferenceEquals(shapes.beforeGroundWrite, _settle)) shapes.beforeGroundWrite = null;
        if (coils is not null && ReferenceEquals(coils.beforeCoilsWrite, _settle)) coils.beforeCoilsWrite = null;
    }
}
