namespace Rattlejar.Engine.Desktop;

/// <summary>
/// Which texture unit ("slot") of a draw each texture is read from, for the batcher's draws of several textures
/// (<see cref="SlotEffect"/>). A texture keeps its slot from draw to draw and frame to frame, and a texture new to
/// the slots takes a free one, or else the one read longest ago that the open run of draws does not read: the device
/// then meets the same textures in the same slots every frame, so it neither rebinds them nor builds its shader
/// anew for another arrangement (a software rasteriser keys its compiled shaders on what each slot holds). When a
/// frame reads more textures than there are slots, the slot given up is the one whose texture the rest of the frame
/// reads last or never (ties: the one read longest ago), so a frame of one texture too many rebinds about one slot
/// a frame rather than every slot in turn.
/// One texture, <c>none</c>, takes no slot at all: its draws read the vertex colour alone (the white texture).
/// </summary>
internal sealed class TextureSlots<T> where T : class
{
    private readonly T?[] _held;
    private readonly long[] _lastRead;
    private readonly bool[] _inRun;
    private readonly T? _none;
    private long _clock;

    public TextureSlots(int slots, T? none = null)
    {
        if (slots < 1) throw new ArgumentOutOfRangeException(nameof(slots), slots, "At least one slot");
        _held = new T?[slots];
        _lastRead = new long[slots];
        _inRun = new bool[slots];
        _none = none;
    }

    /// <summary>How many slots a draw has.</summary>
    public int Count => _held.Length;

    /// <summary>The slot <see cref="Take"/> gives the texture that takes none.</summary>
    public int NoSlot => _held.Length;

    /// <summary>What slot <paramref name="slot"/> holds once what was taken so far is drawn (null: nothing yet).</summary>
    public T? this[int slot] => _held[slot];

    /// <summary>The slots as they stand, into <paramref name="into"/> (<see cref="Count"/> long).</summary>
    public void CopyTo(Span<T?> into) => _held.AsSpan().CopyTo(into);

    /// <summary>Empties a slot (its texture is gone).</summary>
    public void Free(int slot) => _held[slot] = null;

    /// <summary>Opens a new run of draws that go to the device as one: none of its slots is read yet.</summary>
    public void BeginRun() => Array.Clear(_inRun);

    /// <summary>The slot the open run reads <paramref name="texture"/> from: the slot it holds, or a free one, or,
    /// of those the run doesn't read, the one whose texture comes last or not at all in <paramref name="upcoming"/>
    /// (the textures the frame's later draws read, in order; ties: the one read longest ago); <see cref="NoSlot"/>
    /// for the texture that takes none; -1 when the run reads every slot already (begin a new run and ask
    /// again).</summary>
    public int Take(T texture, ReadOnlySpan<T> upcoming = default)
    {
        if (_none is not null && ReferenceEquals(texture, _none)) return NoSlot;
        var slot = -1;
        for (var s = 0; s < _held.Length; s++)
            if (ReferenceEquals(_held[s], texture)) { slot = s; break; }
        if (slot < 0)
        {
            var slotNext = -1;
            for (var s = 0; s < _held.Length; s++)
            {
                if (_inRun[s]) continue;
                if (_held[s] is not { } held) { slot = s; break; }
                var next = NextRead(held, upcoming);
                if (slot < 0 || next > slotNext || next == slotNext && _lastRead[s] < _lastRead[slot])
                {
                    slot = s;
                    slotNext = next;
                }
            }
            if (slot < 0) return -1;
            _held[slot] = texture;
        }
        _inRun[slot] = true;
        _lastRead[slot] = ++_clock;
        return slot;
    }

    /// <summary>Where <paramref name="texture"/> is next read in <paramref name="upcoming"/>: its index, or past
    /// the end when it is not.</summary>
    private static int NextRead(T texture, ReadOnlySpan<T> upcoming)
    {
        for (var i = 0; i < upcoming.Length; i++)
            if (ReferenceEquals(upcoming[i], texture)) return i;
        return int.MaxValue;
    }
}
