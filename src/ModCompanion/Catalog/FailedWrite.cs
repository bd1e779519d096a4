namespace ModCompanion.Catalog;

/// <summary>What could not be written: each has its own sentences, since the languages agree their words with it.</summary>
public enum FailedWrite
{
    Addon,
    SkinPack,
    Picture,
}
