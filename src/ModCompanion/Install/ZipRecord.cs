namespace ModCompanion.Install;

/// <summary>
/// One entry of a zip's central directory, as far as the check needs it: how it is stored, and the sizes and
/// checksum its header declares. Its name stays in the reader's buffer until the next record is read.
/// </summary>
internal readonly record struct ZipRecord(int NameLength, ushort Flags, ushort Method, uint Crc, long CompressedSize, long Size, long LocalOffset);
