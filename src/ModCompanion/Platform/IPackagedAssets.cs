namespace ModCompanion.Platform;

/// <summary>The files packaged with the app, read by name without blocking the frame loop.</summary>
public interface IPackagedAssets
{
    /// <summary>Starts reading the packaged file; the request completes with its bytes or an error text.</summary>
    AssetRequest Read(string name);

    /// <summary>
    /// Starts opening the packaged file to be read in pieces (<see cref="AssetRequest.Stream"/>); where the
    /// assets cannot be read so, the request reads it whole (<see cref="AssetRequest.Bytes"/>).
    /// </summary>
    AssetRequest Open(string name) => Read(name);
}
