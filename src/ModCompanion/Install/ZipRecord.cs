namespace ModCompanion.Install;

/// <summary>
/// One entry of a zip's central directory, as far as the check needs it: its name (and the Unicode name some
/// tools prefer, when one is given), how it is stored, and the sizes and checksum its header declares.
/// </summary>
internal readonly record struct ZipRecord(
    string Name, string? UnicodeName, byte[] NameBytes, int NameLength, ushort Flags, ushort Method, uint Crc,
    long CompressedSize, long Size, long LocalOffset)
{
    /// <summary>The name an unpacking tool would write: the Unicode name where one is given.</summary>
    public string Effective => UnicodeName ?? Name;
}
