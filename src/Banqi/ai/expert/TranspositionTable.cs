namespace Banqi.Ai.Expert;

/// <summary>
/// Results of earlier searches by position key: value, depth, what kind of bound the value is, and
/// the best action found. One slot per index; a deeper or newer result replaces an older one.
/// Each search has a generation of its own, and a slot written by an earlier one counts as empty:
/// forgetting everything costs nothing instead of clearing megabytes at every think.
/// </summary>
public sealed class TranspositionTable
{
    public enum Bound : byte { None, Exact, Lower, Upper }

    private struct Entry
    {
        public ulong Key;
        // Values lie within the evaluation's win (30000), so they fit in 16 bits; the entry stays 16 bytes.
        public short Value;
        public ushort Generation;
        public short Move;
        public sbyte Depth;
        public Bound Bound;
    }

    private readonly Entry[] _entries;
    private readonly int _mask;
    private ushort _generation = 1;

    public TranspositionTable(int bits = 18)
    {
        _entries = new Entry[1 << bits];
        _mask = (1 << bits) - 1;
    }

    /// <summary>Forgets everything, so a search does not depend on the ones before it.</summary>
    public void Clear()
    {
        if (++_generation != 0) return;
        // Once in 65,535 searches the stamps wrap: only then is the table wiped.
        Array.Clear(_entries);
        _generation = 1;
    }

    public bool TryGet(ulong key, out int value, out int depth, out Bound bound, out int move)
    {
        ref var e = ref _entries[(int)key & _mask];
        if (e.Generation != _generation || e.Key != key)
        {
            value = depth = move = 0;
            bound = Bound.None;
            return false;
        }
        value = e.Value;
        depth = e.Depth;
        bound = e.Bound;
        move = e.Move;
        return true;
    }

    public void Store(ulong key, int value, int depth, Bound bound, int move)
    {
        ref var e = ref _entries[(int)key & _mask];
        if (e.Generation == _generation && e.Key == key && e.Depth > depth && bound != Bound.Exact) return;
        e.Key = key;
        e.Generation = _generation;
        e.Value = (short)value;
        e.Depth = (sbyte)depth;
        e.Bound = bound;
        e.Move = (short)move;
    }
}
