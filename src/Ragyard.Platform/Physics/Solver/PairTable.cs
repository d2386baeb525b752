using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// A map from a pair of slots (two ints, in either order) to an int, open-addressed with linear
/// probing and deletion by shifting back, so it never fills with tombstones. Only looked up, never
/// walked: the solver iterates its own arrays, in slot order, so the table's order cannot leak into
/// the simulation. Grows to a new high and stays there.
/// </summary>
internal sealed class PairTable
{
    ulong[] keys = new ulong[64];
    int[] values = new int[64];
    int count;
    const ulong Empty = ulong.MaxValue;

    public PairTable()
    {
        Array.Fill(keys, Empty);
    }

    public int Count => count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Slot(ulong key, int mask)
    {
        ulong h = key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) & mask;
    }

    public bool TryGet(ulong key, out int value)
    {
        int mask = keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            ulong k = keys[i];
            if (k == key) { value = values[i]; return true; }
            if (k == Empty) { value = 0; return false; }
        }
    }

    public bool Contains(ulong key) => TryGet(key, out _);

    /// <summary>Sets the value of a key, adding it when absent.</summary>
    public void Set(ulong key, int value)
    {
        if ((count + 1) * 2 > keys.Length) Grow();
        int mask = keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            ulong k = keys[i];
            if (k == key) { values[i] = value; return; }
            if (k == Empty)
            {
                keys[i] = key;
                values[i] = value;
                count++;
                return;
            }
        }
    }

    public bool Remove(ulong key)
    {
        int mask = keys.Length - 1;
        int i = Slot(key, mask);
        while (true)
        {
            ulong k = keys[i];
            if (k == Empty) return false;
            if (k == key) break;
            i = (i + 1) & mask;
        }
        // Shift back the entries after the hole that probed past it.
        int hole = i;
        for (int j = (hole + 1) & mask; keys[j] != Empty; j = (j + 1) & mask)
        {
            int home = Slot(keys[j], mask);
            bool movable = hole <= j ? (home <= hole || home > j) : (home <= hole && home > j);
            if (!movable) continue;
            keys[hole] = keys[j];
            values[hole] = values[j];
            hole = j;
        }
        keys[hole] = Empty;
        count--;
        return true;
    }

    void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new ulong[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        Array.Fill(keys, Empty);
        count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldKeys[i] != Empty) Set(oldKeys[i], oldValues[i]);
    }
}
