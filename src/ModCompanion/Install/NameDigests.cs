using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace ModCompanion.Install;

/// <summary>
/// The 64-bit digests of the names a zip holds, in an open-addressed table of twice their number: 16 bytes an
/// entry, never the names. Digests are put in by batches, so the table's cache misses overlap one another
/// instead of each waiting behind the reading of an entry.
/// </summary>
internal sealed class NameDigests
{
    private readonly ulong[] batch = new ulong[1024];
    private ulong[] table = [];
    private int pending;

    /// <summary>
    /// Empties the table for a zip of count entries. One table serves the whole check, the packs within the
    /// file included, so no more than one is ever held.
    /// </summary>
    public void Start(int count)
    {
        var length = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)count * 2));
        if (table.Length < length || table.Length > 4 * length) table = new ulong[length];
        else Array.Clear(table);
        pending = 0;
    }

    /// <summary>Seeded anew for each zip, so no file can be made whose names all meet in the table.</summary>
    public long Seed { get; } = RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>Room to write a name's key in.</summary>
    public byte[] Work { get; } = new byte[ushort.MaxValue];

    public bool Full => pending == batch.Length;

    public ReadOnlySpan<ulong> Pending => batch.AsSpan(0, pending);

    public void Add(ulong digest) => batch[pending++] = digest;

    public void Clear() => pending = 0;

    /// <summary>Puts a digest (never 0, which marks a free slot) into the table; false when it was there already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Insert(ulong digest)
    {
        var mask = table.Length - 1;
        for (var slot = (int)(digest & (ulong)mask); ; slot = (slot + 1) & mask)
        {
            if (table[slot] == digest) return false;
            if (table[slot] != 0) continue;
            table[slot] = digest;
            return true;
        }
    }
}
